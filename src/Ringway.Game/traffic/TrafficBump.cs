using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// On the player's vehicle: touching a traffic car (tagged "trafic") is a bump the player sees and hears. The
/// knock plays through the scene's sound player and both cameras jolt for a moment. It is never a crash: the
/// level goes on (only buildings crash the bus). A scrape that touches the same car again and again within
/// <see cref="repeatAfter"/> seconds of game time knocks once.
/// </summary>
public sealed class TrafficBump : Script
{
    public SoundManager? sound;
    public FollowCameraRig? mainCamera;
    public SmoothFollow1? chaseCamera;
    /// <summary>Metres the cameras jolt by, and for how long (seconds).</summary>
    public float shake = 0.35f;
    public float shakeSeconds = 0.4f;
    /// <summary>Seconds of game time after a bump in which further touches knock no more.</summary>
    public float repeatAfter = 0.5f;

    double lastBump = double.NegativeInfinity;
    int bumps;

    /// <summary>Bumps so far, for the tools, tests and scenarios that watch a drive.</summary>
    public int Bumps => bumps;

    public override void OnContact(Contact contact)
    {
        if (contact.OtherBody.Tag != "trafic" && contact.Other.Tag != "trafic") return;
        double now = Time.Time;
        if (now - lastBump < repeatAfter) return;
        lastBump = now;
        bumps++;
        sound?.BumpSound();
        mainCamera?.Shake(shake, shakeSeconds);
        chaseCamera?.Shake(shake, shakeSeconds);
    }
}

namespace Ringway.Engine;

/// <summary>
/// The game's clock. The host hands it the unscaled length of each frame; frame time is that
/// length times the time scale. During physics steps <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;

    float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame (the fixed step inside a physics step).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled game time since the runtime started; it runs on across scene loads.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// True in a frame during which something covers the whole game (a full-screen ad, see <see cref="Runtime.AddCover"/>):
    /// the game stands still as at time scale 0 (no frame time, no physics step, no timed routine), while
    /// <see cref="TimeScale"/> keeps what the game set, and takes effect again once nothing covers it.
    /// </summary>
    public bool Covered { get; internal set; }

    /// <summary>1 in normal play; 0 freezes physics, frame time and every timed routine. A cover leaves it as it is.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}

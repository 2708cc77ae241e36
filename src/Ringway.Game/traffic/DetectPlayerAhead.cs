using System.Globalization;
using Ringway.Engine;
using Ringway.Packages.Navigation;

namespace Ringway.Game;

/// <summary>
/// On every traffic car: three forward probes of 10 units from the car's front (centre, then left, then
/// right; the first that hits anything decides the frame). A probe that finds the player's vehicle halts
/// the car for one frame; the next frame sets it back to its cruising speed, so with the player standing
/// ahead the car creeps on at every second frame. Anything else ahead only restores the cruising speed.
/// The car's own colliders are passed through.
/// </summary>
public sealed class DetectPlayerAhead : Script
{
    const float ProbeReach = 10f;

    RayHit hit;
    public SceneObject? left;
    public SceneObject? right;
    public SceneObject? center;
    float prevspeed;
    bool playerdetected;

    WaypointFollower? follower;
    NavAgent? agent;

    public override void OnCreate()
    {
        agent = Owner.GetComponent<NavAgent>()!;
        follower = Owner.GetComponent<WaypointFollower>()!;
        prevspeed = agent.speed;
    }

    public override void OnFrame()
    {
        // while the car is halted all three are cast, but none can halt it again: a halt lasts one frame
        if (Sees(center!) || Sees(left!) || Sees(right!))
        {
            if (hit.Body.Tag == "Player")
            {
                playerdetected = true;
                follower!.ChangeSpeed(0);
            }
            else follower!.ChangeSpeed(prevspeed);
            return;
        }
        if (!playerdetected) return;
        playerdetected = false;
        Log.Info(SpeedLine(agent!.speed));
        follower!.ChangeSpeed(prevspeed);
    }

    // The speed logged is nearly always 0 (the halt of a frame ago), now and then a cruising speed that something
    // else restored meanwhile: the lines of the last two speeds are kept, so that a creeping car builds no new text.
    float speedA = float.NaN, speedB = float.NaN;
    string? lineA, lineB;

    string SpeedLine(float speed)
    {
        if (speed.Equals(speedA)) return lineA!;
        if (!speed.Equals(speedB))
        {
            speedB = speed;
            lineB = "speeeeed : " + speed.ToString(CultureInfo.InvariantCulture);
        }
        // the line just used moves to the front
        (speedA, speedB) = (speedB, speedA);
        (lineA, lineB) = (lineB, lineA);
        return lineA!;
    }

    bool Sees(SceneObject from) => Physics.Raycast(from.Position, from.Forward, ProbeReach, Owner, out hit) && !playerdetected;
}

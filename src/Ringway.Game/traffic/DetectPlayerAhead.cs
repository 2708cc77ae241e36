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
        Log.Info("speeeeed : " + agent!.speed.ToString(CultureInfo.InvariantCulture));
        follower!.ChangeSpeed(prevspeed);
    }

    bool Sees(SceneObject from) => Physics.Raycast(from.Position, from.Forward, ProbeReach, Owner, out hit) && !playerdetected;
}

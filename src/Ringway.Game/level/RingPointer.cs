using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Shows the way to the next star ring without touching any rule: an <see cref="arrow"/> floats over the
/// player's vehicle and points at the ring, and a <see cref="beacon"/> stands on the ring itself. The rings
/// are the objects tagged "ring" under <see cref="rings"/>, in authored order; a ring that is no longer
/// active has been picked up. The next ring is the first one still active after the one picked up last
/// (so a ring left behind is not pointed back to), or, when none is left after it, the first one still
/// active. With no ring left both markers hide.
/// </summary>
public sealed class RingPointer : Script, IFollowsVehicle
{
    /// <summary>Floats over the vehicle the player chose in place of the bus.</summary>
    public void FollowVehicle(SceneObject vehicle, SceneObject previous) => player = VehicleParts.Counterpart(player, previous, vehicle);

    public SceneObject? rings;
    /// <summary>The vehicle the arrow floats over; the active object tagged "Player" when the scene binds none.</summary>
    public SceneObject? player;
    public SceneObject? arrow;
    public SceneObject? beacon;
    /// <summary>Where the arrow floats, from the vehicle's origin (world axes, metres).</summary>
    public Vector3 arrowOffset = new(0, 5.5f, 0);
    /// <summary>Where the beacon stands, from the ring's centre (world axes, metres).</summary>
    public Vector3 beaconOffset;

    readonly List<SceneObject> order = new();
    bool[] wasActive = Array.Empty<bool>();
    int lastPicked = -1;

    /// <summary>The ring pointed at, or null when none is left.</summary>
    public SceneObject? Next { get; private set; }

    public override void OnCreate()
    {
        if (rings is not null) Collect(rings);
        else Log.Warning($"RingPointer on '{Owner.Path}': no rings bound; nothing is pointed at");
        wasActive = new bool[order.Count];
        for (int i = 0; i < order.Count; i++) wasActive[i] = order[i].ActiveSelf;
    }

    void Collect(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            if (c.Tag == "ring") order.Add(c);
            else Collect(c);
        }
    }

    public override void OnFrame()
    {
        for (int i = 0; i < order.Count; i++)
        {
            bool now = order[i].ActiveSelf;
            if (wasActive[i] && !now) lastPicked = i;
            wasActive[i] = now;
        }
        Next = null;
        for (int i = lastPicked + 1; i < order.Count && Next is null; i++)
            if (wasActive[i]) Next = order[i];
        for (int i = 0; i <= lastPicked && Next is null; i++)
            if (wasActive[i]) Next = order[i];

        player ??= FindWithTag("Player");
        bool show = Next is not null;
        if (beacon is not null)
        {
            beacon.SetActive(show);
            if (show) beacon.Position = Next!.Position + beaconOffset;
        }
        if (arrow is not null)
        {
            bool pointing = show && player is { ActiveInHierarchy: true };
            arrow.SetActive(pointing);
            if (pointing)
            {
                arrow.Position = player!.Position + arrowOffset;
                arrow.LookAt(Next!.Position);
            }
        }
    }
}

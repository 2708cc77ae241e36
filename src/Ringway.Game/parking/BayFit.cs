using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Fits the parking bays to the vehicle the player drives. A bay is drawn for the bus: its four corner triggers
/// stand 0.45 m in from the sides of the bus's body and 1 m in from its ends, and its guide outlines the bus's
/// footprint. For another vehicle the corners move to the same places on that vehicle's body (its BoxCollider),
/// so that the same play, sideways and along, parks it; the guide takes that vehicle's footprint. The vehicle
/// parks with its origin on the bay's origin, like the bus.
/// </summary>
public static class BayFit
{
    /// <summary>How far in from the body's sides and ends the corner triggers stand, metres.</summary>
    public const float SideInset = 0.45f, EndInset = 1.0f;
    /// <summary>The bus's footprint, which the bay's guide is drawn to.</summary>
    static readonly Vector2 BusFootprint = new(2.5f, 11.2f);

    /// <summary>Fits every bay under <paramref name="bays"/> to <paramref name="vehicle"/>.</summary>
    public static void FitAll(SceneObject bays, SceneObject vehicle)
    {
        if (vehicle.GetComponent<BoxCollider>() is not { } body) return;
        var size = new Vector2(body.size.X, body.size.Z);
        foreach (var bay in bays.Children) Fit(bay, size, body.center.Z);
    }

    /// <summary>Fits one bay to a body of <paramref name="footprint"/> (width, length) whose middle lies
    /// <paramref name="centreZ"/> along the vehicle from its origin.</summary>
    public static void Fit(SceneObject bay, Vector2 footprint, float centreZ)
    {
        float x = footprint.X / 2 - SideInset, z = footprint.Y / 2 - EndInset;
        if (bay.FindChild("Corners") is { } corners)
            foreach (var c in corners.Children)
            {
                var p = c.LocalPosition;
                c.LocalPosition = new Vector3(MathF.CopySign(x, p.X), p.Y, centreZ + MathF.CopySign(z, p.Z));
            }
        if (bay.FindChild("Guide") is { } guide)
        {
            guide.LocalScale = new Vector3(footprint.X / BusFootprint.X, 1, footprint.Y / BusFootprint.Y);
            var g = guide.LocalPosition;
            guide.LocalPosition = new Vector3(g.X, g.Y, centreZ);
        }
    }
}

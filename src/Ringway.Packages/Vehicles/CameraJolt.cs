using System.Numerics;

namespace Ringway.Packages.Vehicles;

/// <summary>
/// A camera's jolt, as from a knock: an offset of up to a given size in metres for a given time of frame time,
/// three sines of unrelated rates under an envelope that falls to nothing. Kept in a camera script's field and
/// stepped once a frame; a new jolt replaces the one under way.
/// </summary>
public struct CameraJolt
{
    float left, length, size, clock;

    /// <summary>The offset of this frame's step (zero when still).</summary>
    public Vector3 Offset { readonly get; private set; }

    /// <summary>Starts a jolt of up to <paramref name="metres"/> lasting <paramref name="seconds"/>.</summary>
    public void Start(float metres, float seconds)
    {
        if (!(seconds > 0) || !float.IsFinite(metres + seconds)) return;
        (left, length, size, clock) = (seconds, seconds, metres, 0);
    }

    /// <summary>Moves the jolt on by <paramref name="dt"/> seconds; the offset for this frame.</summary>
    public Vector3 Step(float dt)
    {
        if (left > 0)
        {
            clock += dt;
            left -= dt;
        }
        Offset = left <= 0 ? Vector3.Zero
            : new Vector3(MathF.Sin(clock * 71f), 0.6f * MathF.Sin(clock * 97f + 1f), MathF.Sin(clock * 83f + 2f)) * (size * left / length);
        return Offset;
    }
}

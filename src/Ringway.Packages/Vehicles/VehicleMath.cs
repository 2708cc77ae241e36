using System.Numerics;

namespace Ringway.Packages.Vehicles;

/// <summary>
/// Heading, pitch and bank of a body, in radians. Heading grows as the nose turns left (seen from
/// above, about +Y); pitch is positive nose up; bank is positive with the right side down.
/// </summary>
public readonly record struct Attitude(float Heading, float Pitch, float Bank);

/// <summary>The small amount of rotation arithmetic the vehicle models share.</summary>
public static class VehicleMath
{
    public const float Gravity = 9.81f;

    public static Attitude AttitudeOf(Quaternion rotation)
    {
        var e = MathUtil.ToEuler(rotation);
        return new Attitude(Signed(e.Y) * MathUtil.Deg2Rad, Signed(e.X) * MathUtil.Deg2Rad, -Signed(e.Z) * MathUtil.Deg2Rad);
    }

    public static Quaternion RotationOf(Attitude a) =>
        Quaternion.CreateFromYawPitchRoll(a.Heading, a.Pitch, -a.Bank);

    /// <summary>The world-space angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in dt seconds.</summary>
    public static Vector3 AngularVelocityToward(Quaternion from, Quaternion to, float dt)
    {
        if (dt <= 0) return Vector3.Zero;
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = Quaternion.Negate(d);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    /// <summary>One step of a rotation under a world-space angular velocity (what the physics world does).</summary>
    public static Quaternion Integrate(Quaternion rotation, Vector3 angularVelocity, float dt)
    {
        float w = angularVelocity.Length();
        if (w * dt < 1e-9f) return rotation;
        var q = Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt);
        return Quaternion.Normalize(q * rotation);
    }

    /// <summary>The horizontal unit vector of a heading (the way the nose points, seen from above).</summary>
    public static Vector3 HeadingVector(float heading) => new(-MathF.Sin(heading), 0, -MathF.Cos(heading));

    /// <summary>Moves a value toward 0 by at most step, never past it.</summary>
    public static float TowardZero(float value, float step) =>
        value > 0 ? MathF.Max(0, value - step) : MathF.Min(0, value + step);

    static float Signed(float deg) => deg > 180f ? deg - 360f : deg;
}

using System.Numerics;

namespace Ringway.Packages.Vehicles;

/// <summary>
/// Keeps its object (a camera) behind and above <see cref="target"/>, following the target's heading and
/// position with damping, and looking at a point a little above the target. Each frame one ray is cast from
/// that point toward the wanted camera place; when something solid that is not the target stands in
/// between (a building), the camera is pulled in in front of it at once and eases back out afterwards.
/// Frame time drives the damping, so the camera stands still while the game is frozen. A new target is
/// taken up at once: the first frame with it places the camera without damping. <see cref="NextView"/>
/// (a camera button) steps through <see cref="views"/>, other distances and heights behind the target, and
/// after the last of them, when <see cref="handOverTo"/> is set, hands the screen to that camera (switching
/// its own off) until the next press brings the first view back. <see cref="Shake"/> jolts the camera about the
/// place it follows for a moment (a knock), dying away over frame time.
/// </summary>
public sealed class FollowCameraRig : Script
{
    public SceneObject? target;
    /// <summary>Horizontal distance behind the target, metres.</summary>
    public float distance = 14f;
    /// <summary>Height above the target's origin, metres.</summary>
    public float height = 5f;
    /// <summary>The camera looks at this height above the target's origin.</summary>
    public float lookHeight = 2f;
    /// <summary>Per second: how fast the camera closes on its wanted place.</summary>
    public float positionDamping = 5f;
    /// <summary>Per second: how fast the camera swings round to the target's heading.</summary>
    public float rotationDamping = 3f;
    /// <summary>Gap kept between the camera and an obstacle, metres.</summary>
    public float probeMargin = 0.5f;
    public float minDistance = 3f;
    /// <summary>The views <see cref="NextView"/> steps through: x the distance, y the height. The first is
    /// taken when the rig starts, unless the list is empty (then distance and height stay as set).</summary>
    public Vector2[] views = { new(14f, 5f), new(8f, 3f), new(26f, 11f) };

    /// <summary>Another camera that the camera button shows after the last view; the scene has it switched off.</summary>
    public Camera? handOverTo;

    int view;
    // the jolt under way: seconds left of it, its length and its size in metres, and the offset shown now
    float shakeLeft, shakeLength, shakeSize, shakeClock;
    Vector3 shaken;

    /// <summary>The offset the jolt gives the camera this frame (zero when it is still).</summary>
    public Vector3 ShakeOffset => shaken;

    /// <summary>Jolts the camera by up to <paramref name="metres"/> for <paramref name="seconds"/> of frame time, dying
    /// away; a new jolt replaces the one under way.</summary>
    public void Shake(float metres, float seconds)
    {
        if (!(seconds > 0) || !float.IsFinite(metres + seconds)) return;
        (shakeLeft, shakeLength, shakeSize, shakeClock) = (seconds, seconds, metres, 0);
    }

    /// <summary>The jolt for this frame: three sines of unrelated rates under a falling envelope.</summary>
    Vector3 Jolt(float dt)
    {
        if (shakeLeft <= 0) return Vector3.Zero;
        shakeClock += dt;
        shakeLeft -= dt;
        if (shakeLeft <= 0) return Vector3.Zero;
        float size = shakeSize * shakeLeft / shakeLength;
        return new Vector3(MathF.Sin(shakeClock * 71f), 0.6f * MathF.Sin(shakeClock * 97f + 1f), MathF.Sin(shakeClock * 83f + 2f)) * size;
    }

    public override void OnCreate()
    {
        if (views.Length > 0) (distance, height) = (views[0].X, views[0].Y);
    }

    /// <summary>Moves on to the next of <see cref="views"/> (then to <see cref="handOverTo"/>, if set), after the last back to the first.</summary>
    public void NextView()
    {
        int count = views.Length + (handOverTo is null ? 0 : 1);
        if (count == 0) return;
        view = (view + 1) % count;
        bool handedOver = view == views.Length;
        if (!handedOver) (distance, height) = (views[view].X, views[view].Y);
        if (handOverTo is not null)
        {
            handOverTo.Enabled = handedOver;
            if (Owner.GetComponent<Camera>() is { } own) own.Enabled = !handedOver;
        }
    }

    SceneObject? placedFor;
    float heading; // radians, same sense as the target's yaw

    public override void OnFrame()
    {
        if (target is null || !target.ActiveInHierarchy) return;
        float dt = Time.DeltaTime;
        var f = target.Forward;
        bool hasHeading = f.X * f.X + f.Z * f.Z > 0.01f; // a target pointing straight up keeps the last heading
        float wantedHeading = hasHeading ? MathF.Atan2(-f.X, -f.Z) : heading;

        bool snap = placedFor != target;
        if (snap) { heading = wantedHeading; placedFor = target; }
        else heading = MathUtil.LerpAngle(heading * MathUtil.Rad2Deg, wantedHeading * MathUtil.Rad2Deg, rotationDamping * dt) * MathUtil.Deg2Rad;

        var behind = -VehicleMath.HeadingVector(heading);
        var tp = target.Position;
        var look = tp + new Vector3(0, lookHeight, 0);
        var wanted = tp + behind * distance + new Vector3(0, height, 0);

        bool blocked = false;
        var toWanted = wanted - look;
        float len = toWanted.Length();
        if (len > 1e-3f && Probe(look, toWanted / len, len, out float hitDistance))
        {
            wanted = look + toWanted / len * MathF.Max(minDistance, hitDistance - probeMargin);
            blocked = true;
        }

        // the place followed, without last frame's jolt
        var steady = Owner.Position - shaken;
        steady = snap || blocked ? wanted : Vector3.Lerp(steady, wanted, 1 - MathF.Exp(-positionDamping * dt));
        shaken = Jolt(dt);
        Owner.Position = steady + shaken;
        Owner.LookAt(look, Vector3.UnitY);
    }

    /// <summary>The distance to the first solid collider along the ray that is not the target's; trigger
    /// volumes (rings, bays) are looked through, which costs a further ray only when one is in the way.</summary>
    bool Probe(Vector3 from, Vector3 dir, float len, out float distance)
    {
        distance = 0;
        float travelled = 0;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(from + dir * travelled, dir, len - travelled, target, out var hit)) return false;
            if (!hit.Collider.isTrigger) { distance = travelled + hit.Distance; return true; }
            travelled += hit.Distance + 0.05f;
            if (travelled >= len) return false;
        }
        return false;
    }
}

using System.Numerics;

namespace Ringway.Packages.Vehicles;

/// <summary>
/// Keeps its object (a camera) behind and above <see cref="target"/>, following the target's heading and
/// position with damping, and looking at a point a little above the target. Frame time drives the damping, so
/// the camera stands still while the game is frozen. A new target is taken up at once: the first frame with it
/// places the camera without damping.
///
/// The camera is kept out of what stands between it and the target. Each frame a thin sweep (a ray and four
/// beside it, <see cref="probeRadius"/> off) runs from the look point toward the camera's place; it sees solid
/// fixed colliders only, so the target's own colliders, vehicles and trigger volumes (rings, bays) are looked
/// through. Two kinds of obstacle are told apart by their layer:
/// - buildings, their roofs and the ground (any layer but <see cref="propLayer"/>) hold the camera in front of
///   them at once, so it never stands inside or behind one;
/// - street props (signal heads, lamps, signs: colliders on <see cref="propLayer"/> that nothing but the camera
///   cares about) come into the view line all at once, halfway along it (a signal head the bus drives under),
///   so the camera eases in front of them, and only of those on its own half of the line: one nearer the target
///   looks no bigger than the target does and hides little of it. A camera that has come up to a prop is held
///   in front of it at once, so it never stands inside one.
/// A second, wider sweep runs from where the target will be in <see cref="anticipation"/> seconds toward the
/// place the camera is swinging to, so the easing starts before the obstacle is in the way. The camera closes in
/// quickly (<see cref="pullInRate"/>, at most <see cref="pullInSpeed"/>) and goes back out slowly
/// (<see cref="easeOutRate"/>), so a row of lamps gives no pumping.
///
/// <see cref="NextView"/> (a camera button) steps through <see cref="views"/>, other distances and heights behind
/// the target, then through <see cref="places"/>, camera places carried by the target (a view from above the
/// vehicle), and after the last of them, when <see cref="handOverTo"/> is set, hands the screen to that camera
/// (switching its own off) until the next press brings the first view back.
/// <see cref="Shake"/> jolts the camera about the place it follows for a moment (a knock), dying away over frame
/// time.
///
/// It is the play camera, and follows how the player wants it (<see cref="PlayerComfort"/>): its camera's field of
/// view is the player's, the views' distance and height behind the target are scaled by the player's chase distance
/// (so the target is seen from the same angle, nearer or further), and with reduced motion there is no jolt and the
/// camera swings and closes in at <see cref="ReducedMotionDamping"/> of its rates, a steadier view.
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
    /// <summary>How far the four side rays of the sweep run beside the middle one, metres: about the half width
    /// of what the camera's near plane spans.</summary>
    public float probeRadius = 0.4f;
    /// <summary>Seconds ahead: the sweep runs once more from where the target will be by then, at its present speed.</summary>
    public float anticipation = 0.3f;
    /// <summary>The sweep that looks ahead is this much wider than the one that holds the camera, metres, so that
    /// it meets an edge before the camera's own sweep does.</summary>
    public float anticipationRadius = 1.2f;
    /// <summary>The look ahead goes no further than this, metres (a target that jumped, a reset).</summary>
    public float maxAnticipation = 12f;
    /// <summary>Per second: how fast the camera closes in when something comes between it and the target.</summary>
    public float pullInRate = 14f;
    /// <summary>The easing closes in by at most this many metres a second.</summary>
    public float pullInSpeed = 40f;
    /// <summary>A camera that has come this near behind a prop, metres, is held in front of it at once.</summary>
    public float holdDepth = 0.6f;
    /// <summary>Per second: how fast the camera goes back out once the view is clear.</summary>
    public float easeOutRate = 1.5f;
    /// <summary>The layer of the street props that carry a collider for the camera alone (see the class comment);
    /// obstacles on any other layer hold the camera at once.</summary>
    public string propLayer = "StreetProps";
    /// <summary>The views <see cref="NextView"/> steps through: x the distance, y the height. The first is
    /// taken when the rig starts, unless the list is empty (then distance and height stay as set).</summary>
    public Vector2[] views = { new(14f, 5f), new(8f, 3f), new(26f, 11f) };
    /// <summary>Camera places carried by the target (children of it, as a rule), stepped through after
    /// <see cref="views"/>: the camera stands where the place is around the target, the target's heading
    /// followed with damping as in the views and its pitch and roll left out, and looks at the target.</summary>
    public SceneObject[] places = [];

    /// <summary>Another camera that the camera button shows after the last view; the scene has it switched off.</summary>
    public Camera? handOverTo;

    int view;
    SceneObject? place;
    // the jolt under way, of a knock
    CameraJolt jolt;

    /// <summary>The offset the jolt gives the camera this frame (zero when it is still).</summary>
    public Vector3 ShakeOffset => jolt.Offset;

    /// <summary>Jolts the camera by up to <paramref name="metres"/> for <paramref name="seconds"/> of frame time, dying
    /// away; a new jolt replaces the one under way.</summary>
    public void Shake(float metres, float seconds)
    {
        if (!Runtime.Comfort.ReducedMotion) jolt.Start(metres, seconds);
    }

    /// <summary>The share of its damping rates the camera keeps with reduced motion on.</summary>
    public const float ReducedMotionDamping = 0.5f;

    Camera? camera;

    public override void OnCreate()
    {
        if (views.Length > 0) (distance, height) = (views[0].X, views[0].Y);
        camera = Owner.GetComponent<Camera>();
    }

    /// <summary>Moves on to the next of <see cref="views"/>, then of <see cref="places"/> (then to
    /// <see cref="handOverTo"/>, if set), after the last back to the first.</summary>
    public void NextView()
    {
        int count = views.Length + places.Length + (handOverTo is null ? 0 : 1);
        if (count == 0) return;
        view = (view + 1) % count;
        bool handedOver = view == views.Length + places.Length;
        place = view >= views.Length && !handedOver ? places[view - views.Length] : null;
        if (view < views.Length) (distance, height) = (views[view].X, views[view].Y);
        if (handOverTo is not null)
        {
            handOverTo.Enabled = handedOver;
            if (Owner.GetComponent<Camera>() is { } own) own.Enabled = !handedOver;
        }
    }

    /// <summary>The camera place now in use, or null behind the target.</summary>
    public SceneObject? CurrentPlace => place;

    SceneObject? placedFor;
    float heading; // radians, same sense as the target's yaw
    Vector3 free;  // where the camera would be with nothing in the way, damped
    float pulled;  // how much nearer the target than that the camera stands, metres
    Vector3 lastTarget;

    public override void OnFrame()
    {
        var comfort = Runtime.Comfort;
        if (camera is not null) camera.fieldOfView = comfort.FieldOfView;
        if (target is null || !target.ActiveInHierarchy) return;
        float dt = Time.DeltaTime;
        float steady = comfort.ReducedMotion ? ReducedMotionDamping : 1f;
        if (comfort.ReducedMotion) jolt = default;
        var f = target.Forward;
        bool hasHeading = f.X * f.X + f.Z * f.Z > 0.01f; // a target pointing straight up keeps the last heading
        float wantedHeading = hasHeading ? MathF.Atan2(-f.X, -f.Z) : heading;

        bool snap = placedFor != target;
        if (!snap && dt <= 0) return; // frozen: the camera stands where it is
        if (snap) { heading = wantedHeading; placedFor = target; }
        else heading = MathUtil.LerpAngle(heading * MathUtil.Rad2Deg, wantedHeading * MathUtil.Rad2Deg, rotationDamping * steady * dt) * MathUtil.Deg2Rad;

        var tp = target.Position;
        var look = tp + new Vector3(0, lookHeight, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        Vector3 wanted;
        if (place is { ActiveInHierarchy: true })
            wanted = tp + Vector3.Transform(Vector3.Transform(place.Position - tp, Quaternion.Inverse(target.Rotation)), turn);
        else
            wanted = tp + Vector3.Transform(new Vector3(0, height, distance) * Math.Clamp(comfort.ChaseDistance, 0.25f, 4f), turn);

        free = snap ? wanted : Vector3.Lerp(free, wanted, 1 - MathF.Exp(-positionDamping * steady * dt));

        var toFree = free - look;
        float len = toFree.Length();
        if (len < 1e-3f)
        {
            Owner.Position = free;
            pulled = 0;
            return;
        }
        var dir = toFree / len;
        var now = Sweep(look, dir, len, probeRadius);

        // what the view line will run into shortly, from where the target is going toward the place the camera
        // is swinging to (a signal head that the bus drives under comes into the line halfway along it, all at
        // once): the camera starts easing in before it
        float soon = now.Nearest;
        if (!snap)
        {
            var ahead = (tp - lastTarget) * (anticipation / dt);
            float reach = ahead.Length();
            if (reach > maxAnticipation) ahead *= maxAnticipation / reach;
            var toWanted = wanted - look;
            float wantedLen = toWanted.Length();
            if (wantedLen > 1e-3f && Sweep(look + ahead, toWanted / wantedLen, wantedLen, anticipationRadius).Nearest is var met && met < wantedLen)
                soon = MathF.Min(soon, met);
        }
        lastTarget = tp;

        // the easing works on how far in the camera is pulled, so a view that changes its length needs no easing of its own
        float wantedPull = soon < len ? len - MathF.Max(0, soon - probeMargin) : 0;
        if (snap) pulled = wantedPull;
        else if (wantedPull > pulled)
            pulled = MathF.Min(pulled + (wantedPull - pulled) * (1 - MathF.Exp(-pullInRate * dt)), pulled + pullInSpeed * dt);
        else pulled += (wantedPull - pulled) * (1 - MathF.Exp(-easeOutRate * dt));

        // a building, a roof or the ground holds the camera in front of it at once, and so does a prop that the
        // camera has reached (it would stand in it or just behind it); from there it eases back out
        if (now.Solid < len) pulled = MathF.Max(pulled, len - MathF.Max(0, now.Solid - probeMargin));
        // (nearer than half the margin it would clip the prop; the easing, aiming at the whole margin, never gets there)
        float at = len - pulled, clip = now.AnyProp - probeMargin * 0.5f;
        if (now.AnyProp < len && at > clip && at < now.AnyProp + holdDepth) pulled = len - MathF.Max(0, clip);
        pulled = Math.Clamp(pulled, 0, len);

        // the jolt of a knock goes on top, and never into the place followed
        Owner.Position = look + dir * (len - pulled) + jolt.Step(dt);
        Owner.LookAt(look, Vector3.UnitY);
    }

    /// <summary>What a sweep met, as distances from its start (its length where it met nothing): the first
    /// building, roof or ground, the first prop in the camera's half of the line, and the first prop anywhere.</summary>
    struct Hits
    {
        public float Solid, Prop, AnyProp;
        public readonly float Nearest => MathF.Min(Solid, Prop);
    }

    /// <summary>A thin sweep toward the camera place: a ray and four beside it, <see cref="probeRadius"/> off.</summary>
    Hits Sweep(Vector3 from, Vector3 dir, float len, float radius)
    {
        var side = Vector3.Cross(dir, Vector3.UnitY);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(side, dir);
        var hits = new Hits { Solid = len, Prop = len, AnyProp = len };
        Ray(from, dir, len, ref hits);
        Ray(from + side * radius, dir, len, ref hits);
        Ray(from - side * radius, dir, len, ref hits);
        Ray(from + up * radius, dir, len, ref hits);
        Ray(from - up * radius, dir, len, ref hits);
        return hits;
    }

    /// <summary>One ray of the sweep: solid fixed colliders only, the target's own passed through. A prop is
    /// noted and the ray goes on past it, for a building behind it.</summary>
    void Ray(Vector3 from, Vector3 dir, float len, ref Hits hits)
    {
        float travelled = 0;
        for (int i = 0; i < 4 && travelled < hits.Solid; i++)
        {
            if (!Physics.Raycast(from + dir * travelled, dir, hits.Solid - travelled, target, RayTargets.Fixed, out var hit)) return;
            float at = travelled + hit.Distance;
            if (!string.Equals(hit.Collider.layer, propLayer, StringComparison.Ordinal)) { hits.Solid = at; return; }
            if (at < hits.AnyProp) hits.AnyProp = at;
            // nearer the target than the camera, a prop looks no bigger than the target does and hides little of it
            if (at >= len * 0.5f && at < hits.Prop) hits.Prop = at;
            travelled = at + 0.05f;
        }
    }
}

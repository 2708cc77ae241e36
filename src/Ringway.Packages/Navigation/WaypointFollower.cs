using System.Numerics;

namespace Ringway.Packages.Navigation;

/// <summary>
/// Drives a traffic car round a closed loop of waypoints (the children of <see cref="route"/>, in order, the
/// last joined back to the first) at the speed of the <see cref="NavAgent"/> on the same object.
///
/// On creation the car is put on the point of its loop nearest to where it was placed (seen from above; it
/// keeps its height over the line of the waypoints, so the waypoints may sit on the road or above it) and
/// turned along the loop. Each physics step, while the agent's speed is above 0, it moves speed × step
/// metres: it steers for a point <see cref="lookAhead"/> metres further along the loop than itself, on the
/// arc that leaves along its heading and runs through that point, so it keeps to the lane on the straights
/// and rounds corners on a radius of a few metres. A speed of 0 halts it at once; a new speed counts from
/// the next step.
///
/// The car is meant to be a kinematic rigid body with a solid box collider: it is moved by setting its pose,
/// so triggers, ray probes and other cars see it where it is. Before each move it looks ahead with three
/// rays against vehicle bodies only (its own body and every trigger volume, building and road are passed
/// through): from the middle of its box toward the point it steers for, and from both sides of its box
/// straight ahead. While any of them finds a vehicle within <see cref="gap"/> metres of the front of its
/// box, the car holds where it is (<see cref="IsHolding"/>); it drives on once the way is clear. Holding
/// leaves the agent's speed alone.
///
/// The size of the box, and where the rays start, come from the first <see cref="BoxCollider"/> on the
/// object (read on creation). The route is read on creation too: moving waypoints later changes nothing.
/// </summary>
public sealed class WaypointFollower : Script
{
    /// <summary>The route: its children, in order, are the waypoints of a closed loop.</summary>
    public SceneObject? route;
    /// <summary>Metres along the loop, ahead of the car, of the point it steers for; more rounds corners wider.</summary>
    public float lookAhead = 5f;
    /// <summary>Metres of clear road the car wants in front of its box; it holds while a vehicle is nearer.</summary>
    public float gap = 3f;

    /// <summary>The tightest turn, metres of radius (only a car far off its line turns this hard).</summary>
    const float MinTurnRadius = 2f;
    /// <summary>The side rays run this share of the half width out from the middle of the box.</summary>
    const float SideRayShare = 0.8f;

    NavAgent? agent;
    SceneObject? self;
    // the loop, seen from above: waypoint i, the length of segment i (i to i + 1) and its unit direction
    Vector3[] points = [];
    float[] lengths = [];
    Vector2[] directions = [];
    float loopLength;
    // where the car is: on segment seg, heading in radians (0 along -Z, growing to the left)
    int seg;
    float heading, lift;
    // the car's box in its own axes
    Vector3 boxCentre = new(0, 0.8f, 0);
    float halfLength = 2f, halfWidth = 0.9f;
    bool ready;

    /// <summary>Sets the agent's speed; it takes effect for the car's travel at once (0 halts it at once).</summary>
    public void ChangeSpeed(float value)
    {
        if ((agent ??= Owner.GetComponent<NavAgent>()) is { } a) a.speed = value;
    }

    /// <summary>True while the car waits for a vehicle in front of it (its agent's speed is unchanged).</summary>
    public bool IsHolding { get; private set; }

    /// <summary>Length of the loop in metres, seen from above (0 before creation or without a usable route).</summary>
    public float LoopLength => loopLength;

    public override void OnCreate()
    {
        agent ??= Owner.GetComponent<NavAgent>();
        self = Owner.GetComponentInParent<RigidBody>()?.Owner ?? Owner;
        if (Owner.GetComponent<BoxCollider>() is { } box)
        {
            var scale = Owner.LossyScale;
            boxCentre = box.center * scale;
            halfLength = MathF.Abs(box.size.Z * scale.Z) / 2;
            halfWidth = MathF.Abs(box.size.X * scale.X) / 2;
        }
        if (agent is null)
        {
            Log.Warning($"{Owner.Path} WaypointFollower: there is no NavAgent on the object; the car stays where it is");
            return;
        }
        if (route is null)
        {
            Log.Warning($"{Owner.Path} WaypointFollower: route is not set; the car stays where it is");
            return;
        }
        if (!BuildLoop(route))
        {
            Log.Warning($"{Owner.Path} WaypointFollower: route {route.Path} has fewer than two waypoints apart; the car stays where it is");
            return;
        }
        PlaceOnLoop();
        ready = true;
    }

    /// <summary>The loop from the route's children, leaving out a waypoint on top of the one before it.</summary>
    bool BuildLoop(SceneObject r)
    {
        var found = new List<Vector3>(r.ChildCount);
        for (int i = 0; i < r.ChildCount; i++)
        {
            var p = r.GetChild(i).Position;
            if (found.Count == 0 || Flat(p - found[^1]).Length() > 1e-3f) found.Add(p);
        }
        while (found.Count > 1 && Flat(found[^1] - found[0]).Length() <= 1e-3f) found.RemoveAt(found.Count - 1);
        if (found.Count < 2) return false;

        int n = found.Count;
        points = found.ToArray();
        lengths = new float[n];
        directions = new Vector2[n];
        loopLength = 0;
        for (int i = 0; i < n; i++)
        {
            var d = Flat(points[(i + 1) % n] - points[i]);
            lengths[i] = d.Length();
            directions[i] = d / lengths[i];
            loopLength += lengths[i];
        }
        return true;
    }

    void PlaceOnLoop()
    {
        var at = Owner.Position;
        var p = Flat(at);
        float best = float.PositiveInfinity, bestT = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float t = Project(i, p, out float d2);
            if (d2 < best) { best = d2; seg = i; bestT = t; }
        }
        var on = PointOn(seg, bestT);
        lift = at.Y - on.Y;
        heading = HeadingOf(directions[seg]);
        Owner.Position = new Vector3(on.X, at.Y, on.Z);
        Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }

    public override void OnPhysicsStep()
    {
        if (!ready) return;
        float speed = agent!.speed;
        if (!(speed > 0) || !float.IsFinite(speed))
        {
            IsHolding = false;
            return;
        }
        float step = speed * Time.FixedDeltaTime;
        var pos = Owner.Position;
        var p = Flat(pos);
        float t = Track(p);
        var target = Flat(Ahead(seg, t + lookAhead));
        var forward = Direction(heading);
        var toTarget = target - p;
        float reach = toTarget.Length();
        var aim = reach > 1e-4f ? toTarget / reach : forward;

        IsHolding = VehicleAhead(pos, forward, aim, step);
        if (IsHolding) return;

        // the arc that leaves along the heading and runs through the target: curvature 2 sin(a) / distance
        float cross = forward.Y * aim.X - forward.X * aim.Y; // sin of the angle from heading to aim, + to the left
        float dot = Vector2.Dot(forward, aim);
        float curvature = dot > 0 ? 2 * cross / MathF.Max(reach, 0.1f) : (cross >= 0 ? 1 : -1) / MinTurnRadius;
        curvature = Math.Clamp(curvature, -1 / MinTurnRadius, 1 / MinTurnRadius);
        float turn = curvature * step;
        p += Direction(heading + turn / 2) * step;
        heading = Wrap(heading + turn);

        float y = PointOn(seg, t).Y + lift;
        Owner.Position = new Vector3(p.X, y, p.Y);
        Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }

    /// <summary>Whether a vehicle is within the gap in front of the box, along the way the car is about to go.</summary>
    bool VehicleAhead(Vector3 pos, Vector2 forward, Vector2 aim, float step)
    {
        var physics = Physics;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        var middle = pos + Vector3.Transform(boxCentre, rot);
        var ahead = new Vector3(forward.X, 0, forward.Y);
        var side = new Vector3(-forward.Y, 0, forward.X) * (halfWidth * SideRayShare); // to the right
        float reach = halfLength + gap + step;
        return physics.Raycast(middle, new Vector3(aim.X, 0, aim.Y), reach, self, RayTargets.Bodies, out _)
            || physics.Raycast(middle - side, ahead, reach, self, RayTargets.Bodies, out _)
            || physics.Raycast(middle + side, ahead, reach, self, RayTargets.Bodies, out _);
    }

    /// <summary>Moves the car's segment on as it passes segment ends; returns its metres along that segment.</summary>
    float Track(Vector2 p)
    {
        int n = points.Length;
        float t = Project(seg, p, out float d2);
        for (int k = 0; k < n; k++)
        {
            int next = (seg + 1) % n;
            float tn = Project(next, p, out float d2n);
            if (t < lengths[seg] - 1e-4f && d2 <= d2n) break;
            seg = next;
            t = tn;
            d2 = d2n;
        }
        return t;
    }

    /// <summary>Metres along segment i of the point nearest p (clamped to the segment), and the squared distance.</summary>
    float Project(int i, Vector2 p, out float distanceSquared)
    {
        var a = Flat(points[i]);
        float t = Math.Clamp(Vector2.Dot(p - a, directions[i]), 0, lengths[i]);
        distanceSquared = Vector2.DistanceSquared(p, a + directions[i] * t);
        return t;
    }

    /// <summary>The point t metres along segment i, with the height of the waypoints there.</summary>
    Vector3 PointOn(int i, float t)
    {
        var a = points[i];
        var b = points[(i + 1) % points.Length];
        return Vector3.Lerp(a, b, Math.Clamp(t / lengths[i], 0, 1));
    }

    /// <summary>The point of the loop s metres on from the start of segment i.</summary>
    Vector3 Ahead(int i, float s)
    {
        if (s >= loopLength) s %= loopLength;
        while (s > lengths[i])
        {
            s -= lengths[i];
            i = (i + 1) % points.Length;
        }
        return PointOn(i, s);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The unit vector, seen from above, of a heading (0 along -Z, a quarter turn left along -X).</summary>
    static Vector2 Direction(float heading) => new(-MathF.Sin(heading), -MathF.Cos(heading));

    static float HeadingOf(Vector2 d) => MathF.Atan2(-d.X, -d.Y);

    static float Wrap(float a) => a > MathF.PI ? a - 2 * MathF.PI : a < -MathF.PI ? a + 2 * MathF.PI : a;
}

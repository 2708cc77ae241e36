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
/// so triggers, ray probes and other cars see it where it is. Before each move it asks whether the front half
/// of its box and the <see cref="gap"/> metres before it (and the step it is about to make), turned towards the
/// point it steers for, are clear of vehicle bodies (its own body and every trigger volume, building and road do
/// not count; nor does a vehicle pressing on the back half of its box, since driving on takes the car away from
/// it), and on a bend it also looks with a ray from the middle of its box toward that point. So a car turning
/// past the nose of a bus waiting at the stop line beside its way is not held by it. While a vehicle is found within the gap, the car
/// holds where it is (<see cref="IsHolding"/>); it drives on once the way is clear. Holding leaves the agent's
/// speed alone.
///
/// Room: a vehicle that comes within <see cref="room"/> metres of the front of its box (a bus backing up
/// towards it) makes the car back away along its lane, at up to <see cref="backSpeed"/>, as long as the road
/// behind it is clear of vehicles; it does so halted or not, and holds while it backs. So a car never presses
/// against the vehicle in front, and a queue of cars gives way one after the other.
///
/// Junctions: the children of <see cref="junctions"/> are the middles of crossings, each a square of
/// <see cref="junctionSize"/> metres in that child's axes (seen from above). A car does not drive into a
/// junction while the road just past it, where the car's whole box is out of the square again, is taken by a
/// vehicle: it waits before it. A car that is halted (speed 0) while its box is in a junction first drives on
/// out of it at the last speed it drove at, so it never stands in a crossing for whatever halted it; the
/// agent's speed stays as it was set.
///
/// The size of the box, and where the rays start, come from the first <see cref="BoxCollider"/> on the
/// object (read on creation). The route and the junctions are read on creation too: moving them later
/// changes nothing.
/// </summary>
public sealed class WaypointFollower : Script
{
    /// <summary>The route: its children, in order, are the waypoints of a closed loop.</summary>
    public SceneObject? route;
    /// <summary>Metres along the loop, ahead of the car, of the point it steers for; more rounds corners wider.</summary>
    public float lookAhead = 5f;
    /// <summary>Metres of clear road the car wants in front of its box; it holds while a vehicle is nearer.</summary>
    public float gap = 3f;
    /// <summary>Metres in front of its box that the car keeps free: it backs away from a vehicle that comes nearer.</summary>
    public float room = 1f;
    /// <summary>The fastest the car backs away, m/s (a little above what a bus does in reverse).</summary>
    public float backSpeed = 9f;
    /// <summary>Its children are the middles of the crossings, where a car never stands halted (none: no junctions).</summary>
    public SceneObject? junctions;
    /// <summary>Side of each junction's square, metres.</summary>
    public float junctionSize = 8f;

    /// <summary>The tightest turn, metres of radius (only a car far off its line turns this hard).</summary>
    const float MinTurnRadius = 2f;
    /// <summary>The cosine of the angle to the point it steers for under which the car counts as driving straight.</summary>
    const float StraightAhead = 0.999f;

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
    float halfLength = 2f, halfWidth = 0.9f, halfHeight = 0.8f;
    // the junctions seen from above: middle and the unit vector of the square's local X
    Vector2[] junctionMiddles = [];
    Vector2[] junctionAxes = [];
    // the last speed the car drove at of its own, for driving out of a junction when halted in it
    float cruise;
    bool ready;

    /// <summary>Metres along the route beyond a junction's entry that the car looks for the road past it.</summary>
    const float JunctionSearch = 40f;
    /// <summary>Metres of road behind the box that must be free for the car to back into it.</summary>
    const float BackClearance = 0.3f;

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
            halfHeight = MathF.Abs(box.size.Y * scale.Y) / 2;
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
        ReadJunctions();
        cruise = agent.speed > 0 && float.IsFinite(agent.speed) ? agent.speed : 0;
        ready = true;
    }

    void ReadJunctions()
    {
        if (junctions is null) return;
        int n = junctions.ChildCount;
        junctionMiddles = new Vector2[n];
        junctionAxes = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var j = junctions.GetChild(i);
            junctionMiddles[i] = Flat(j.Position);
            var x = Flat(Vector3.Transform(Vector3.UnitX, j.Rotation));
            junctionAxes[i] = x.LengthSquared() > 1e-8f ? Vector2.Normalize(x) : Vector2.UnitX;
        }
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
        bool halted = !(speed > 0) || !float.IsFinite(speed);
        if (!halted) cruise = speed;
        var pos = Owner.Position;
        var p = Flat(pos);

        if (halted)
        {
            // halted, it only gives way to a vehicle that comes too near; halted in a junction, out of it first
            if (!(cruise > 0) || !InJunction(p, heading))
            {
                IsHolding = BackAway(pos, p);
                return;
            }
            speed = cruise;
        }

        float step = speed * Time.FixedDeltaTime;
        float t = Track(p);
        var target = Flat(Ahead(seg, t + lookAhead));
        var forward = Direction(heading);
        var toTarget = target - p;
        float reach = toTarget.Length();
        var aim = reach > 1e-4f ? toTarget / reach : forward;

        // a vehicle in the front half of the box or within the gap before it (with this step's travel), the box
        // turned towards the point the car steers for, the way it is about to go: wait, and back away from a
        // vehicle that comes too near
        if (FrontTaken(pos, Vector2.Dot(forward, aim) > 0 ? HeadingOf(aim) : heading, gap + step))
        {
            BackAway(pos, p);
            IsHolding = true;
            return;
        }

        // the arc that leaves along the heading and runs through the target: curvature 2 sin(a) / distance
        float cross = forward.Y * aim.X - forward.X * aim.Y; // sin of the angle from heading to aim, + to the left
        float dot = Vector2.Dot(forward, aim);
        float curvature = dot > 0 ? 2 * cross / MathF.Max(reach, 0.1f) : (cross >= 0 ? 1 : -1) / MinTurnRadius;
        curvature = Math.Clamp(curvature, -1 / MinTurnRadius, 1 / MinTurnRadius);
        float turn = curvature * step;
        var nextP = p + Direction(heading + turn / 2) * step;
        float nextHeading = Wrap(heading + turn);
        float y = PointOn(seg, t).Y + lift;
        var next = new Vector3(nextP.X, y, nextP.Y);

        IsHolding = VehicleOnTheBend(pos, forward, aim, step) || JunctionExitTaken(p, nextP, nextHeading, t);
        if (IsHolding) return;

        heading = nextHeading;
        Owner.Position = next;
        Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }

    /// <summary>On a bend, whether a vehicle is within the gap along the way the car is about to go: a ray from the
    /// middle of the box toward the point it steers for (straight ahead the box has looked already).</summary>
    bool VehicleOnTheBend(Vector3 pos, Vector2 forward, Vector2 aim, float step)
    {
        if (Vector2.Dot(forward, aim) > StraightAhead) return false;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        var middle = pos + Vector3.Transform(boxCentre, rot);
        return Physics.Raycast(middle, new Vector3(aim.X, 0, aim.Y), halfLength + gap + step, self, RayTargets.Bodies, out _);
    }

    /// <summary>Whether a vehicle body is in the car's box at a pose, stretched <paramref name="front"/> metres
    /// forward and <paramref name="back"/> metres backward.</summary>
    bool BoxTaken(Vector3 at, float towards, float front, float back)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, towards);
        var centre = at + Vector3.Transform(boxCentre + new Vector3(0, 0, (back - front) / 2), rot);
        var half = new Vector3(halfWidth, halfHeight, halfLength + (front + back) / 2);
        return Physics.CheckBox(centre, half, rot, self, RayTargets.Bodies, out _);
    }

    /// <summary>Whether a vehicle body is in the front half of the car's box or within <paramref name="reach"/> metres
    /// before it (one that presses on its back half is no reason to wait: driving on takes the car away from it).</summary>
    bool FrontTaken(Vector3 at, float towards, float reach)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, towards);
        float half = (halfLength + reach) / 2;
        var centre = at + Vector3.Transform(boxCentre + new Vector3(0, 0, -half), rot);
        return Physics.CheckBox(centre, new Vector3(halfWidth, halfHeight, half), rot, self, RayTargets.Bodies, out _);
    }

    /// <summary>Backs the car away along its lane while a vehicle is within <see cref="room"/> of its front and the
    /// road behind it is free; true when it backed.</summary>
    bool BackAway(Vector3 pos, Vector2 p)
    {
        if (!(room > 0) || !(backSpeed > 0)) return false;
        // the strip of road just in front of the box (overlapping its front a little, so that a vehicle pressed
        // against it counts)
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        const float into = 0.1f;
        var strip = pos + Vector3.Transform(boxCentre + new Vector3(0, 0, -(halfLength + (room - into) / 2)), rot);
        if (!Physics.CheckBox(strip, new Vector3(halfWidth, halfHeight, (room + into) / 2), rot, self, RayTargets.Bodies, out _))
            return false;
        float step = backSpeed * Time.FixedDeltaTime;
        var back = p - Direction(heading) * step;
        var at = new Vector3(back.X, pos.Y, back.Y);
        if (BoxTaken(at, heading, 0, BackClearance)) return false;
        float t = TrackBack(back);
        Owner.Position = new Vector3(back.X, PointOn(seg, t).Y + lift, back.Y);
        return true;
    }

    /// <summary>Whether the car, about to move its box into a junction, would find the road just past it taken.</summary>
    bool JunctionExitTaken(Vector2 p, Vector2 nextP, float nextHeading, float t)
    {
        if (junctionMiddles.Length == 0 || InJunction(p, heading) || !InJunction(nextP, nextHeading)) return false;
        // along the route to where the car's whole box has left the square again
        float s = 0;
        while (s < JunctionSearch && PointInJunction(Flat(Ahead(seg, t + s)))) s += 0.5f;
        while (s < JunctionSearch && !PointInJunction(Flat(Ahead(seg, t + s)))) s += 0.5f;
        while (s < JunctionSearch && PointInJunction(Flat(Ahead(seg, t + s)))) s += 0.5f;
        if (s >= JunctionSearch) return false;
        s += halfLength + 0.5f;
        var past = Ahead(seg, t + s);
        var along = Flat(Ahead(seg, t + s + 1) - past);
        float towards = along.LengthSquared() > 1e-8f ? HeadingOf(Vector2.Normalize(along)) : nextHeading;
        return BoxTaken(new Vector3(past.X, past.Y + lift, past.Z), towards, 0.5f, 0);
    }

    /// <summary>Whether the car's box, at p and turned to the heading, overlaps a junction's square (seen from above).</summary>
    bool InJunction(Vector2 p, float towards)
    {
        if (junctionMiddles.Length == 0) return false;
        var f = Direction(towards);
        var r = new Vector2(-f.Y, f.X);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, towards);
        var c = p + Flat(Vector3.Transform(boxCentre, rot));
        float half = junctionSize / 2;
        for (int i = 0; i < junctionMiddles.Length; i++)
        {
            var ax = junctionAxes[i];
            var az = new Vector2(-ax.Y, ax.X);
            var d = c - junctionMiddles[i];
            // the two rectangles are apart when one of their four axes separates them
            if (MathF.Abs(Vector2.Dot(d, ax)) > half + Spread(ax, f, r)) continue;
            if (MathF.Abs(Vector2.Dot(d, az)) > half + Spread(az, f, r)) continue;
            if (MathF.Abs(Vector2.Dot(d, f)) > halfLength + half * (MathF.Abs(Vector2.Dot(f, ax)) + MathF.Abs(Vector2.Dot(f, az)))) continue;
            if (MathF.Abs(Vector2.Dot(d, r)) > halfWidth + half * (MathF.Abs(Vector2.Dot(r, ax)) + MathF.Abs(Vector2.Dot(r, az)))) continue;
            return true;
        }
        return false;
    }

    /// <summary>Half the car's box measured along an axis (f its forward, r its right).</summary>
    float Spread(Vector2 axis, Vector2 f, Vector2 r) =>
        halfLength * MathF.Abs(Vector2.Dot(axis, f)) + halfWidth * MathF.Abs(Vector2.Dot(axis, r));

    bool PointInJunction(Vector2 q)
    {
        float half = junctionSize / 2;
        for (int i = 0; i < junctionMiddles.Length; i++)
        {
            var ax = junctionAxes[i];
            var d = q - junctionMiddles[i];
            if (MathF.Abs(Vector2.Dot(d, ax)) <= half && MathF.Abs(ax.X * d.Y - ax.Y * d.X) <= half) return true;
        }
        return false;
    }

    /// <summary>Moves the car's segment back as it backs past segment starts; returns its metres along that segment.</summary>
    float TrackBack(Vector2 p)
    {
        int n = points.Length;
        float t = Project(seg, p, out float d2);
        for (int k = 0; k < n && t <= 1e-4f; k++)
        {
            int prev = (seg + n - 1) % n;
            float tp = Project(prev, p, out float d2p);
            if (d2p > d2) break;
            seg = prev;
            t = tp;
            d2 = d2p;
        }
        return t;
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

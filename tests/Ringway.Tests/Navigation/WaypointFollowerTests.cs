/*
 * Checks how a car with a WaypointFollower drives round a closed route, takes speed changes, holds
 * behind vehicles and reports a route it can't use. TrafficFixture builds routes and cars on top
 * of a PhysicsFixture and steps the physics; each test makes its own, so no state passes between
 * them. A test places its objects, runs some steps so that the follower can act, then compares
 * positions and flags, and where it needs to watch the whole drive it does so through the callback
 * of Seconds.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Navigation;
using Ringway.Tests.Physics;
using Xunit;

namespace Ringway.Tests.Navigation;

/// <summary>Traffic cars on routes in a blank scene: a route is a root object whose children are waypoints.</summary>
sealed class TrafficFixture
{
    public readonly PhysicsFixture F = new();
    public const float Step = GameClock.FixedStep;

    /// <summary>A route through the corners given (seen from above, at road level).</summary>
    public SceneObject Route(string name, params Vector2[] corners)
    {
        var route = F.Object(name, Vector3.Zero);
        // The order of the children is the order of driving, and the Y of a corner becomes the
        // world's Z. With no corners the route stays an object without children, which the test of
        // unusable routes needs.
        for (int i = 0; i < corners.Length; i++) F.Object($"P{i}", new Vector3(corners[i].X, 0, corners[i].Y), route);
        return route;
    }

    /// <summary>A square loop of the given side, anticlockwise seen from above: (0,0) → (side,0) → (side,-side) → (0,-side).</summary>
    public SceneObject Square(float side = 40) =>
        Route("Square", new(0, 0), new(side, 0), new(side, -side), new(0, -side));

    /// <summary>A car as the prefab builds it: a kinematic body with a 1.8 x 1.5 x 4.2 box, an agent and a follower.</summary>
    public (SceneObject car, WaypointFollower follower, NavAgent agent) Car(string name, SceneObject? route, Vector3 at, float speed = 8, bool withAgent = true)
    {
        // The box centre is raised by half its height, so a car placed at Y 0 stands on the road.
        // Without an agent the returned one is null in spite of its type, so a caller that passes
        // withAgent: false must not use it.
        var car = F.Object(name, at);
        car.Tag = "trafic";
        car.AddComponent(new RigidBody { isKinematic = true, useGravity = false, mass = 1200 });
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.5f, 4.2f), center = new Vector3(0, 0.75f, 0) });
        var agent = withAgent ? car.AddComponent(new NavAgent { speed = speed }) : null!;
        var follower = car.AddComponent(new WaypointFollower { route = route });
        return (car, follower, agent);
    }

    public void Seconds(float s, Action? each = null)
    {
        // Rounding keeps a quotient that falls just under a whole number from losing a step. The
        // callback runs after each step, so it sees the positions that step produced.
        int n = (int)MathF.Round(s / Step);
        for (int i = 0; i < n; i++) { F.Steps(1); each?.Invoke(); }
    }

    /// <summary>Distance seen from above from a point to the closed polyline through the route's waypoints.</summary>
    public static float OffLine(SceneObject route, Vector3 p)
    {
        // An empty route leaves this infinite, which fails a check for a largest distance.
        float best = float.PositiveInfinity;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i < route.ChildCount; i++)
        {
            var a3 = route.GetChild(i).Position;
            // The remainder joins the last waypoint back to the first, so the closing leg counts
            // as well.
            var b3 = route.GetChild((i + 1) % route.ChildCount).Position;
            Vector2 a = new(a3.X, a3.Z), b = new(b3.X, b3.Z);
            var ab = b - a;
            // Projects the point onto the leg and clamps to its ends, so a point past a corner is
            // measured to the corner. For the leg (0,0) to (40,0) and the point (20,1.2), t is 800
            // / 1600 = 0.5 and the distance 1.2. Neighbouring waypoints must be apart seen from
            // above, or the division has a zero length under it.
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}

public class WaypointFollowerTests
{
    const float Lane = 3f;

    /// <summary>
    /// Each loop has to begin with a leg along X at Z 0, because the lap test moves its start off
    /// the line in Z only and takes the same 1.2 m back to find the point on it.
    /// </summary>
    public static TheoryData<string, Vector2[]> Loops => new()
    {
        { "square", [new(0, 0), new(40, 0), new(40, -40), new(0, -40)] },
        // sharp corners: a turn of 120 degrees at every waypoint
        { "triangle", [new(0, 0), new(50, 0), new(25, -43.3f)] },
        // a loop that turns both ways, with short legs
        { "zigzag", [new(0, 0), new(30, 0), new(30, -12), new(18, -12), new(18, -24), new(30, -24), new(30, -36), new(0, -36)] },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Car_goes_round_its_loop_within_its_lane_and_comes_back_lap_after_lap(string loop, Vector2[] corners)
    {
        var t = new TrafficFixture();
        var route = t.Route(loop, corners);
        // placed a little beside the middle of the first leg, facing anywhere
        var start = new Vector3((corners[0].X + corners[1].X) / 2, 0, (corners[0].Y + corners[1].Y) / 2 + 1.2f);
        var (car, follower, _) = t.Car("Car", route, start, speed: 8);
        car.EulerAngles = new Vector3(0, 140, 0);
        t.F.Steps(1);

        var onLine = new Vector3(start.X, 0, start.Z - 1.2f);
        // The time of one lap along the line at 8 m/s: a loop of 160 m takes 20 s.
        float lapSeconds = follower.LoopLength / 8;
        Assert.True(Vector3.Distance(onLine, car.Position) < 0.2f, $"started at {car.Position}, not on the loop at {onLine}");

        float worst = 0;
        var nearest = new float[corners.Length];
        Array.Fill(nearest, float.PositiveInfinity);
        var last = car.Position;
        float travelled = 0;
        int passes = 0;
        float facing = 1;
        bool away = false;
        // A pass counts only after the car has been more than 10 m away, so the several steps it
        // spends near the start count once. At 8 m/s a step is 0.16 m, short enough that the 0.3 m
        // circle can't be jumped over.
        t.Seconds(3 * lapSeconds, () =>
        {
            float fromStart = Vector3.Distance(onLine, car.Position);
            if (fromStart > 10) away = true;
            else if (away && fromStart < 0.3f) { passes++; away = false; }
            worst = MathF.Max(worst, TrafficFixture.OffLine(route, car.Position));
            for (int i = 0; i < corners.Length; i++)
                nearest[i] = MathF.Min(nearest[i], Vector2.Distance(corners[i], new Vector2(car.Position.X, car.Position.Z)));
            float moved = Vector3.Distance(last, car.Position);
            travelled += moved;
            // Keeps the worst match between facing and movement. A step without movement divides
            // zero by zero, and MathF.Min passes the NaN on, so a car that stops even once fails
            // the last check.
            facing = MathF.Min(facing, Vector3.Dot(car.Forward, (car.Position - last) / moved));
            last = car.Position;
        });

        Assert.True(worst < Lane, $"{worst:0.00} m off the line of the {loop}");
        Assert.All(nearest, d => Assert.True(d < Lane, $"passed a corner {d:0.00} m away"));
        // Compared to the whole metre: the car keeps its full speed through the corners, however
        // much it cuts them.
        Assert.Equal(3 * lapSeconds * 8, travelled, 0);
        // rounding the corners cuts them a little, so in the time of three laps along the line it is
        // back over its start three times, and not yet a fourth
        Assert.Equal(3, passes);
        Assert.Equal(0f, car.Position.Y);
        Assert.True(facing > 0.98f, $"drove {MathF.Acos(facing) * MathUtil.Rad2Deg:0.0} degrees off the way it faced");
    }

    [Fact]
    public void Speed_reads_back_the_last_value_set_and_takes_effect_in_the_next_step()
    {
        var t = new TrafficFixture();
        var route = t.Square();
        var (car, follower, agent) = t.Car("Car", route, new Vector3(5, 0, 0), speed: 7);
        t.Seconds(1);
        Assert.Equal(7f, agent.speed);
        var before = car.Position;
        // The car is still on the straight first leg, so the distance between two positions equals
        // the path driven: 7 m/s times one step.
        t.F.Steps(1);
        Assert.Equal(7 * TrafficFixture.Step, Vector3.Distance(before, car.Position), 4);

        follower.ChangeSpeed(0);
        Assert.Equal(0f, agent.speed);
        before = car.Position;
        t.Seconds(2);
        Assert.Equal(before, car.Position);
        // Holding means waiting for a vehicle ahead; a car halted by its speed does not report it.
        Assert.False(follower.IsHolding);

        follower.ChangeSpeed(7);
        t.F.Steps(1);
        // The position from before the halt still serves, since the car has not moved from it.
        Assert.Equal(7 * TrafficFixture.Step, Vector3.Distance(before, car.Position), 4);

        follower.ChangeSpeed(3.5f);
        Assert.Equal(3.5f, agent.speed);
        before = car.Position;
        t.F.Steps(1);
        Assert.Equal(3.5f * TrafficFixture.Step, Vector3.Distance(before, car.Position), 4);

        // what is not a speed forward halts it too, and is read back as written
        follower.ChangeSpeed(-4);
        before = car.Position;
        t.Seconds(1);
        Assert.Equal(before, car.Position);
        Assert.Equal(-4f, agent.speed);
    }

    public enum Obstacle { DynamicBody, KinematicCar, TriggerVolume, FixedWall }

    [Theory]
    [InlineData(Obstacle.DynamicBody, true)]
    [InlineData(Obstacle.KinematicCar, true)]
    [InlineData(Obstacle.TriggerVolume, false)]
    [InlineData(Obstacle.FixedWall, false)]
    public void Car_holds_behind_a_vehicle_ahead_without_touching_it_and_drives_on_when_it_is_gone(Obstacle kind, bool holds)
    {
        var t = new TrafficFixture();
        t.F.Ground();
        // With a side of 60 the car stays on the first leg even if nothing stops it: 2 m plus 5 s
        // at 8 m/s is about 42.
        var route = t.Square(60);
        var (car, follower, agent) = t.Car("Car", route, new Vector3(2, 0, 0), speed: 8);
        // 20 m ahead on the first leg (along +X), across the lane
        SceneObject block;
        switch (kind)
        {
            case Obstacle.DynamicBody:
                block = t.F.BoxAt("Bus", new Vector3(24, 1.35f, 0), new Vector3(11, 2.7f, 2.5f), body: true);
                block.GetComponent<RigidBody>()!.mass = 6000;
                break;
            case Obstacle.KinematicCar:
                block = t.Car("Other", null, new Vector3(24, 0, 0)).car; // no route: it stands, facing along the leg
                block.EulerAngles = new Vector3(0, -90, 0);
                break;
            case Obstacle.TriggerVolume:
                block = t.F.BoxAt("Zone", new Vector3(24, 1, 0), new Vector3(6, 2, 6), trigger: true);
                break;
            default:
                block = t.F.BoxAt("Wall", new Vector3(24, 1, 0), new Vector3(1, 2, 8));
                break;
        }
        t.F.Steps(1);
        // Read after a step, so that whatever the first step does to the block is not taken for a
        // push by the car.
        var blockAt = block.Position;
        t.Seconds(5);

        if (holds)
        {
            Assert.True(follower.IsHolding);
            // Both cars are 4.2 long, so nose and tail lie 2.1 from their centres; the bus is 11
            // long along X, which puts its tail at 18.5. The gap is measured between these faces,
            // not between centres.
            float nose = car.Position.X + 2.1f;
            float tail = kind == Obstacle.DynamicBody ? 24 - 5.5f : 24 - 2.1f;
            Assert.True(tail - nose is > 2.5f and < 3.2f, $"held {tail - nose:0.00} m behind, at {car.Position}; the other at {block.Position}");
            Assert.True(Vector3.Distance(blockAt, block.Position) < 0.01f, $"pushed to {block.Position}");
            var held = car.Position;
            t.Seconds(2);
            Assert.Equal(held, car.Position);
            block.SetActive(false);
            t.F.Steps(1);
            Assert.False(follower.IsHolding);
            t.Seconds(2);
            Assert.True(car.Position.X > held.X + 10, $"did not drive on from {held}: {car.Position}");
        }
        else
        {
            Assert.False(follower.IsHolding);
            // Past 35 the car has driven through the place at 24 where the block stands.
            Assert.True(car.Position.X > 35, $"at {car.Position}");
        }
        // Holding leaves the agent's speed as set, which is how the car can drive on at its old
        // pace.
        Assert.Equal(8f, agent.speed);
    }

    [Theory]
    [InlineData(10f, 4f)]
    [InlineData(12f, 0f)]
    public void Cars_on_one_loop_never_overlap_when_the_one_behind_is_faster_or_the_one_ahead_stops(float behind, float ahead)
    {
        var t = new TrafficFixture();
        var route = t.Square(30);
        var (front, _, _) = t.Car("Front", route, new Vector3(15, 0, 0), speed: ahead);
        // The centres start 13 m apart, which leaves 8.8 m between the boxes, so the faster car
        // catches up within the first seconds.
        var (_, rearFollower, rearAgent) = t.Car("Rear", route, new Vector3(2, 0, 0), speed: behind);
        // a volume the size of the front car's box hears the other car's box the moment they overlap
        var shadow = t.F.Object("Shadow", Vector3.Zero, front);
        // As a child it travels with the front car, and as a trigger it reports an overlap to the
        // listener.
        shadow.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.5f, 4.2f), center = new Vector3(0, 0.75f, 0), isTrigger = true });
        var heard = PhysicsFixture.Listen(shadow);
        int held = 0;
        t.Seconds(40, () => { if (rearFollower.IsHolding) held++; });

        Assert.Empty(heard.Lines);
        // Without this the test would also pass if the rear car never came close enough to have to
        // wait.
        Assert.True(held > 50, $"the rear car held for {held} steps only");
        Assert.Equal(behind, rearAgent.speed);
    }

    public enum BadRoute { NoAgent, NoRoute, NoWaypoints, OneSpot }

    [Theory]
    [InlineData(BadRoute.NoAgent, "Car WaypointFollower: there is no NavAgent on the object; the car stays where it is")]
    [InlineData(BadRoute.NoRoute, "Car WaypointFollower: route is not set; the car stays where it is")]
    [InlineData(BadRoute.NoWaypoints, "Car WaypointFollower: route Empty has fewer than two waypoints apart; the car stays where it is")]
    [InlineData(BadRoute.OneSpot, "Car WaypointFollower: route Empty has fewer than two waypoints apart; the car stays where it is")]
    public void Car_without_a_usable_route_says_so_once_and_stays_where_it_is(BadRoute how, string line)
    {
        var t = new TrafficFixture();
        var empty = t.Route("Empty");
        if (how == BadRoute.OneSpot)
        {
            t.F.Object("A", new Vector3(3, 0, 3), empty);
            // The two waypoints differ only in height, and that does not count as being apart.
            t.F.Object("B", new Vector3(3, 0.5f, 3), empty);
        }
        // The case without an agent gets the empty route too, yet expects only the warning about
        // the agent, so that check has to come before the one on the waypoints.
        var (car, _, _) = t.Car("Car", how == BadRoute.NoRoute ? null : empty, new Vector3(1, 0, 1), withAgent: how != BadRoute.NoAgent);
        t.Seconds(1);
        // The car runs for a whole second, so a warning repeated in each step would fail here.
        var warning = Assert.Single(t.F.LogLines(), e => e.Level == LogLevel.Warning);
        Assert.Equal(line, warning.Text);
        Assert.Equal(new Vector3(1, 0, 1), car.Position);
    }
}

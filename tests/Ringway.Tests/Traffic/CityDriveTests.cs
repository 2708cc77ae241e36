using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Navigation;
using Ringway.Packages.Vehicles;
using Ringway.Tests.Level;
using Xunit;
using Xunit.Abstractions;

namespace Ringway.Tests.Traffic;

/// <summary>
/// The shipped city in Free play, the traffic moving, and the bus driven round it by a simple driver: up the main road
/// through the crossings at z 80 and -20 to the T junction at z -115, then clockwise round the town on the outer roads
/// (the T junctions at x 72 and x -80, the crossing at z 80 again) and once more to the T junction at z -115, at up to
/// 40 km/h. A careful driver waits at the stop line while the lamp of the bus's lane is red or yellow and keeps some
/// distance to a vehicle in front; a reckless one runs every red and drives into whatever is in front of the bus. Every
/// physics step the boxes of the bus and of the traffic cars are measured against each other.
/// </summary>
public class CityDriveTests(ITestOutputHelper output)
{
    const float Step = GameClock.FixedStep;

    /// <summary>The driver's line, in the right-hand lanes, corner to corner.</summary>
    static readonly Vector2[] Tour =
    {
        new(0, 150), new(0, -113), new(70, -113), new(70, 78), new(-78, 78), new(-78, -113), new(20, -113),
    };

    sealed record Box(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half);

    static Box BoxOf(BoxCollider c)
    {
        var o = c.Owner;
        var rot = o.Rotation;
        var half = Vector3.Abs(c.size * o.LossyScale) / 2;
        return new Box(Vector3.Transform(c.center, o.WorldMatrix),
            Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot), half);
    }

    /// <summary>How deep two boxes overlap: the least overlap along the axes that could separate them (0 when apart).</summary>
    static float Overlap(Box a, Box b)
    {
        var axes = new List<Vector3> { a.X, a.Y, a.Z, b.X, b.Y, b.Z };
        foreach (var u in new[] { a.X, a.Y, a.Z })
            foreach (var v in new[] { b.X, b.Y, b.Z })
            {
                var c = Vector3.Cross(u, v);
                if (c.LengthSquared() > 1e-6f) axes.Add(Vector3.Normalize(c));
            }
        float least = float.PositiveInfinity;
        var d = b.Centre - a.Centre;
        foreach (var axis in axes)
        {
            float ra = Reach(a, axis), rb = Reach(b, axis);
            float over = ra + rb - MathF.Abs(Vector3.Dot(d, axis));
            if (over <= 0) return 0;
            least = MathF.Min(least, over);
        }
        return least;
    }

    static float Reach(Box b, Vector3 axis) =>
        b.Half.X * MathF.Abs(Vector3.Dot(b.X, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.Y, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.Z, axis));

    static bool InCrossing(Box car, IReadOnlyList<Vector2> middles)
    {
        foreach (var m in middles)
        {
            var square = new Box(new Vector3(m.X, car.Centre.Y, m.Y), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(4, 10, 4));
            if (Overlap(car, square) > 0) return true;
        }
        return false;
    }

    public enum Driver { Careful, Reckless }

    [Theory]
    [InlineData(Driver.Careful)]
    [InlineData(Driver.Reckless)]
    public void Round_the_city_through_every_junction_no_car_overlaps_the_bus_or_another_car_and_no_bump_is_a_crash(Driver driver)
    {
        var (rt, scene, log) = GameplaySceneTests.Load(1, mode: 1);
        scene.FindPath("Canvas/ObjectiveDialog/Ok")!.GetComponent<Button>()!.Press();
        scene.FindPath("Canvas/Controls/ControlDialog/Panel/Buttons")!.GetComponent<Button>()!.Press();
        var bus = scene.FindPath("VehicleManager/Bus")!;
        var drive = bus.GetComponent<DriveInput>()!;
        var model = bus.GetComponent<CarController>()!;
        var bump = bus.GetComponent<TrafficBump>()!;
        var busBox = bus.GetComponent<BoxCollider>()!;
        var cars = scene.AllObjects().Where(o => o.Tag == "trafic").Select(o => o.GetComponent<BoxCollider>()!).ToList();
        var crossings = scene.FindPath("City/Intersections")!.Children.Select(c => new Vector2(c.Position.X, c.Position.Z)).ToList();
        var crashed = scene.FindPath("Canvas/CrashedDialog")!;
        var failed = scene.FindPath("Canvas/LevelFailedDialog")!;
        var rig = scene.FindPath("Main Camera")!.GetComponent<FollowCameraRig>()!;
        var posts = scene.FindPath("City/Intersections")!.Children.SelectMany(c => c.Children).ToList();
        Assert.Equal(8, cars.Count);
        Assert.Equal(5, crossings.Count);
        Assert.Equal(17, posts.Count);
        int redWaits = 0;
        bool waiting = false;

        int leg = 1, steps = 0, lastBumpStep = -1000, bumpsShaken = 0;
        float worstWithBus = 0, worstBetweenCars = 0, lastSpeed = 0;
        string worstWithBusAt = "", worstBetweenCarsAt = "", longestAt = "";
        var inCrossing = new float[cars.Count];
        var longestInCrossing = new float[cars.Count];
        var passed = new HashSet<int>();
        var hardStops = new List<string>();
        int bumps = 0;

        while (leg < Tour.Length)
        {
            var p = new Vector2(bus.Position.X, bus.Position.Z);
            // on to the next leg once the corner is near
            if (Vector2.Distance(p, Tour[leg]) < 9 && leg < Tour.Length - 1) leg++;
            else if (leg == Tour.Length - 1 && Vector2.Distance(p, Tour[leg]) < 3) break;
            bool stopsForRed = Drive(scene, bus, drive, model, Tour[leg - 1], Tour[leg], driver, posts);
            if (stopsForRed && !waiting && model.ForwardSpeed < 0.1f) redWaits++;
            waiting = stopsForRed && model.ForwardSpeed < 0.1f;

            rt.RunFrame(Step);
            steps++;
            Assert.True(steps < 60 * 50 * 4, $"the drive took over 4 minutes; the bus is at {bus.Position} on leg {leg}, at "
                + $"{model.ForwardSpeed:0.00} m/s; the nearest cars: "
                + string.Join("; ", cars.Select(c => c.Owner).OrderBy(c => Vector3.Distance(c.Position, bus.Position)).Take(2)
                    .Select(c => $"{c.Name} at {c.Position}, speed {c.GetComponent<NavAgent>()!.speed}, holding {c.GetComponent<WaypointFollower>()!.IsHolding}")));

            float speed = model.ForwardSpeed * 3.6f;
            if (bump.Bumps != bumps) { bumps = bump.Bumps; lastBumpStep = steps; if (rig.ShakeOffset != Vector3.Zero) bumpsShaken++; }
            // a sudden loss of speed (braking takes under 1 km/h a step) is a bump with a car, never anything else
            if (lastSpeed - speed > 5 && steps - lastBumpStep > 5)
                hardStops.Add($"{lastSpeed:0} to {speed:0} km/h at {bus.Position} (step {steps})");
            lastSpeed = speed;

            var bb = BoxOf(busBox);
            var boxes = cars.Select(BoxOf).ToList();
            for (int i = 0; i < cars.Count; i++)
            {
                float o = Overlap(bb, boxes[i]);
                if (o > worstWithBus) (worstWithBus, worstWithBusAt) = (o, $"{cars[i].Owner.Name} at {cars[i].Owner.Position}, bus at {bus.Position}, step {steps}");
                for (int j = i + 1; j < cars.Count; j++)
                {
                    float oc = Overlap(boxes[i], boxes[j]);
                    if (oc > worstBetweenCars) (worstBetweenCars, worstBetweenCarsAt) = (oc, $"{cars[i].Owner.Name} and {cars[j].Owner.Name} at {cars[i].Owner.Position}, step {steps}");
                }
                // in a crossing, standing or creeping
                inCrossing[i] = InCrossing(boxes[i], crossings) ? inCrossing[i] + Step : 0;
                if (inCrossing[i] > longestInCrossing[i])
                    (longestInCrossing[i], longestAt) = (inCrossing[i], $"{cars[i].Owner.Name} at {cars[i].Owner.Position}, the bus at {bus.Position}, step {steps}");
            }
            for (int k = 0; k < crossings.Count; k++)
                if (Vector2.Distance(p, crossings[k]) < 4) passed.Add(k);
        }

        var sounds = rt.Audio.Played.Where(s => s.Clip == "bump").ToList();
        output.WriteLine($"{driver}: {steps * Step:0.0} s, {redWaits} waits at a red lamp, {bumps} bumps (sounds {sounds.Count}, cameras shaken {bumpsShaken}), deepest overlap with the bus {worstWithBus:0.000} m ({worstWithBusAt}), between cars {worstBetweenCars:0.000} m ({worstBetweenCarsAt}), longest in a crossing {longestInCrossing.Max():0.00} s ({longestAt})");

        Assert.Equal(5, passed.Count);
        if (driver == Driver.Careful) Assert.True(redWaits >= 2, $"the bus waited at a red lamp {redWaits} times");
        else Assert.True(bumps >= 3, $"the reckless driver bumped {bumps} times only");
        Assert.True(worstWithBus < 0.05f, $"a car overlapped the bus by {worstWithBus:0.000} m: {worstWithBusAt}");
        Assert.True(worstBetweenCars == 0, $"two cars overlapped by {worstBetweenCars:0.000} m: {worstBetweenCarsAt}");
        Assert.Empty(hardStops);
        Assert.Equal(bumps, sounds.Count);
        Assert.Equal(bumps, bumpsShaken);
        Assert.True(longestInCrossing.Max() < 2, $"a car stayed in a crossing for {longestInCrossing.Max():0.00} s: {longestAt}");
        Assert.False(crashed.ActiveSelf);
        Assert.False(failed.ActiveSelf);
        Assert.Equal(1, rt.Clock.TimeScale);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }

    /// <summary>Every signal post's stop line, and whether cars drive on along the bus's lane past that junction.</summary>
    /// <summary>Every third of them, from the first, second or third (part 0, 1, 2): the three parts play side by side
    /// (<see cref="CityStopLineSecondTests"/>, <see cref="CityStopLineThirdTests"/>).</summary>
    public static TheoryData<string, bool> StopLines(int part)
    {
        var data = new TheoryData<string, bool>();
        for (int i = part; i < AllStopLines.Length; i += 3) data.Add(AllStopLines[i].Post, AllStopLines[i].CarsPast);
        return data;
    }

    static readonly (string Post, bool CarsPast)[] AllStopLines =
    [
        ("Chowk1/PostS", true), ("Chowk1/PostE", true), ("Chowk1/PostN", false), ("Chowk1/PostW", false),
        ("Chowk2/PostS", true), ("Chowk2/PostE", true), ("Chowk2/PostN", true), ("Chowk2/PostW", true),
        ("Chowk3/PostS", false), ("Chowk3/PostE", false), ("Chowk3/PostW", true),
        ("Chowk4/PostS", false), ("Chowk4/PostE", false), ("Chowk4/PostW", true),
        ("Chowk5/PostS", false), ("Chowk5/PostE", false), ("Chowk5/PostW", true),
    ];

    /// <summary>The bus waits at a stop line (its nose on the line, in the post's lane) for a minute and a half while
    /// the traffic drives its rounds: no car stays in a crossing for as long as two seconds (crossing one takes a car
    /// under one), and where cars come along the bus's lane past the junction, the zone ahead of the bus halts them
    /// there. (The traffic's right turns cut the corners of some crossings only, so on some lanes no car comes.)</summary>
    [Theory]
    [MemberData(nameof(StopLines), 0)]
    public void A_bus_waiting_long_at_a_stop_line_halts_cars_past_the_crossing_and_none_in_it(string post, bool carsPast) =>
        WaitAtStopLine(post, carsPast, output);

    internal static void WaitAtStopLine(string post, bool carsPast, ITestOutputHelper output)
    {
        var (rt, scene, log) = GameplaySceneTests.Load(1, mode: 1);
        scene.FindPath("Canvas/ObjectiveDialog/Ok")!.GetComponent<Button>()!.Press();
        scene.FindPath("Canvas/Controls/ControlDialog/Panel/Buttons")!.GetComponent<Button>()!.Press();
        var bus = scene.FindPath("VehicleManager/Bus")!;
        var line = scene.FindPath("City/Intersections/" + post)!;
        var waits = line.Position - line.Forward * 5.6f;
        bus.Position = waits;
        bus.Rotation = line.Rotation;
        var ahead = line.Forward;
        var cars = scene.AllObjects().Where(o => o.Tag == "trafic").ToList();
        var crossings = scene.FindPath("City/Intersections")!.Children.Select(c => new Vector2(c.Position.X, c.Position.Z)).ToList();
        var inCrossing = new float[cars.Count];
        var last = cars.Select(c => c.Position).ToArray();
        float longest = 0;
        string longestAt = "";
        var haltedPast = new HashSet<string>();

        for (int step = 0; step < 90 * 50; step++)
        {
            rt.RunFrame(Step);
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                bool still = Vector3.Distance(last[i], c.Position) < 1e-3f;
                last[i] = c.Position;
                inCrossing[i] = InCrossing(BoxOf(c.GetComponent<BoxCollider>()!), crossings) ? inCrossing[i] + Step : 0;
                if (inCrossing[i] > longest) (longest, longestAt) = (inCrossing[i], $"{c.Name} at {c.Position}");
                // standing halted in the bus's lane, past the junction (more than 14 m past the stop line)
                var rel = c.Position - bus.Position;
                float along = Vector3.Dot(rel, ahead), aside = Vector3.Dot(rel, new Vector3(-ahead.Z, 0, ahead.X));
                if (still && c.GetComponent<NavAgent>()!.speed == 0 && MathF.Abs(aside) < 1 && along > 5.6f + 14)
                    haltedPast.Add(c.Name);
            }
        }

        output.WriteLine($"{post}: longest in a crossing {longest:0.00} s ({longestAt}); halted past the junction: {string.Join(", ", haltedPast)}");
        Assert.True(longest < 2, $"a car stayed in a crossing for {longest:0.00} s: {longestAt}");
        Assert.Equal(carsPast, haltedPast.Count > 0);
        Assert.True(Vector3.Distance(bus.Position, waits) < 0.1f, $"the bus moved to {bus.Position}");
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }

    /// <summary>Pure pursuit of a point 9 m along the leg at 40 km/h, slower into a corner; the careful driver also stops
    /// for a vehicle in front and at a red or yellow lamp of its lane (true while it does).</summary>
    static bool Drive(Scene scene, SceneObject bus, DriveInput drive, CarController model, Vector2 from, Vector2 to,
        Driver driver, List<SceneObject> posts)
    {
        var p = new Vector2(bus.Position.X, bus.Position.Z);
        var along = Vector2.Normalize(to - from);
        float t = Vector2.Dot(p - from, along);
        var aim = from + along * MathF.Min(t + 9, Vector2.Distance(from, to) + 3);
        var f = bus.Forward;
        float heading = MathF.Atan2(-f.X, -f.Z);
        var d = aim - p;
        float want = MathF.Atan2(-d.X, -d.Y);
        float err = MathF.IEEERemainder(want - heading, 2 * MathF.PI);
        drive.steerInput = Math.Clamp(-2.5f * err, -1, 1);

        float speed = model.ForwardSpeed;
        float cruise = 11f;
        float toCorner = Vector2.Distance(p, to);
        if (toCorner < 25) cruise = MathF.Min(cruise, 4 + toCorner * 0.3f);
        bool red = false;
        if (driver == Driver.Careful)
        {
            var nose = bus.Position + f * 5.7f + new Vector3(0, 1, 0);
            if (scene.Physics.Raycast(nose, f, 25, bus, RayTargets.Bodies, out var hit))
                cruise = MathF.Min(cruise, MathF.Max(0, (hit.Distance - 4) * 0.6f));
            // the post of the lane ahead: facing the way the bus goes, in its lane, its stop line up to 30 m ahead
            foreach (var post in posts)
            {
                if (Vector3.Dot(post.Forward, f) < 0.9f) continue;
                var rel = post.Position - (bus.Position + f * 5.6f);
                float ahead = Vector3.Dot(rel, f);
                float aside = Vector3.Dot(rel, new Vector3(-f.Z, 0, f.X));
                if (ahead < -0.5f || ahead > 30 || MathF.Abs(aside) > 1.5f) continue;
                if (post.GetChild(2).ActiveSelf) continue;
                red = true;
                cruise = MathF.Min(cruise, MathF.Max(0, (ahead - 1) * 0.5f));
            }
        }
        drive.forwardInput = speed < cruise - 0.3f ? 1 : 0;
        drive.reverseInput = speed > cruise + 0.8f ? 1 : 0;
        return red;
    }
}

/// <summary>The second third of the stop lines (<see cref="CityDriveTests.StopLines"/>), played beside the others.</summary>
public class CityStopLineSecondTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(CityDriveTests.StopLines), 1, MemberType = typeof(CityDriveTests))]
    public void A_bus_waiting_long_at_a_stop_line_halts_cars_past_the_crossing_and_none_in_it(string post, bool carsPast) =>
        CityDriveTests.WaitAtStopLine(post, carsPast, output);
}

/// <summary>The last third of the stop lines, played beside the others.</summary>
public class CityStopLineThirdTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(CityDriveTests.StopLines), 2, MemberType = typeof(CityDriveTests))]
    public void A_bus_waiting_long_at_a_stop_line_halts_cars_past_the_crossing_and_none_in_it(string post, bool carsPast) =>
        CityDriveTests.WaitAtStopLine(post, carsPast, output);
}


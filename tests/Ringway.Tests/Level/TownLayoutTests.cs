/*
 * Checks the geometry and object layout the gameplay scripts rely on, on the real scene loaded at
 * level 1. Objects are found by path through At, and their parts by tag, name or child index, so
 * moving or reordering them in the scene can fail a test though nothing looks different. The bay
 * tests put the bus into each bay in turn and read recorded overlaps or cast rays at it. The
 * signal and traffic tests leave the scene as loaded and measure from the posts and waypoints.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Physics;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>
/// The town at the start of the gameplay scene as the scripts meet it: a bus standing in a bay overlaps the
/// bay's four corners and one driving by does not, the passengers face the parked bus's door, the bus's
/// signal probe finds every post's stop line, and no two traffic loops come near each other.
/// </summary>
public class TownLayoutTests
{
    const float Frame = 1 / 60f;

    /// <summary>
    /// Throws with the missing path, so a renamed object is reported by name and not as a null
    /// reference later.
    /// </summary>
    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);

    /// <summary>
    /// Kept in sorted order, because the bay test compares it with a sorted set.
    /// </summary>
    static readonly string[] Corners = ["park1", "park2", "park3", "park4"];

    [Fact]
    public void A_bus_standing_in_each_bay_overlaps_all_four_corners_and_a_bus_in_the_lane_beside_it_none()
    {
        var (rt, scene, _) = GameplaySceneTests.Load(1);
        var bus = At(scene, "VehicleManager/Bus");
        var rec = bus.AddComponent(new Recorder());
        var bays = At(scene, "ParkingBays").Children;
        Assert.True(bays.Count >= 4);
        // The bays tested here must be the ones LevelManager opens, so its parkingpos has to be
        // this very object.
        Assert.Same(At(scene, "ParkingBays"), At(scene, "LevelManager").GetComponent<LevelManager>()!.parkingpos);

        // Puts the bus at an offset given in the bay's own axes, so the same numbers suit bays
        // facing any way, and returns the tags of the corners it overlaps there.
        HashSet<string> Overlapped(SceneObject bay, Vector3 offset)
        {
            bus.Rotation = bay.Rotation;
            bus.Position = bay.Position + Vector3.Transform(offset, bay.Rotation);
            // frames of one physics step each
            for (int i = 0; i < 3; i++) rt.RunFrame(GameClock.FixedStep);
            // Lines recorded while the bus jumped and settled are dropped, so only overlaps that
            // hold during the next step count.
            rec.Lines.Clear();
            var tags = new HashSet<string>();
            rt.RunFrame(GameClock.FixedStep);
            foreach (var c in Corners)
                if (rec.Lines.Contains("stay " + CornerOf(bay, c).Name)) tags.Add(c);
            return tags;
        }

        foreach (var bay in bays)
        {
            Assert.True(bay.ActiveSelf, bay.Name);
            Assert.Equal(Corners, Overlapped(bay, Vector3.Zero).Order());
            // a little off the mark still counts; short of the bay, with the traffic zone ahead over the front corners, not
            Assert.Equal(4, Overlapped(bay, new Vector3(0.4f, 0, 0.8f)).Count);
            // A bus short of the bay may touch some corners but not all four, since four together
            // count as parked; in the lane not even one is allowed.
            foreach (var back in new[] { 3f, 6f, 9f, 12f, 15f, 18f })
                Assert.True(Overlapped(bay, new Vector3(0, 0, back)).Count < 4, $"{bay.Name}: a bus {back} m short of the bay is parked");
            // driving by in the lane, 3.7 m to the left of the bay's middle, from before the bay to past it
            for (float z = -20; z <= 20; z += 2.5f)
                Assert.True(Overlapped(bay, new Vector3(-3.7f, 0, z)).Count == 0, $"{bay.Name}: a bus passing at {z} m touches a corner");
        }
    }

    /// <summary>
    /// Looks only at the direct children of the bay's first two children. Corners moved deeper, or
    /// under a later child, are not found and fail the test.
    /// </summary>
    static SceneObject CornerOf(SceneObject bay, string tag)
    {
        foreach (var group in new[] { bay.Children[0], bay.Children[1] })
            foreach (var c in group.Children)
                if (c.Tag == tag) return c;
        throw new Xunit.Sdk.XunitException($"{bay.Name}: no corner tagged {tag} under its child 0 or 1");
    }

    [Fact]
    public void Every_bay_is_laid_out_for_boarding_and_its_passengers_face_the_door_of_the_bus_parked_there()
    {
        var (rt, scene, _) = GameplaySceneTests.Load(1);
        var bus = At(scene, "VehicleManager/Bus");
        var door = At(scene, "VehicleManager/Bus/door");
        foreach (var bay in At(scene, "ParkingBays").Children)
        {
            // The marker may be child 0 or 1 itself or a direct child of either; it is known by
            // its ParkingAnimScript, not by name.
            var marker = bay.Children.Take(2).SelectMany(g => new[] { g }.Concat(g.Children))
                .FirstOrDefault(o => o.GetComponent<ParkingAnimScript>() is not null);
            Assert.True(marker is not null && marker.Children.Count >= 3, $"{bay.Name}: no marker with three lights under child 0 or 1");
            Assert.True(bay.Children.Count > 2, bay.Name);
            // Single also fails the test when a bay has no passenger group or more than one.
            var group = bay.Children.Single(c => c.Name == "passenger");
            Assert.True(bay.Children.ToList().IndexOf(group) > 1, $"{bay.Name}: the passengers are child 0 or 1");
            Assert.DoesNotContain(bay.Children, c => c.Tag == "parking");

            bus.Rotation = bay.Rotation;
            bus.Position = bay.Position;
            // Runs a frame with the bus in its new place before distances are measured and rays
            // are cast at it.
            rt.RunFrame(Frame);
            Assert.True(group.Children.Count >= 3, bay.Name);
            foreach (var p in group.Children.Take(3))
            {
                var walker = p.GetComponent<characterMovement>();
                Assert.True(walker is not null && !walker.Enabled, $"{bay.Name}/{p.Name}: the walker must start disabled");
                Assert.NotNull(p.GetComponent<Animator>());
                // Walkers go straight ahead, so they must stand level with the door, within 1 cm.
                Assert.InRange(p.Position.Y - door.Position.Y, -0.01f, 0.01f);
                Assert.InRange(Vector3.Distance(p.Position, door.Position), 1.5f, 6f);
                // the walker heads for the door without turning and boards when its forward probe meets the bus
                var toDoor = Vector3.Normalize(door.Position - p.Position);
                // A dot product above 0.999 allows an error of about 2.5 degrees.
                Assert.True(Vector3.Dot(p.Forward, toDoor) > 0.999f, $"{bay.Name}/{p.Name} does not face the door");
                // The first thing met within 6 m must be the bus; anything else standing in the
                // way fails the test.
                Assert.True(scene.Physics.Raycast(p.Position, p.Forward, 6, out var hit) && hit.Body.Tag == "Player",
                    $"{bay.Name}/{p.Name}: its probe line does not meet the parked bus");
            }
        }
    }

    [Fact]
    public void The_buses_signal_probe_finds_the_stop_line_of_every_post_from_its_lane()
    {
        var (_, scene, _) = GameplaySceneTests.Load(1);
        var crossings = At(scene, "City/Intersections").Children;
        // At least two crossings of each kind are required, so neither branch of the type check
        // below goes untested.
        Assert.True(crossings.Count(c => c.Children.Count == 3) >= 2 && crossings.Count(c => c.Children.Count == 4) >= 2);
        foreach (var crossing in crossings)
        {
            var manager = crossing.GetComponent<ChowkSignalManager>()!;
            // Comparing the two conditions checks both ways: three posts need type 3, and any
            // other number of posts must not have it.
            Assert.Equal(crossing.Children.Count == 3, manager.signalChowkType == 3);
            Assert.True(manager.greenLightDelay > 0 && manager.YellowLightDelay > 0 && manager.RedLightDelay > 0, crossing.Name);
            foreach (var post in crossing.Children)
            {
                for (int i = 0; i < 3; i++)
                    Assert.True(post.Children[i].GetComponent<MeshRenderer>() is { emissive: true }, $"{crossing.Name}/{post.Name}: lamp {i}");
                // the bus stands on the road with its origin at road level, 25 m before the line, facing the crossing
                var from = post.Position - post.Forward * 25;
                // The post's own height is dropped so that the ray runs along the road, where the
                // stop line has to be met.
                from.Y = 0;
                // The line is expected 25 m ahead; the 30 m ray leaves 5 m to spare.
                Assert.True(scene.Physics.Raycast(from, post.Forward, 30, out var hit), $"{crossing.Name}/{post.Name}: the probe hits nothing");
                Assert.Equal("sigstop", hit.Tag);
                // The line must belong to this post, or the bus would obey the lamps of another.
                Assert.Same(post, hit.Parent);
            }
        }
    }

    [Fact]
    public void Every_traffic_loop_keeps_clear_of_the_others()
    {
        var (_, scene, _) = GameplaySceneTests.Load(1);
        var routes = At(scene, "Traffic/Routes").Children;
        Assert.True(routes.Count >= 3);
        // Height is left out, so routes crossing at different levels would still count as meeting.
        var loops = routes.Select(r => r.Children.Select(w => new Vector2(w.Position.X, w.Position.Z)).ToList()).ToList();
        Assert.All(loops, l => Assert.True(l.Count >= 4));
        // Yields points about 0.5 m apart round the closed loop; the modulo joins the last
        // waypoint to the first. A 10 m side gives n = 20 points, from 0 to 9.5 m, and its end
        // comes as the start of the next side. Max keeps one point for sides shorter than 0.5 m.
        static IEnumerable<Vector2> Along(List<Vector2> loop)
        {
            for (int i = 0; i < loop.Count; i++)
            {
                var a = loop[i]; var b = loop[(i + 1) % loop.Count];
                int n = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.5f));
                for (int k = 0; k < n; k++) yield return Vector2.Lerp(a, b, k / (float)n);
            }
        }
        // Stored as lists because each loop's points are walked many times below.
        var points = loops.Select(l => Along(l).ToList()).ToList();
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                // Compares every point of one loop with every point of the other, so the check
                // sees sides that pass close between waypoints, not just the waypoints.
                float nearest = points[i].Min(p => points[j].Min(q => Vector2.Distance(p, q)));
                Assert.True(nearest >= 3.5f, $"{routes[i].Name} and {routes[j].Name} come within {nearest:0.0} m");
            }
    }
}

/*
 * Loads a traffic car prefab from the repository's content into a temporary content folder, runs
 * it in the runtime and checks the car that comes out. The scene lays its own route, speed and
 * body colour over the prefab's values, so one run covers the prefab and the overrides together.
 * One frame is enough to check placement and probes; a hundred more show the car driving without a
 * warning in the log.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Navigation;
using Ringway.Tests.Scenes;
using Xunit;

namespace Ringway.Tests.Navigation;

/// <summary>The traffic car prefabs of the game's content, placed on a route as the gameplay scene places them.</summary>
public class TrafficPrefabTests
{
    [Theory]
    [InlineData("trafficcar")]
    [InlineData("trafficvan")]
    [InlineData("taxi")]
    public void Traffic_prefab_placed_on_a_route_drives_it_with_its_colour_and_probes_at_the_front(string prefab)
    {
        using var content = new TempContent();
        content.Prefab(prefab, File.ReadAllText(Path.Combine(TestPaths.RepoContent(), "prefabs", prefab + ".json")));
        // In a $$ raw string single braces are plain JSON and only the doubled ones are filled in.
        // The car is put 1 m beside the first leg and turned 30 degrees, so the place and
        // direction checked below have to come from the follower.
        content.Scene($$"""
            [
              { "name": "Traffic", "children": [ { "name": "Routes", "children": [ { "name": "RouteA", "children": [
                  { "name": "P0", "position": [0, 0, 0] }, { "name": "P1", "position": [40, 0, 0] },
                  { "name": "P2", "position": [40, 0, -40] }, { "name": "P3", "position": [0, 0, -40] } ] } ] } ] },
              { "prefab": "{{prefab}}", "name": "Car1", "position": [10, 0, 1], "rotation": [0, 30, 0],
                "components": { "WaypointFollower": { "route": "Traffic/Routes/RouteA" }, "NavAgent": { "speed": 9 } },
                "set": { "Body": { "components": { "MeshRenderer": { "color": "#2f6fd0" } } } } }
            ]
            """);
        var rt = new Runtime(SceneFileSource.Load(content.Dir, ComponentAssemblies.All, content.Clips), ProgressStore.InMemory());
        var scene = rt.LoadSceneNow(0);
        var car = scene.FindPath("Car1")!;
        rt.RunFrame(GameClock.FixedStep);

        Assert.Equal("trafic", car.Tag);
        Assert.True(car.GetComponent<RigidBody>()!.IsKinematic);
        var box = car.GetComponent<BoxCollider>()!;
        Assert.False(box.isTrigger);
        Assert.Equal(9f, car.GetComponent<NavAgent>()!.speed);
        Assert.Same(scene.FindPath("Traffic/Routes/RouteA"), car.GetComponent<WaypointFollower>()!.route);
        Assert.Equal(new Color(0x2f, 0x6f, 0xd0), car.FindChild("Body")!.GetComponent<MeshRenderer>()!.color);

        // on the first leg (along +X), facing along it; the probes sit just ahead of the box, facing forward
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), car.Position) < 0.5f, car.Position.ToString());
        Assert.True(Vector3.Dot(car.Forward, Vector3.UnitX) > 0.999f);
        var sensor = car.GetComponent<DetectPlayerAhead>()!;
        var probes = new[] { sensor.left, sensor.center, sensor.right };
        Assert.Equal(new[] { "ProbeLeft", "ProbeCenter", "ProbeRight" }, probes.Select(p => p!.Name));
        // Forward is local -Z, so the front face lies at the centre less half the length: a box
        // 4.2 long centred on 0 has it at -2.1, and its probes must lie between -2.4 and -2.15.
        float front = box.center.Z - box.size.Z / 2;
        foreach (var p in probes)
        {
            Assert.Same(car, p!.Parent);
            Assert.InRange(p.LocalPosition.Z, front - 0.3f, front - 0.05f);
            Assert.InRange(p.LocalPosition.Y, 0.7f, 1.2f); // low enough to meet a car's box and the bus's
            Assert.True(Vector3.Dot(p.Forward, car.Forward) > 0.9999f);
        }
        Assert.True(sensor.left!.LocalPosition.X < 0 && sensor.right!.LocalPosition.X > 0 && sensor.center!.LocalPosition.X == 0);

        for (int i = 0; i < 100; i++) rt.RunFrame(GameClock.FixedStep);
        // From x = 10, two seconds at 9 m/s add about 18 m; the limit of 26 leaves some 2 m to
        // spare.
        Assert.True(car.Position.X > 26, $"at {car.Position} after 2 s at 9 m/s");
        Assert.DoesNotContain(Enumerable.Range(0, rt.Log.RecentCount).Select(rt.Log.Recent), e => e.Level != LogLevel.Info);
    }
}

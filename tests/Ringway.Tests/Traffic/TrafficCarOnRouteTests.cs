/*
 * Loads a one-scene game holding the repository's own car prefab on a four-point route, stands a
 * hand-built bus across its first leg and runs 20 seconds of frames. The agent's speed is sampled
 * after each frame, and the car's final position, the speed pattern and the log are then checked.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Navigation;
using Ringway.Tests.Scenes;
using Xunit;

namespace Ringway.Tests.Traffic;

/// <summary>The game's traffic car prefab driving its route towards the player's bus standing on it.</summary>
public class TrafficCarOnRouteTests
{
    [Fact]
    public void A_car_driving_up_to_the_standing_bus_creeps_at_every_second_frame_and_never_touches_it()
    {
        using var content = new TempContent();
        content.Prefab("trafficcar", File.ReadAllText(Path.Combine(TestPaths.RepoContent(), "prefabs", "trafficcar.json")));
        content.Scene("""
            [
              { "name": "Route", "children": [
                  { "name": "P0", "position": [0, 0, 0] }, { "name": "P1", "position": [0, 0, -200] },
                  { "name": "P2", "position": [20, 0, -200] }, { "name": "P3", "position": [20, 0, 0] } ] },
              { "prefab": "trafficcar", "name": "Car1", "position": [0, 0, -1], "rotation": [0, 0, 0],
                "components": { "WaypointFollower": { "route": "Route" }, "NavAgent": { "speed": 7 } } }
            ]
            """);
        var rt = new Runtime(SceneFileSource.Load(content.Dir, ComponentAssemblies.All, content.Clips), ProgressStore.InMemory());
        var scene = rt.LoadSceneNow(0);
        var log = new List<LogEntry>();
        rt.Log.Written += log.Add;
        // The box is 11.2 long and centred on the origin in z, so its rear face lies at -60 + 5.6
        // = -54.4.
        var bus = scene.AddRoot(new SceneObject("Bus") { Tag = "Player", LocalPosition = new Vector3(0, 0, -60) });
        bus.AddComponent(new RigidBody { isKinematic = true, useGravity = false });
        bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.7f, 11.2f), center = new Vector3(0, 1.95f, 0) });
        var car = scene.FindPath("Car1")!;
        var agent = car.GetComponent<NavAgent>()!;

        var speeds = new List<float>();
        for (int i = 0; i < 60 * 20; i++)
        {
            rt.RunFrame(1 / 60f);
            speeds.Add(agent.speed);
        }
        // in front of the bus's rear (z -54.4), short of it, and standing there
        float nose = car.Position.Z - 2.1f;
        // The nose must end between z -54.35 and -44.1: ahead of the rear face by at least 0.05,
        // yet close behind it.
        Assert.InRange(nose, -54.4f + 0.05f, -54.4f + 10.3f);
        var last = speeds.TakeLast(60).ToList();
        // Sorting each neighbouring pair makes (0, 7) and (7, 0) equal, so the check holds
        // whichever frame comes first; two equal speeds in a row, such as (7, 7), fail.
        Assert.All(last.Zip(last.Skip(1)), p => Assert.Equal((7f, 0f), (MathF.Max(p.First, p.Second), MathF.Min(p.First, p.Second))));
        Assert.True(log.Count(l => l.Text == "speeeeed : 0") >= 30);
        // The log is hooked up after the scene load, so this covers only what is written from then
        // on.
        Assert.DoesNotContain(log, l => l.Level != LogLevel.Info);
    }
}

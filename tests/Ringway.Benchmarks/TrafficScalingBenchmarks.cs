using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringway.Engine;
using Ringway.Packages.Navigation;

namespace Ringway.Benchmarks;

/// <summary>
/// One frame of one physics step with traffic: 500 fixed buildings and 10 traffic cars following three loops
/// (some queued behind the bus standing across one loop), times 1, 4 and 16: each further ten cars drive
/// their own copy of the three loops beside the first, so the cars never crowd each other more than at 1x.
/// Once driving and once with every car halted, so the difference is what the path followers cost. 16x the
/// cars should cost at most 16x.
/// </summary>
[MemoryDiagnoser]
public class TrafficScalingBenchmarks
{
    Runtime traffic = null!, halted = null!;

    [Params(1, 4, 16)]
    public int Cars;

    sealed class OneScene : ISceneSource
    {
        public int SceneCount => 1;
        public void Populate(int index, Scene scene) { }
        public string NameOf(int index) => "bench";
    }

    [GlobalSetup]
    public void Setup()
    {
        traffic = Traffic(Cars, driving: true);
        halted = Traffic(Cars, driving: false);
    }

    static Runtime Traffic(int copies, bool driving)
    {
        var rt = new Runtime(new OneScene(), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var random = new Random(11);
        SceneObject Add(string name, Vector3 at, SceneObject? parent = null)
        {
            var o = new SceneObject(name) { LocalPosition = at };
            if (parent is null) scene.AddRoot(o); else parent.Add(o);
            return o;
        }
        Add("Ground", new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { size = new Vector3(4000, 1, 400) });
        for (int i = 0; i < 500; i++)
        {
            var at = new Vector3(random.NextSingle() * 200 - 100, 1, random.NextSingle() * 200 - 100);
            Add($"Building{i}", at).AddComponent(new BoxCollider { size = new Vector3(2, 2, 2) });
        }
        var loops = new[]
        {
            new Vector2[] { new(-60, 60), new(-10, 60), new(-10, 10), new(-60, 10) },
            new Vector2[] { new(10, 60), new(60, 60), new(60, 10), new(10, 10) },
            new Vector2[] { new(-60, -10), new(60, -10), new(60, -40), new(-60, -40) },
        };
        for (int copy = 0; copy < copies; copy++)
        {
            var shift = new Vector3(copy * 140, 0, 0);
            var routes = new SceneObject[loops.Length];
            for (int r = 0; r < loops.Length; r++)
            {
                routes[r] = Add($"Route{copy}.{r}", Vector3.Zero);
                for (int i = 0; i < loops[r].Length; i++) Add($"P{i}", shift + new Vector3(loops[r][i].X, 0, loops[r][i].Y), routes[r]);
            }
            for (int i = 0; i < 10; i++)
            {
                var route = routes[i % loops.Length];
                var first = route.GetChild(0).Position;
                var car = Add($"Car{copy}.{i}", first + new Vector3(4 + 9 * (i / loops.Length), 0, 0));
                car.Tag = "trafic";
                car.AddComponent(new RigidBody { isKinematic = true, useGravity = false, mass = 1200 });
                car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.6f, 4.2f), center = new Vector3(0, 0.8f, 0) });
                car.AddComponent(new NavAgent { speed = driving ? 6 + i % 3 : 0 });
                car.AddComponent(new WaypointFollower { route = route });
            }
            var bus = Add($"Bus{copy}", shift + new Vector3(60, 0, -25));
            bus.AddComponent(new RigidBody { useGravity = false, mass = 6000 });
            bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.7f, 11.2f), center = new Vector3(0, 1.95f, 0) });
            Add("Zone", new Vector3(0, 1, -8), bus).AddComponent(new BoxCollider { size = new Vector3(6, 2, 8), isTrigger = true });
        }
        for (int i = 0; i < 300; i++) rt.RunFrame(GameClock.FixedStep);
        return rt;
    }

    [Benchmark(Description = "cars following their loops")]
    public void Driving() => traffic.RunFrame(GameClock.FixedStep);

    [Benchmark(Description = "the same cars halted")]
    public void Halted() => halted.RunFrame(GameClock.FixedStep);
}

/*
 * Times one frame and one batch of ray casts against a single physics world that Setup builds with
 * a seeded generator, so each run starts from the same layout. Frame gives the cars new speeds and
 * then advances the runtime by one fixed step. Setup calls it 300 times before anything is
 * measured, and Step is that same call under measurement. The world isn't rebuilt between calls,
 * so each Step carries on from where the last one left the cars, while Probes only casts and
 * counts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringway.Engine;

namespace Ringway.Benchmarks;

/// <summary>
/// A town's worth of physics: 500 fixed buildings, 40 trigger volumes (rings and bay corners), 20 cars
/// driven about, and a bus with a traffic zone. One frame here is one physics step.
/// The traffic cases are in <see cref="TrafficScalingBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    Runtime runtime = null!;
    PhysicsWorld physics = null!;
    readonly List<RigidBody> cars = new();
    SceneObject bus = null!;
    readonly Vector3[] probeDirections = new Vector3[100];

    sealed class OneScene : ISceneSource
    {
        public int SceneCount => 1;
        public void Populate(int index, Scene scene) { }
        public string NameOf(int index) => "bench";
    }

    /// <summary>
    /// Each callback is a bare increment, so scripts add next to nothing to a frame beyond the
    /// delivery of the events.
    /// </summary>
    sealed class Listener : Script
    {
        public int Heard;
        public override void OnContact(Contact contact) => Heard++;
        public override void OnOverlapBegin(Collider other) => Heard++;
        public override void OnOverlapStay(Collider other) => Heard++;
        public override void OnOverlapEnd(Collider other) => Heard++;
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new OneScene(), ProgressStore.InMemory());
        var scene = runtime.NewEmptyScene();
        physics = scene.Physics;
        // Buildings, rings and probe directions draw from this one sequence in turn, so changing
        // an earlier count moves all that is placed after it.
        var random = new Random(7);
        SceneObject Add(string name, Vector3 at, Collider c, RigidBody? rb = null)
        {
            var o = new SceneObject(name) { LocalPosition = at };
            if (rb is not null) o.AddComponent(rb);
            o.AddComponent(c);
            scene.AddRoot(o);
            return o;
        }

        Add("Ground", new Vector3(0, -0.5f, 0), new BoxCollider { size = new Vector3(400, 1, 400) });
        for (int i = 0; i < 500; i++)
        {
            var at = new Vector3(random.NextSingle() * 200 - 100, 1, random.NextSingle() * 200 - 100);
            Add($"Building{i}", at, new BoxCollider { size = new Vector3(2, 2, 2) }).Tag = "building";
        }
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(random.NextSingle() * 60 - 30, 1, random.NextSingle() * 60 - 30);
            Add($"Ring{i}", at, new BoxCollider { size = new Vector3(3, 3, 1), isTrigger = true }).AddComponent(new Listener());
        }
        for (int i = 0; i < 20; i++)
        {
            var rb = new RigidBody { mass = 1200 };
            // Cars start 3 m apart, from x -30 to 27, which leaves 1.2 m between neighbours; a
            // centre at 0.6 and a height of 1.2 rest them on the ground's top at y 0.
            var car = Add($"Car{i}", new Vector3(i * 3 - 30, 0.6f, 0), new BoxCollider { size = new Vector3(1.8f, 1.2f, 4) }, rb);
            car.Tag = "trafic";
            cars.Add(rb);
        }
        bus = Add("Bus", new Vector3(0, 1, 10), new BoxCollider { size = new Vector3(2.5f, 2, 10) }, new RigidBody { mass = 8000 });
        // In the world the zone starts out spanning z -2 to 6 (10 - 8, 4 either way), which takes
        // in the cars near x 0, whose boxes span z -2 to 2.
        var zone = new SceneObject("Zone") { LocalPosition = new Vector3(0, 0, -8) };
        zone.AddComponent(new BoxCollider { size = new Vector3(6, 2, 8), isTrigger = true });
        bus.Add(zone);
        bus.AddComponent(new Listener());
        for (int i = 0; i < probeDirections.Length; i++)
            probeDirections[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() * -0.3f, random.NextSingle() - 0.5f));
        for (int i = 0; i < 300; i++) Frame();

    }

    void Frame()
    {
        for (int i = 0; i < cars.Count; i++)
        {
            var v = cars[i].Velocity;
            // Only x is driven, between -5 and 5 with each car one radian ahead of the one before;
            // y and z keep what the physics made of them.
            cars[i].Velocity = new Vector3(MathF.Sin(i + runtime.Clock.FrameCount * 0.01f) * 5, v.Y, v.Z);
        }
        runtime.RunFrame(GameClock.FixedStep);
    }

    [Benchmark(Description = "one frame with one physics step")]
    public void Step() => Frame();

    [Benchmark(Description = "100 ray probes of 10 m ignoring the bus")]
    public int Probes()
    {
        int hits = 0;
        // The rays start at the bus's own centre, inside its box, so without the ignored object
        // they could meet the bus itself.
        var from = bus.Position;
        for (int i = 0; i < probeDirections.Length; i++)
            if (physics.Raycast(from, probeDirections[i], 10, bus, out _)) hits++;
        return hits;
    }
}

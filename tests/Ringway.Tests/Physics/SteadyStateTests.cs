/*
 * Checks that physics steps and traffic followers stop allocating memory once a scene has warmed
 * up. Each test builds a busy scene, runs it for a while so that first-time allocations are over,
 * then hands the same work to SteadyAllocation.Measure. That gives the bytes of a first run and of
 * the run after it, and the second figure must be zero. Each test also checks that the activity it
 * is about really took place, so an idle scene can't pass.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Navigation;
using Ringway.Tests.Navigation;
using Xunit;

namespace Ringway.Tests.Physics;

public class SteadyStateTests
{
    /// <summary>
    /// Adds contacts and overlap callbacks into one count without allocating, so the listener
    /// itself does not disturb the measurement.
    /// </summary>
    sealed class Counter : Script
    {
        public int Events;
        public override void OnContact(Contact contact) => Events++;
        public override void OnOverlapBegin(Collider other) => Events++;
        public override void OnOverlapStay(Collider other) => Events++;
        public override void OnOverlapEnd(Collider other) => Events++;
    }

    [Fact]
    public void Steps_allocate_nothing_once_the_scene_is_running()
    {
        var f = new PhysicsFixture();
        f.Ground().AddComponent(new Counter());
        var bay = f.BoxAt("Bay", new Vector3(0, 1, 0), new Vector3(8, 2, 8), trigger: true);
        var counter = bay.AddComponent(new Counter());
        for (int i = 0; i < 8; i++)
        {
            var car = f.BoxAt($"Car{i}", new Vector3(i * 1.5f - 6, 0.5f, 0), Vector3.One, body: true);
            car.AddComponent(new Counter());
            car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 1);
        }
        var bus = f.Object("Bus", new Vector3(0, 0.5f, 6));
        var rb = bus.AddComponent(new RigidBody());
        f.BoxAt("Shell", Vector3.Zero, new Vector3(2, 1, 3), parent: bus);
        f.BoxAt("Zone", new Vector3(0, 0, -3), new Vector3(2, 1, 2), trigger: true, parent: bus);
        var spinner = f.BoxAt("Spinner", new Vector3(5, 3, 5), Vector3.One, trigger: true);
        var world = f.Physics;

        // Forces are applied before the world steps, so each step has fresh input to work on. The
        // probe ignores the bus because it starts inside it.
        void Step()
        {
            // what scripts do each step: drive the bus, spin a ring, probe ahead
            rb.AddForce(new Vector3(0, 0, -20));
            rb.AddTorque(new Vector3(0, 0.5f, 0));
            spinner.RotateLocal(new Vector3(0, 3, 0));
            world.Raycast(bus.Position, bus.Forward, 30, bus, out _);
            world.Step(GameClock.FixedStep);
        }
        for (int i = 0; i < 200; i++) Step();
        var (first, steady) = SteadyAllocation.Measure(() => { for (int i = 0; i < 300; i++) Step(); });

        // Proves that overlap events were being delivered to the bay; zero bytes would mean little
        // if no callback ran.
        Assert.True(counter.Events > 300, $"the bay heard {counter.Events} events");
        Assert.True(steady == 0, $"the steps allocate: {first} B in 300, then {steady} B in the next 300");
    }

    [Fact]
    public void Traffic_cars_following_their_loops_allocate_nothing_also_while_holding_and_halted()
    {
        var t = new TrafficFixture();
        t.F.Ground();
        var routes = new[]
        {
            t.Route("A", new(0, 0), new(40, 0), new(40, -40), new(0, -40)),
            t.Route("B", new(60, 0), new(100, 0), new(100, -30), new(60, -30)),
        };
        var followers = new List<WaypointFollower>();
        for (int i = 0; i < 10; i++)
        {
            // Cars alternate between the loops, five on each. The integer division i / 2 spaces
            // them 7 apart, at 3, 10, 17, 24 and 31 along a first side 40 long, and the speeds are
            // 6, 7 or 8.
            var route = routes[i % 2];
            var first = route.GetChild(0).Position;
            var (_, follower, _) = t.Car($"Car{i}", route, first + new Vector3(3 + 7 * (i / 2), 0, 0), speed: 6 + i % 3);
            followers.Add(follower);
        }
        // the bus with its traffic zone stands across loop B: the cars there queue up behind it
        var bus = t.F.Object("Bus", new Vector3(100, 0, -15));
        bus.AddComponent(new RigidBody { useGravity = false });
        t.F.BoxAt("Shell", new Vector3(0, 1.95f, 0), new Vector3(2.5f, 2.7f, 11.2f), parent: bus);
        t.F.BoxAt("Zone", new Vector3(0, 1, -8), new Vector3(6, 2, 8), trigger: true, parent: bus);

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // now and then a car is halted and sent on again, as the traffic zone and the probes do
                var f = followers[i % followers.Count];
                if (i % 25 == 0) f.ChangeSpeed(0);
                else if (i % 25 == 12) f.ChangeSpeed(7);
                t.F.Steps(1);
            }
        }
        Frames(300);
        var (once, steady) = SteadyAllocation.Measure(() => Frames(500));

        // At least one car must still be holding at the end, which shows that the scene does make
        // cars wait.
        Assert.Contains(followers, f => f.IsHolding);
        Assert.True(steady == 0, $"the followers allocate: {once} B in 500 frames, then {steady} B in the next 500");
    }
}

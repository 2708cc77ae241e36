using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Navigation;
using Xunit;

namespace Ringway.Tests.Parking;

public class TrafficZoneTests
{
    /// <summary>Two cars drive into the bus's traffic zone one after another and out again: each halts on the way
    /// in, and both resume at the speed the second had when it came in (one remembered speed for all).</summary>
    [Theory]
    [InlineData(7f, 5f)]
    [InlineData(5f, 7f)]
    [InlineData(7f, 0f)]     // the second was already halted: both stay halted
    public void Cars_in_the_zone_halt_and_resume_at_the_speed_remembered_last(float speedA, float speedB)
    {
        var f = new ParkingFixture(new Vector3(0, 0, 0), zone: true);
        var a = Car(f, speedA, "CarA");
        var b = Car(f, speedB, "CarB");
        f.RunFrames(3);
        Assert.Equal((speedA, speedB), (a.speed, b.speed));

        In(a.Owner, x: 2);                   // both within the zone ahead of the bus's nose
        f.RunFrames(3);
        Assert.Equal(0, a.speed);
        In(b.Owner, x: -2);
        f.RunFrames(3);
        Assert.Equal((0f, 0f), (a.speed, b.speed));

        a.Owner.Position = new Vector3(50, 0, 0);
        f.RunFrames(3);
        Assert.Equal((speedB, 0f), (a.speed, b.speed));
        b.Owner.Position = new Vector3(-50, 0, 0);
        f.RunFrames(3);
        Assert.Equal((speedB, speedB), (a.speed, b.speed));
    }

    [Fact]
    public void Other_objects_in_the_zone_are_left_alone()
    {
        var f = new ParkingFixture(new Vector3(0, 0, 0), zone: true);
        var van = Car(f, 6, "Van", tag: "Untagged");
        f.RunFrames(2);
        In(van.Owner, x: 0);
        f.RunFrames(5);
        Assert.Equal(6, van.speed);
    }

    static void In(SceneObject car, float x) => car.Position = new Vector3(x, 0, -18);

    /// <summary>A traffic car without its probes, waiting 50 units off.</summary>
    static NavAgent Car(ParkingFixture f, float speed, string name, string tag = "trafic")
    {
        var car = new SceneObject(name) { Tag = tag, LocalPosition = new Vector3(0, 0, 80) };
        car.AddComponent(new RigidBody { isKinematic = true, useGravity = false });
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.5f, 4.5f), center = new Vector3(0, 0.9f, 0) });
        var agent = car.AddComponent(new NavAgent { speed = speed });
        car.AddComponent(new WaypointFollower());
        f.Scene.AddRoot(car);
        return agent;
    }
}

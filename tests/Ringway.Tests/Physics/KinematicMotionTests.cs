using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Physics;

/// <summary>A kinematic body that a script drives meets dynamic bodies at the speed it is driven at.</summary>
public class KinematicMotionTests
{
    /// <summary>Moves its object along -Z by a set distance each physics step (a traffic car on a straight).</summary>
    sealed class Driver : Script
    {
        public float perStep;
        public override void OnPhysicsStep() => Owner.Position += new Vector3(0, 0, -perStep);
    }

    /// <summary>A 6 t bus (no gravity, no drag) at 20 m/s runs into the back of a car that a script moves along at
    /// the given speed: it is carried on at the car's speed, not stopped dead (only a car standing still stops it),
    /// resting against the car's back instead of sinking into it, and the car stays exactly where the script puts it.</summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(3f)]
    [InlineData(0f)]
    public void A_bus_running_into_a_driven_car_goes_on_at_the_car_s_speed(float carSpeed)
    {
        var f = new PhysicsFixture();
        var car = f.BoxAt("Car", new Vector3(0, 1, 0), new Vector3(2, 2, 4), body: true);
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        car.AddComponent(new Driver { perStep = carSpeed * GameClock.FixedStep });
        var bus = f.BoxAt("Bus", new Vector3(0, 1, 12), new Vector3(2.5f, 2.7f, 11), body: true);
        var rb = bus.GetComponent<RigidBody>()!;
        (rb.mass, rb.useGravity, rb.linearDamping, rb.angularDamping) = (6000, false, 0, 0);
        rb.Velocity = new Vector3(0, 0, -20);

        f.Steps(50); // the bus reaches the car after some 0.3 s

        Assert.Equal(-carSpeed, rb.Velocity.Z, 0.5f);
        float sunk = car.Position.Z + 2 - (bus.Position.Z - 5.5f);
        Assert.True(sunk < 0.02f, $"the bus sank {sunk:0.000} m into the car");
        Assert.Equal(-carSpeed * GameClock.FixedStep * 50, car.Position.Z, 3);
        Assert.Equal(Vector3.Zero, car.GetComponent<RigidBody>()!.Velocity); // reads as still, as a kinematic body does
    }

    [Fact]
    public void A_car_put_down_somewhere_else_in_one_step_lends_no_speed_to_what_it_lands_against()
    {
        var f = new PhysicsFixture();
        var car = f.BoxAt("Car", new Vector3(0, 1, 0), new Vector3(2, 2, 4), body: true);
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        var box = f.BoxAt("Crate", new Vector3(0, 1, -33.5f), new Vector3(2, 2, 2), body: true);
        var rb = box.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        f.Steps(2);

        car.Position = new Vector3(0, 1, -30); // 30 m in one step: a placement, its front 0.5 m into the crate
        f.Steps(1);

        Assert.True(rb.Velocity.Length() < 5, $"the crate was flung at {rb.Velocity}");
    }
}

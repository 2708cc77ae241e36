using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Physics;

/// <summary>The box probe a traffic car asks before it moves: is this place free of the kinds of collider asked for?</summary>
public class BoxProbeTests
{
    /// <summary>A 2 x 2 x 4 box probe turned 90° about Y (so 4 m along X) at x = probeX, against a scene of a dynamic
    /// bus (x 6..16), a kinematic car (x -6..-2), a trigger volume (x -12..-8) and a fixed wall (x 18..19), all 2 m high.</summary>
    [Theory]
    [InlineData(11f, RayTargets.Bodies, "Bus")]       // well inside the bus
    [InlineData(4.05f, RayTargets.Bodies, "Bus")]     // its end 0.05 m into the bus
    [InlineData(3.9f, RayTargets.Bodies, null)]       // its end 0.1 m short of it
    [InlineData(-4f, RayTargets.Bodies, "Car")]
    [InlineData(-10f, RayTargets.Bodies, null)]       // triggers are not bodies
    [InlineData(-10f, RayTargets.Triggers, "Zone")]
    [InlineData(17.5f, RayTargets.Bodies, "Bus")]     // spans the bus's end and the wall: only the body counts
    [InlineData(17.5f, RayTargets.Fixed, "Wall")]
    [InlineData(17.5f, RayTargets.All, "Bus")]        // both: the one that joined first
    [InlineData(40f, RayTargets.All, null)]
    public void Box_probe_finds_the_first_collider_of_the_kinds_asked_for_that_it_overlaps(float probeX, RayTargets targets, string? found)
    {
        var f = new PhysicsFixture();
        var bus = f.BoxAt("Bus", new Vector3(11, 1, 0), new Vector3(10, 2, 2.5f), body: true);
        bus.GetComponent<RigidBody>()!.useGravity = false;
        f.BoxAt("Car", new Vector3(-4, 1, 0), new Vector3(4, 2, 2), body: true).GetComponent<RigidBody>()!.IsKinematic = true;
        f.BoxAt("Zone", new Vector3(-10, 1, 0), new Vector3(4, 2, 4), trigger: true);
        f.BoxAt("Wall", new Vector3(18.5f, 1, 0), new Vector3(1, 2, 6));
        f.Steps(1);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        bool hit = f.Physics.CheckBox(new Vector3(probeX, 1, 0), new Vector3(1, 1, 2), turn, null, targets, out var c);

        Assert.Equal(found is not null, hit);
        Assert.Equal(found, c?.Owner.Name);
    }

    [Fact]
    public void Box_probe_passes_through_the_body_it_is_told_to_and_sees_objects_where_scripts_just_put_them()
    {
        var f = new PhysicsFixture();
        var car = f.BoxAt("Car", new Vector3(0, 1, 0), new Vector3(2, 2, 4), body: true);
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        var other = f.BoxAt("Other", new Vector3(0, 1, -30), new Vector3(2, 2, 4), body: true);
        other.GetComponent<RigidBody>()!.IsKinematic = true;
        f.Steps(1);
        var ahead = new Vector3(0, 1, -4);
        var half = new Vector3(1, 1, 2);

        Assert.True(f.Physics.CheckBox(Vector3.UnitY, half, Quaternion.Identity, null, RayTargets.Bodies, out _));
        Assert.False(f.Physics.CheckBox(Vector3.UnitY, half, Quaternion.Identity, car, RayTargets.Bodies, out _));
        Assert.False(f.Physics.CheckBox(ahead, half, Quaternion.Identity, car, RayTargets.Bodies, out _));
        other.Position = new Vector3(0, 0.5f, -7); // moved between steps: its box now reaches z -5
        Assert.True(f.Physics.CheckBox(ahead, half, Quaternion.Identity, car, RayTargets.Bodies, out var c));
        Assert.Same(other, c!.Owner);
    }
}

/*
 * Checks how a RigidBody moves its object and how script changes to the object, the body or its
 * colliders act on the simulation. Tests build a scene with PhysicsFixture, change something
 * between steps, run a number of 0.02 s steps and compare the result with values worked out by
 * hand. Gravity and damping are switched off where they would disturb such a value. Some tests
 * change a body while it is disabled, inactive or left over from a discarded scene, since its
 * members must stay usable there.
 */
using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void Dynamic_body_falls_under_gravity_and_moves_its_object()
    {
        var f = new PhysicsFixture();
        var ball = f.SphereAt("Ball", new Vector3(0, 100, 0), 0.5f, body: true);
        var rb = ball.GetComponent<RigidBody>()!;
        // Damping would slow the fall and spoil the exact speed expected below.
        rb.linearDamping = 0;
        f.Steps(50);

        // the solver adds gravity one step late: after n steps from rest the speed is g·(n−1)·dt
        Assert.Equal(-9.81f * 49 * 0.02f, rb.Velocity.Y, 3);
        // The drop after 50 steps is about 4.8 m, leaving the ball near y 95.2.
        Assert.True(ball.Position.Y < 96f && ball.Position.Y > 94f, $"y {ball.Position.Y}");
    }

    [Fact]
    public void Body_jumps_to_where_a_script_puts_its_object_and_keeps_its_velocity()
    {
        var f = new PhysicsFixture();
        var car = f.BoxAt("Car", Vector3.Zero, Vector3.One, body: true);
        var rb = car.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Steps(10);
        car.Position = new Vector3(50, 0, 0);
        car.EulerAngles = new Vector3(0, 90, 0);
        f.Steps(1);

        // The jump replaces the 0.2 m travelled so far, and the step then adds 1 m/s × 0.02 s. A
        // body that ignored the script would be at 0.22.
        Assert.Equal(50.02f, car.Position.X, 3);
        Assert.Equal(90f, car.EulerAngles.Y, 2);
        Assert.Equal(1f, rb.Velocity.X, 3);
        // The collider must have jumped too, not only the object.
        Assert.True(f.Physics.Raycast(new Vector3(50, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(car, hit.Body);
    }

    [Fact]
    public void Body_whose_collider_is_off_its_origin_rests_on_that_collider_without_tipping()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var bus = f.Object("Bus", new Vector3(0, 1, 0));
        bus.AddComponent(new RigidBody());
        // The box covers x 2 to 4, beside the object's origin. If the mass were taken to sit at
        // the origin, nothing would support it there and the bus would tip over.
        bus.AddComponent(new BoxCollider { size = new Vector3(2, 1, 4), center = new Vector3(3, 0, 0) });
        f.Steps(200);

        // The box is 1 m high and centred on the object's height, so it rests with the origin at
        // 0.5.
        Assert.Equal(0.5f, bus.Position.Y, 1);
        Assert.Equal(0f, bus.Position.X, 2);
        Assert.True(Quaternion.Dot(bus.Rotation, Quaternion.Identity) > 0.9999f, $"rotation {bus.EulerAngles}");
    }

    [Fact]
    public void Force_and_torque_act_in_the_next_step_only()
    {
        var f = new PhysicsFixture();
        var box = f.BoxAt("Box", Vector3.Zero, Vector3.One, body: true);
        var rb = box.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        rb.mass = 2;
        rb.angularDamping = 0;
        f.Steps(1);

        rb.AddForce(new Vector3(100, 0, 0));
        rb.AddTorque(new Vector3(0, 1, 0));
        f.Steps(1);
        // 100 N on 2 kg for 0.02 s; a 2 kg unit cube has inertia 2/6 about each axis
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.Equal(0.02f * 3f, rb.AngularVelocity.Y, 4);
        // No new force is added here; one that stayed in effect would bring another 1 m/s with
        // each step.
        f.Steps(5);
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.Equal(0.06f, rb.AngularVelocity.Y, 4);

        // a script that keeps pushing while the body is switched off pushes nothing: no step took the force
        rb.Enabled = false;
        // If these pushes were saved up, the 100 forces along X alone would add 100 m/s when the
        // body comes back.
        for (int i = 0; i < 100; i++)
        {
            rb.AddForce(new Vector3(100, 0, 0));
            rb.AddTorque(new Vector3(0, 1, 0));
            rb.AddForceAtPosition(new Vector3(0, 0, 100), box.Position + Vector3.UnitX);
            f.Steps(1);
        }
        rb.Enabled = true;
        f.Steps(1);
        // The velocities from before the switch are gone as well: the body starts again from rest.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void Force_off_the_centre_of_mass_pushes_and_turns_and_point_velocity_adds_the_turn()
    {
        var f = new PhysicsFixture();
        var bar = f.Object("Bar", Vector3.Zero);
        var rb = bar.AddComponent(new RigidBody { useGravity = false, angularDamping = 0 });
        // the collider sits 2 m to the side of the object's origin: that is where the mass is
        bar.AddComponent(new BoxCollider { size = Vector3.One, center = new Vector3(2, 0, 0) });
        f.Steps(1);
        // The mass centre follows the collider's offset and not the object's origin, which stays
        // at zero.
        Assert.Equal(new Vector3(2, 0, 0), rb.WorldCenterOfMass);

        // 10 N along −Z, 0.5 m to the +X side of the centre: 5 N m about +Y (right-hand rule)
        rb.AddForceAtPosition(new Vector3(0, 0, -10), new Vector3(2.5f, 0, 0));
        f.Steps(1);
        // The body weighs 1 kg by default, so 10 N for 0.02 s gives 0.2 m/s, the same as if the
        // force had gone through the centre.
        Assert.Equal(-0.2f, rb.Velocity.Z, 4);
        Assert.Equal(0.6f, rb.AngularVelocity.Y, 4); // 5 N m × 0.02 s ÷ (1/6 kg m²)
        var tip = rb.GetPointVelocity(new Vector3(3, 0, 0));
        // The point is 1 m to the +X side of the centre, where a turn of 0.6 rad/s about +Y moves
        // it at 0.6 m/s along -Z, on top of the body's own 0.2.
        Assert.Equal(-0.2f - 0.6f, tip.Z, 3);
    }

    [Fact]
    public void Velocities_set_before_the_scene_starts_apply_once_the_body_is_live()
    {
        var f = new PhysicsFixture();
        var car = new SceneObject("Car");
        var rb = car.AddComponent(new RigidBody { useGravity = false });
        car.AddComponent(new BoxCollider());
        // The object is not in a scene yet, so these values have to be kept until AddRoot brings
        // the body into the world.
        rb.Velocity = new Vector3(0, 0, -4);
        rb.AngularVelocity = new Vector3(0, 1, 0);
        // a direction made from a zero vector is not a velocity: it is ignored here as on a live body
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AngularVelocity = new Vector3(0, float.PositiveInfinity, 0);
        f.Scene.AddRoot(car);
        f.Steps(50);
        // 50 steps are 1 s, so the object has moved by the valid velocity of 4 m/s. The later
        // write with NaN in X was dropped whole, leaving the earlier Z in place.
        Assert.Equal(-4f, car.Position.Z, 2);
        Assert.Equal(-4f, rb.Velocity.Z, 3);
        // The range leaves room for angular damping, which is at its default here.
        Assert.InRange(rb.AngularVelocity.Y, 0.9f, 1f);
        Assert.True(float.IsFinite(car.Position.X) && float.IsFinite(car.Rotation.W), $"pose {car.Position} {car.Rotation}");
    }

    [Fact]
    public void Kinematic_switch_stops_the_body_then_lets_it_fall_again()
    {
        var f = new PhysicsFixture();
        var car = f.BoxAt("Car", new Vector3(0, 50, 0), Vector3.One, body: true);
        var rb = car.GetComponent<RigidBody>()!;
        f.Steps(20);
        Assert.True(rb.Velocity.Y < -3f);

        rb.IsKinematic = true;
        // The property and the public field must agree, as code may set either the field before
        // the body is live or the property later.
        Assert.True(rb.isKinematic);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        float held = car.Position.Y;
        f.Steps(30);
        // Compared without tolerance: a held body must not drift at all.
        Assert.Equal(held, car.Position.Y);

        // a kinematic body moves only as its object is moved: velocities are ignored (and read 0), and so are
        // gravity and forces
        rb.Velocity = new Vector3(2, 0, 0);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        rb.AddForce(new Vector3(0, 1000, 0));
        f.Steps(50);
        Assert.Equal(new Vector3(0, held, 0), car.Position);
        Assert.Equal(Quaternion.Identity, car.Rotation);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (rb.Velocity, rb.AngularVelocity));
        for (int i = 1; i <= 50; i++)
        {
            // This carries the car at 2 m/s for 1 s. The velocity checked below still reads zero,
            // because a pose set by a script does not count as velocity.
            car.Position = new Vector3(0.04f * i, held, 0);
            f.Steps(1);
        }
        Assert.Equal(2f, car.Position.X, 4);
        Assert.Equal(held, car.Position.Y, 4);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // let go, it falls from rest: nothing of what was written while it was kinematic comes back
        rb.IsKinematic = false;
        f.Steps(1);
        Assert.Equal(0f, rb.Velocity.X, 4);
        // One step of gravity adds at most 0.196 m/s. A lower value would mean that the speed of
        // the earlier fall had come back.
        Assert.InRange(rb.Velocity.Y, -0.25f, 0f);
        f.Steps(20);
        Assert.True(car.Position.Y < held - 0.5f, $"y {car.Position.Y} after release from {held}");
        // Had the carrying speed of 2 m/s been kept, the car would have slid about 0.8 m further
        // in these 21 steps.
        Assert.Equal(2f, car.Position.X, 4);
    }

    [Fact]
    public void Body_made_kinematic_outside_the_world_joins_still()
    {
        var f = new PhysicsFixture();
        var car = f.Object("Car", Vector3.Zero);
        // Inactive from here on, so the velocity and the kinematic switch are set while the body
        // is outside the world.
        car.SetActive(false);
        var rb = car.AddComponent(new RigidBody { useGravity = false });
        car.AddComponent(new BoxCollider());
        rb.Velocity = new Vector3(0, 0, -4);
        rb.IsKinematic = true;
        // Written once before and once after the switch: the first value must be cleared by it and
        // the second ignored.
        rb.Velocity = new Vector3(0, 0, -4);
        car.SetActive(true);
        f.Steps(10);
        Assert.Equal(Vector3.Zero, car.Position);
        rb.IsKinematic = false;
        f.Steps(10);
        // A velocity that survived would show here, as 10 steps at 4 m/s move the car 0.8 m.
        Assert.Equal(Vector3.Zero, car.Position);
    }

    [Fact]
    public void Kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var plough = f.BoxAt("Plough", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3), body: true);
        var prb = plough.GetComponent<RigidBody>()!;
        prb.IsKinematic = true;
        var crate = f.BoxAt("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        for (int i = 1; i <= 150; i++)
        {
            // The plough moves 6 m in all. Its front face starts at x -2.5 and reaches the crate's
            // near face at -0.5 after about 50 steps.
            plough.Position = new Vector3(-3 + 0.04f * i, 0.5f, 0);
            f.Steps(1);
        }
        Assert.Equal(3f, plough.Position.X, 2);
        // The plough's front ends at x 3.5, so a crate that was pushed all the way has its centre
        // near 4; the limit leaves some slack.
        Assert.True(crate.Position.X > 3.4f, $"crate at {crate.Position.X}");
    }

    [Fact]
    public void Collider_added_below_a_body_joins_it_and_leaves_with_it()
    {
        var f = new PhysicsFixture();
        var bus = f.Object("Bus", new Vector3(0, 0, 0));
        var rb = bus.AddComponent(new RigidBody { useGravity = false });
        var roof = f.BoxAt("Roof", new Vector3(0, 2, 0), Vector3.One, parent: bus);
        rb.Velocity = new Vector3(1, 0, 0);
        f.Steps(50);
        Assert.Equal(1f, roof.Position.X, 2);
        // The child's collider belongs to the bus's body and adds none of its own.
        Assert.Equal(1, f.Physics.BodyCount);

        // a disabled body leaves its collider behind as a fixed one
        rb.Enabled = false;
        // The count stays at 1 because the collider left behind as a fixed one is counted too. No
        // step runs between these changes and the probes, so they take effect at once.
        Assert.Equal(1, f.Physics.BodyCount);
        Assert.True(f.Physics.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(roof, hit.Body);
        rb.Enabled = true;
        Assert.True(f.Physics.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, 20, out hit));
        // The collider is back under the bus and no longer stands for itself.
        Assert.Same(bus, hit.Body);
    }

    [Fact]
    public void Mass_that_is_not_positive_is_reported_once_and_the_body_weighs_one_kilogram()
    {
        var f = new PhysicsFixture();
        var box = f.BoxAt("Box", Vector3.Zero, Vector3.One, body: true);
        var rb = box.GetComponent<RigidBody>()!;
        rb.mass = -3;
        rb.useGravity = false;
        f.Steps(5);
        rb.AddForce(new Vector3(50, 0, 0));
        f.Steps(5);
        // 50 N for 0.02 s gives 1 m/s only for a mass of 1 kg.
        Assert.Equal(1f, rb.Velocity.X, 3);
        // The body lives through ten steps with the bad mass, yet the whole log holds one entry.
        var warning = Assert.Single(f.LogLines());
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal("Box RigidBody: mass -3 is not a positive number; the body weighs 1 kg", warning.Text);
    }

    [Fact]
    public void Scene_discard_leaves_old_bodies_harmless()
    {
        var f = new PhysicsFixture();
        var box = f.BoxAt("Box", Vector3.Zero, Vector3.One, body: true);
        var rb = box.GetComponent<RigidBody>()!;
        f.Steps(3);
        // Kept to query the old world after the new scene has replaced it, where the box must no
        // longer be found.
        var old = f.Physics;
        f.Runtime.NewEmptyScene();
        Assert.False(old.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out _));
        rb.Velocity = Vector3.One;
        // With no live world behind it, the body still stores its velocity, and the kinematic
        // switch still clears it.
        Assert.Equal(Vector3.One, rb.Velocity);
        rb.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // The runtime must go on running frames after the old body was touched.
        f.Runtime.RunFrame(0.02f);
    }

    public enum Change { MoveChildInBody, TurnChildInBody, ScaleChildInBody, ScaleFixedCollider, MoveFixedColliderParent }

    /// <summary>
    /// The last two numbers say where to probe and the top expected there. Turned on its side, the
    /// post is 1 m high and lifted to y 3, so its top is at 3.5. Scaled by 5/3 it is 5 m tall, so
    /// its top is at 2.5. Moved cases keep 1.5 but at x 4.
    /// </summary>
    [Theory]
    [InlineData(Change.MoveChildInBody, 4f, 1.5f)]
    [InlineData(Change.TurnChildInBody, 0f, 3.5f)]
    [InlineData(Change.ScaleChildInBody, 0f, 2.5f)]
    [InlineData(Change.ScaleFixedCollider, 0f, 2.5f)]
    [InlineData(Change.MoveFixedColliderParent, 4f, 1.5f)]
    public void Collider_follows_script_changes_to_its_object_pose_and_scale(Change change, float x, float top)
    {
        // a 1 x 3 x 1 post standing on its centre at y 0: a probe from above finds its top at y 1.5
        var f = new PhysicsFixture();
        var holder = f.Object("Holder", Vector3.Zero);
        // The other two cases leave the holder without a body, so the post is a fixed collider.
        bool inBody = change is Change.MoveChildInBody or Change.TurnChildInBody or Change.ScaleChildInBody;
        if (inBody) holder.AddComponent(new RigidBody { useGravity = false });
        var post = f.BoxAt("Post", Vector3.Zero, new Vector3(1, 3, 1), parent: holder);
        f.Steps(2);
        Assert.True(f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var before));
        Assert.Equal(1.5f, before.Point.Y, 3);

        switch (change)
        {
            case Change.MoveChildInBody: post.LocalPosition = new Vector3(4, 0, 0); break;
            case Change.TurnChildInBody: post.LocalEulerAngles = new Vector3(0, 0, 90); post.LocalPosition = new Vector3(0, 3, 0); break;
            case Change.ScaleChildInBody: post.LocalScale = new Vector3(1, 5f / 3f, 1); break;
            case Change.ScaleFixedCollider: post.LocalScale = new Vector3(1, 5f / 3f, 1); break;
            default: holder.Position = new Vector3(4, 0, 0); break;
        }
        f.Steps(1);
        Assert.True(f.Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, 20, out var after));
        Assert.Same(post, after.ColliderObject);
        Assert.Equal(top, after.Point.Y, 3);
        // Moving, turning or scaling the child shifts the body's mass centre, but that must not
        // move the object that carries the body.
        if (inBody) Assert.Equal(Vector3.Zero, holder.Position);
    }
}

/*
 * Fires rays into small physics worlds and checks what a hit reports: the collider, its object,
 * the object carrying its body, and the distance, point and normal. The tests build a fresh
 * PhysicsFixture, several of them through Street, and compare hits with figures worked out from
 * box positions and half sizes. Moving or resizing anything in Street therefore changes expected
 * numbers in several tests. Many probes run with no physics step before them, so a collider has to
 * be visible to rays as soon as it is added. Some theory rows are named by text that the test body
 * matches on, so row and match must be renamed together.
 */
using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Physics;

public class RaycastTests
{
    /// <summary>A bus (tagged "Player", with a rigid body) whose collider sits on a child, in front of a fixed wall.</summary>
    static (PhysicsFixture f, SceneObject bus, SceneObject shell, SceneObject wall) Street()
    {
        // The shell sits at the bus's origin, so its box is centred on (0, 1, -5) with half sizes
        // 1, 1, 2 and its near face is at z = -3. The wall is 1 deep at z = -20, which puts its
        // near face at z = -19.5. The distances expected below are measured to these two faces.
        var f = new PhysicsFixture();
        var bus = f.Object("Bus", new Vector3(0, 1, -5));
        bus.Tag = "Player";
        bus.AddComponent(new RigidBody { useGravity = false });
        var shell = f.BoxAt("Shell", Vector3.Zero, new Vector3(2, 2, 4), parent: bus);
        shell.Tag = "door";
        var wall = f.BoxAt("Wall", new Vector3(0, 1, -20), new Vector3(10, 4, 1));
        wall.Tag = "building";
        return (f, bus, shell, wall);
    }

    [Fact]
    public void Probe_reports_the_collider_object_and_the_object_carrying_its_body()
    {
        var (f, bus, shell, _) = Street();
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 5), new Vector3(0, 0, -1), 50, out var hit));

        // The collider and its object belong to the shell, while the body is found on the parent
        // bus. The tags differ on purpose: Tag reads "door" from the shell and Body.Tag reads
        // "Player" from the bus, so mixing the two up fails here.
        Assert.Same(shell.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(shell, hit.ColliderObject);
        Assert.Same(bus, hit.Body);
        Assert.Equal("door", hit.Tag);
        Assert.Same(bus, hit.Parent);
        Assert.Equal("Player", hit.Body.Tag);
        // From z = 5 to the shell's near face at z = -3 is 8.
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, -3), hit.Point, new Vec3Near(1e-3f));
        Assert.Equal(Vector3.UnitZ, hit.Normal, new Vec3Near(1e-3f));
    }

    [Fact]
    public void Probe_of_a_collider_without_body_reports_its_own_object_as_body()
    {
        var (f, _, _, wall) = Street();
        // At x = 3 the ray passes beside the bus, whose half width is 1, and still meets the wall,
        // whose half width is 5.
        Assert.True(f.Physics.Raycast(new Vector3(3, 1, 0), new Vector3(0, 0, -1), 50, out var hit));
        Assert.Same(wall, hit.ColliderObject);
        // Body is filled in even when no rigid body exists, whereas Parent stays null because the
        // wall has no parent object.
        Assert.Same(wall, hit.Body);
        Assert.Null(hit.Parent);
    }

    [Fact]
    public void Probe_ignoring_a_body_passes_through_it_to_what_lies_behind()
    {
        var (f, bus, _, wall) = Street();
        // The direction has length 3 here, yet the distance must still come out in world units: 5
        // + 19.5 = 24.5. A result scaled by the direction's length would fail.
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 5), new Vector3(0, 0, -3), 50, bus, out var hit));
        Assert.Same(wall, hit.Body);
        Assert.Equal(24.5f, hit.Distance, 3);
    }

    [Fact]
    public void Probe_sees_trigger_volumes_and_passes_out_of_a_collider_that_holds_its_origin()
    {
        var (f, bus, _, _) = Street();
        // The ring's near face is at z = 0.25, ahead of the bus at z = -3, so a probe that skipped
        // triggers would report the shell instead.
        f.BoxAt("Ring", new Vector3(0, 1, 0), new Vector3(4, 4, 0.5f), trigger: true);
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 5), new Vector3(0, 0, -1), 50, out var first));
        Assert.Equal("Ring", first.ColliderObject.Name);

        // from inside the bus, looking ahead, the first thing is the wall
        Assert.True(f.Physics.Raycast(bus.Position, new Vector3(0, 0, -1), 50, out var ahead));
        Assert.Equal("Wall", ahead.ColliderObject.Name);
    }

    /// <summary>From behind, along -Z: a ring (trigger), then the bus (body), then the wall (fixed).</summary>
    [Theory]
    [InlineData(RayTargets.All, "Ring")]
    [InlineData(RayTargets.Solid, "Shell")]
    [InlineData(RayTargets.Bodies, "Shell")]
    [InlineData(RayTargets.Fixed, "Wall")]
    [InlineData(RayTargets.Triggers | RayTargets.Fixed, "Ring")]
    public void Probe_sees_only_the_kinds_of_collider_asked_for(RayTargets targets, string first)
    {
        var (f, _, _, _) = Street();
        f.BoxAt("Ring", new Vector3(0, 1, 0), new Vector3(4, 4, 0.5f), trigger: true);
        // The three objects stand in line, so the name of the first hit shows which kinds were
        // skipped. With Fixed, for example, the ray passes both the ring and the shell and ends at
        // the wall.
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 5), new Vector3(0, 0, -1), 50, null, targets, out var hit));
        Assert.Equal(first, hit.ColliderObject.Name);
        // An empty set of targets matches no collider, even with three of them in the ray's path.
        Assert.False(f.Physics.Raycast(new Vector3(0, 1, 5), new Vector3(0, 0, -1), 50, null, default(RayTargets), out _));
    }

    [Fact]
    public void Probe_follows_objects_that_bodies_and_scripts_move()
    {
        var (f, bus, _, wall) = Street();
        bus.GetComponent<RigidBody>()!.Velocity = new Vector3(10, 0, 0);
        wall.Position = new Vector3(0, 1, -30);
        f.Steps(50); // 1 s: the bus is 10 m to the side

        // The bus is 1 to either side of x = 10 by now, which leaves x = 0 clear. The wall's near
        // face moved to z = -29.5, hence 5 + 29.5 = 34.5.
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 5), new Vector3(0, 0, -1), 100, out var hit));
        Assert.Same(wall, hit.Body);
        Assert.Equal(34.5f, hit.Distance, 3);
        Assert.True(f.Physics.Raycast(new Vector3(10, 1, 5), new Vector3(0, 0, -1), 100, out var busHit));
        Assert.Same(bus, busHit.Body);
    }

    /// <summary>What a script moves between two physics steps, and how: the collider must be probed at its
    /// object's new place in the same frame, before any step.</summary>
    public static TheoryData<string> Movers => new()
    {
        "dynamic body", "kinematic body", "fixed collider", "collider on a child of a body",
        "fixed collider under a moving parent", "body under a moving parent", "fixed collider scaled",
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Probe_between_steps_sees_a_collider_at_its_object_new_pose(string mover)
    {
        var f = new PhysicsFixture();
        var holder = f.Object("Holder", Vector3.Zero);
        // The mover's text steers the setup: a name ending in "parent" hangs the box under the
        // holder, and one containing "body" gives it a rigid body. The child case contains "body"
        // too, so it is excluded below and builds its own pair of objects.
        var box = f.Object("Box", new Vector3(0, 1, -10), parent: mover.EndsWith("parent") ? holder : null);
        if (mover.Contains("body") && mover != "collider on a child of a body")
            box.AddComponent(new RigidBody { useGravity = false, isKinematic = mover == "kinematic body" });
        // shape is the object that carries the collider, and it is what the hit must name. It
        // differs from box in the child case alone.
        var shape = box;
        if (mover == "collider on a child of a body")
        {
            box.AddComponent(new RigidBody { useGravity = false });
            shape = f.Object("Shell", Vector3.Zero, parent: box);
        }
        shape.AddComponent(new BoxCollider { size = new Vector3(2, 2, 2) });
        // These steps let the world take up the first pose, so the later probes test a change of
        // pose and not a first placement.
        f.Steps(3);
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 5), -Vector3.UnitZ, 50, out var before));
        // The near face of the 2 deep box is at z = -9, and 5 + 9 = 14.
        Assert.Equal(14f, before.Distance, 3);
        long steps = f.Physics.StepCount;

        // 12 m to the side, as a script does between two steps
        switch (mover)
        {
            case "collider on a child of a body": shape.LocalPosition = new Vector3(12, 0, 0); break;
            case "fixed collider under a moving parent" or "body under a moving parent": holder.Position = new Vector3(12, 0, 0); break;
            // Scaling z by 3 makes the half depth 3, so the near face moves from z = -9 to z = -7
            // and the distance drops from 14 to 12.
            case "fixed collider scaled": box.LocalScale = new Vector3(1, 1, 3); break;
            default: box.Position = new Vector3(12, 1, -10); break;
        }

        // Neither the move nor the probes so far may have run a step; otherwise the checks below
        // would prove nothing about the time between steps.
        Assert.Equal(steps, f.Physics.StepCount);
        if (mover == "fixed collider scaled")
        {
            // three times as deep: its near face came 2 m closer
            Assert.True(f.Physics.Raycast(new Vector3(0, 1, 5), -Vector3.UnitZ, 50, out var deeper));
            Assert.Equal(12f, deeper.Distance, 3);
            return;
        }
        // The old place must be empty as well, which catches a collider that is still probed at
        // its former pose.
        Assert.False(f.Physics.Raycast(new Vector3(0, 1, 5), -Vector3.UnitZ, 50, out _));
        Assert.True(f.Physics.Raycast(new Vector3(12, 1, 5), -Vector3.UnitZ, 50, out var after));
        Assert.Same(shape, after.ColliderObject);
        Assert.Equal(14f, after.Distance, 3);

        // and the step that follows keeps it there
        f.Steps(1);
        Assert.True(f.Physics.Raycast(new Vector3(12, 1, 5), -Vector3.UnitZ, 50, out var stepped));
        Assert.Equal(14f, stepped.Distance, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 50f)]      // no direction
    [InlineData(0f, 0f, -1f, 0f)]      // no length
    [InlineData(0f, 0f, -1f, -5f)]     // negative length
    [InlineData(float.NaN, 0f, -1f, 50f)]
    [InlineData(0f, 0f, -1f, float.NaN)]
    [InlineData(0f, 0f, -1f, 7.5f)]    // stops short of the bus
    [InlineData(0f, 0f, 1f, 50f)]      // looks away
    public void Probe_that_reaches_nothing_reports_no_hit(float dx, float dy, float dz, float distance)
    {
        var (f, _, _, _) = Street();
        // The shell is 8 away, so the 7.5 row ends half a unit short. Zero, negative and NaN input
        // must give a plain miss, not an exception, and leave the hit without a collider.
        Assert.False(f.Physics.Raycast(new Vector3(0, 1, 5), new Vector3(dx, dy, dz), distance, out var hit));
        Assert.Null(hit.Collider);
    }

    /// <summary>
    /// Tops follow from centre plus half height, times the y scale: (0.5 + 1) x 3 = 4.5 for the
    /// tall box. The sphere's radius grows with the x scale, 0.5 x 2 = 1, though y is unscaled. A
    /// capsule shorter than its own diameter, radius 1 and height 1, reaches its radius.
    /// </summary>
    public static TheoryData<string, Vector3, float> Shapes => new()
    {
        // shape, object scale, expected top of the shape above the object's origin
        { "box 1x2x1 centre +0.5", Vector3.One, 1.5f },
        { "box 1x2x1 centre +0.5", new Vector3(1, 3, 1), 4.5f },
        { "sphere r 0.5", new Vector3(2, 1, 1), 1f },
        { "capsule r 0.5 h 3", Vector3.One, 1.5f },
        { "capsule r 0.5 h 3", new Vector3(1, 2, 1), 3f },
        { "capsule r 1 h 1", Vector3.One, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Collider_shapes_take_their_size_centre_and_the_object_scale(string shape, Vector3 scale, float top)
    {
        var f = new PhysicsFixture();
        var o = f.Object("Thing", new Vector3(0, 10, 0));
        o.LocalScale = scale;
        Collider c = shape switch
        {
            "box 1x2x1 centre +0.5" => new BoxCollider { size = new Vector3(1, 2, 1), center = new Vector3(0, 0.5f, 0) },
            "sphere r 0.5" => new SphereCollider { radius = 0.5f },
            "capsule r 0.5 h 3" => new CapsuleCollider { radius = 0.5f, height = 3 },
            _ => new CapsuleCollider { radius = 1, height = 1 },
        };
        o.AddComponent(c);
        Assert.True(f.Physics.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, 50, out var hit));
        Assert.Equal(10 + top, hit.Point.Y, 3);
    }

    /// <summary>
    /// Half extents are half the size, turned, then scaled by 2 on x. The turned box goes from (1,
    /// 2, 3) to (3, 2, 1) and then to (6, 2, 1). The sphere row takes its diameter from the size's
    /// x and ignores the 9s.
    /// </summary>
    public static TheoryData<string, MeshShape, Vector3, Vector3, Vector3> FittedMeshes => new()
    {
        // the mesh (shape, size, rotation) on an object at (0, 10, 0) scaled 2 on x; the box's half extents round it
        { "a box", MeshShape.Box, new Vector3(2, 4, 6), Vector3.Zero, new Vector3(2, 2, 3) },
        { "a box turned a quarter about y", MeshShape.Box, new Vector3(2, 4, 6), new Vector3(0, 90, 0), new Vector3(6, 2, 1) },
        { "a cylinder lying along x", MeshShape.Cylinder, new Vector3(1, 3, 1), new Vector3(0, 0, 90), new Vector3(3, 0.5f, 0.5f) },
        { "a sphere", MeshShape.Sphere, new Vector3(2, 9, 9), Vector3.Zero, new Vector3(2, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(FittedMeshes))]
    public void A_box_fitted_to_its_mesh_takes_the_box_round_the_drawn_shape_as_it_joins_the_world(
        string mesh, MeshShape shape, Vector3 size, Vector3 rotation, Vector3 half)
    {
        var f = new PhysicsFixture();
        var o = f.Object("Roof", new Vector3(0, 10, 0));
        o.LocalScale = new Vector3(2, 1, 1);
        o.AddComponent(new MeshRenderer { shape = shape, size = size, rotation = rotation, offset = new Vector3(0, 1, 0) });
        // The collider's own size of 50 is far from any fitted extent, so a box that was not
        // fitted fails the probes. The renderer is added first, since the fit is taken when the
        // collider joins.
        o.AddComponent(new BoxCollider { fitMesh = true, size = new Vector3(50, 50, 50) });
        var centre = new Vector3(0, 11, 0); // the mesh's offset, 1 up
        Assert.True(f.Physics.Raycast(centre + new Vector3(0, 30, 0), -Vector3.UnitY, 50, out var top), mesh);
        Assert.Equal(centre.Y + half.Y, top.Point.Y, 3);
        Assert.True(f.Physics.Raycast(centre + new Vector3(-30, 0, 0), Vector3.UnitX, 50, out var side), mesh);
        Assert.Equal(-half.X, side.Point.X, 3);
        Assert.True(f.Physics.Raycast(centre + new Vector3(0, 0, 30), -Vector3.UnitZ, 50, out var front), mesh);
        Assert.Equal(half.Z, front.Point.Z, 3);
        // A successful fit logs nothing, in contrast to the missing mesh in the next test.
        Assert.Equal(0, f.Runtime.Log.RecentCount);
    }

    [Fact]
    public void A_box_fitted_to_a_mesh_it_does_not_have_keeps_its_own_size_and_says_so()
    {
        var f = new PhysicsFixture();
        var o = f.Object("Sign", new Vector3(0, 10, 0));
        o.AddComponent(new BoxCollider { fitMesh = true, size = new Vector3(2, 2, 2) });
        Assert.True(f.Physics.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, 50, out var hit));
        Assert.Equal(11f, hit.Point.Y, 3);
        var line = Assert.Single(f.LogLines());
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("Sign BoxCollider: fitMesh is set but the object has no MeshRenderer; the box keeps its own size", line.Text);
    }

    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// A constant hash is needed because two vectors within the tolerance count as equal and
        /// equal values must share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

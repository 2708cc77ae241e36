/*
 * Builds small scenes in memory, runs them through the draw list as a frame would, and reads back
 * the batches, instance matrices, glows and ground blobs that would go to the GPU. Tests place
 * objects with Shape, call Frame to prepare and collect for one fixed camera, then look up a batch
 * with BatchOf. The list is kept from frame to frame, so several tests change an object and call
 * Frame again to see the change followed. Expected counts are of instances, which can exceed the
 * number of shapes.
 */
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>The 3D view's draw list: batches, instance matrices, culling and ground blobs, with no window.</summary>
public class DrawListTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so scene, list and view start fresh
    /// and no batch carries over from another test.
    /// </summary>
    readonly Scene scene = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory()).NewEmptyScene();
    readonly DrawList list = new();
    /// <summary>A camera at the origin looking down -Z, 60° high, 16:9, out to 500 m.</summary>
    readonly ViewVolume view = new();

    public DrawListTests() => view.Set(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, 16 / 9f, 0.3f, 500);

    /// <summary>
    /// Adds a root object, so its local position is its world position. Left to the defaults it is
    /// an opaque grey unit box with no pattern; an alpha below 255 in color makes it see-through.
    /// </summary>
    MeshRenderer Shape(string name, Vector3 at, MeshShape shape = MeshShape.Box, Vector3? size = null, Color? color = null,
        MeshTexture texture = MeshTexture.None, bool emissive = false)
    {
        var o = scene.AddRoot(new SceneObject(name) { LocalPosition = at });
        return o.AddComponent(new MeshRenderer { shape = shape, size = size ?? Vector3.One, color = color ?? new Color(200, 200, 200), texture = texture, emissive = emissive });
    }

    /// <summary>
    /// Prepare comes first because it sorts the scene's shapes into batches; Collect then fills
    /// those batches with what the view holds.
    /// </summary>
    void Frame() { list.Prepare(scene); list.Collect(view); }

    /// <summary>
    /// Fails unless exactly one opaque batch has this mesh and pattern. The batch may be empty: one
    /// whose shapes are all culled stays in the list with a Count of 0.
    /// </summary>
    Batch BatchOf(int mesh, MeshTexture texture = MeshTexture.None) => Assert.Single(list.Batches, b => b.Mesh == mesh && b.Texture == texture && !b.Translucent);

    [Fact]
    public void Shapes_are_batched_by_mesh_and_pattern_whatever_their_colour_and_see_through_ones_come_last()
    {
        Shape("Red", new(0, 0, -20), color: new Color(255, 0, 0));
        Shape("Blue", new(2, 0, -20), size: new(3, 1, 2), color: new Color(0, 0, 255));
        Shape("Tower", new(-4, 0, -40), texture: MeshTexture.Windows);
        Shape("Glass", new(4, 0, -20), color: new Color(200, 220, 255, 120));
        Shape("Ball", new(0, 2, -20), MeshShape.Sphere);
        Shape("Person", new(1, 2, -8), MeshShape.Capsule, new(0.5f, 1.8f, 0.5f));
        Shape("RingA", new(0, 5, -30), MeshShape.Torus, new(4, 0.4f, 1));
        Shape("RingB", new(0, 5, -60), MeshShape.Torus, new(8, 0.8f, 1));   // the same thickness ratio
        Shape("Hoop", new(0, 5, -90), MeshShape.Torus, new(8, 0.2f, 1));
        Frame();

        Assert.Equal(2, BatchOf(DrawList.Box).Count);
        Assert.Equal(1, BatchOf(DrawList.Box, MeshTexture.Windows).Count);
        Assert.Equal(3, BatchOf(DrawList.Sphere).Count);                      // the ball and the capsule's two caps
        Assert.Equal(1, BatchOf(DrawList.Cylinder).Count);                    // the capsule's tube
        // The key goes by tube thickness over ring size: 0.4 / 4 and 0.8 / 8 are both 0.1, so
        // RingA and RingB share a batch, while Hoop's 0.2 / 8 = 0.025 gets its own.
        Assert.Equal(2, BatchOf(DrawList.TorusKey(new(4, 0.4f, 1))).Count);
        Assert.Equal(1, BatchOf(DrawList.TorusKey(new(8, 0.2f, 1))).Count);
        var last = list.Batches[^1];
        Assert.True(last.Translucent);
        Assert.Equal((DrawList.Box, 1), (last.Mesh, last.Count));
        // Nine shapes give eleven instances, as the capsule is drawn as a tube and two caps.
        Assert.Equal(11, list.Drawn);
    }

    [Fact]
    public void An_instance_is_the_transposed_world_matrix_with_the_colour_in_its_bottom_row_and_follows_its_object()
    {
        var r = Shape("Crate", new(1, 2, -10), size: new(2, 3, 4), color: new Color(255, 0, 51, 255));
        r.rotation = new Vector3(0, 90, 0);
        r.offset = new Vector3(0, 1, 0);
        Frame();

        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: size, turn,
        // offset, then the object's position. Another order would turn the offset or stretch it.
        var world = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(r.rotation))
                  * Matrix4x4.CreateTranslation(0, 1, 0) * Matrix4x4.CreateTranslation(1, 2, -10);
        // A world matrix ends in the column 0, 0, 0, 1. Transposed, that column is the bottom row,
        // which carries no placement and so has room for the colour as fractions of 255: 51
        // becomes 0.2.
        var expected = Matrix4x4.Transpose(world);
        expected.M41 = 1; expected.M42 = 0; expected.M43 = 0.2f; expected.M44 = 1;
        AssertNear(expected, BatchOf(DrawList.Box).Instances[0]);

        r.Owner.LocalPosition = new Vector3(-3, 0, -12);
        r.emissive = true;
        r.color = new Color(0, 255, 0, 255);
        Frame();
        expected = Matrix4x4.Transpose(Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(r.rotation))
                  * Matrix4x4.CreateTranslation(0, 1, 0) * Matrix4x4.CreateTranslation(-3, 0, -12));
        expected.M41 = 0; expected.M42 = 1; expected.M43 = 0; expected.M44 = 3;   // alpha 1, plus 2: emissive
        AssertNear(expected, BatchOf(DrawList.Box).Instances[0]);

        // a size changed by a script counts too
        r.size = new Vector3(1, 1, 1);
        Frame();
        // In the transposed matrix the first column is where the shape's X axis goes, so its
        // length is the width: 2 before the change, 1 after. The turn does not alter it.
        Assert.Equal(1, new Vector3(BatchOf(DrawList.Box).Instances[0].M11, BatchOf(DrawList.Box).Instances[0].M21, BatchOf(DrawList.Box).Instances[0].M31).Length(), 4);
    }

    [Fact]
    public void Only_live_shapes_in_view_are_drawn_and_a_shape_turned_into_another_kind_moves_batch()
    {
        var ahead = Shape("Ahead", new(0, 0, -20));
        var behind = Shape("Behind", new(0, 0, 20));
        var hidden = Shape("Hidden", new(0, 0, -30));
        hidden.Owner.SetActive(false);
        // Its centre is behind the camera, but 30 m of depth about z = 10 runs from -5 to 25, so
        // part of it is in front. Culling by the centre alone would lose it.
        var big = Shape("BigBehind", new(0, 0, 10), size: new(30, 30, 30));   // reaches round the camera
        Frame();
        Assert.Equal(2, BatchOf(DrawList.Box).Count);
        Assert.Equal(2, list.Drawn);

        ahead.shape = MeshShape.Sphere;
        Frame();   // seen changed: left out this frame, sorted again on the next
        Frame();
        Assert.Equal(1, BatchOf(DrawList.Sphere).Count);
        Assert.Equal(1, BatchOf(DrawList.Box).Count);
        _ = behind; _ = big;
    }

    [Fact]
    public void Small_emissive_shapes_in_view_glow_and_big_ones_do_not()
    {
        // Only this shape meets all the conditions: DarkLamp is not emissive, Ring is too big and
        // LampBehind is out of view.
        Shape("Lamp", new(0, 3, -20), MeshShape.Sphere, new(0.3f, 0.3f, 0.3f), new Color(255, 40, 40), emissive: true);
        Shape("DarkLamp", new(1, 3, -20), MeshShape.Sphere, new(0.3f, 0.3f, 0.3f));
        Shape("Ring", new(0, 5, -30), MeshShape.Torus, new(4, 0.4f, 1), emissive: true);
        Shape("LampBehind", new(0, 3, 20), MeshShape.Sphere, new(0.3f, 0.3f, 0.3f), emissive: true);
        Frame();
        Assert.Equal(1, list.GlowCount);
        var (centre, _, color) = list.Glow(0);
        Assert.Equal(new Vector3(0, 3, -20), centre);
        Assert.Equal(new Color(255, 40, 40), color);
    }

    [Fact]
    public void Bodies_and_shapes_flagged_shadow_get_a_ground_blob_fainter_the_higher_they_are()
    {
        // The scale doubles the collider's width, so its 2 by 4 m footprint becomes 4 by 4 m. A
        // blob made from the collider size alone would come out too narrow.
        SceneObject Body(string name, Vector3 at, float yaw)
        {
            var o = scene.AddRoot(new SceneObject(name) { LocalPosition = at, LocalRotation = MathUtil.FromEuler(new Vector3(0, yaw, 0)), LocalScale = new Vector3(2, 1, 1) });
            o.AddComponent(new RigidBody { isKinematic = true, useGravity = false });
            o.AddComponent(new BoxCollider { size = new Vector3(2, 1, 4), center = new Vector3(0, 0.5f, 0) });
            return o;
        }
        var car = Body("Car", new(0, 0, -20), 90);
        Body("Flying", new(5, 30, -20), 0);
        Body("Away", new(5, 100, -20), 0);          // too high for a blob
        // A collider with no rigid body gets no blob. The three expected below are the car, the
        // flying body and the person, who has no body but is flagged shadow.
        scene.AddRoot(new SceneObject("Wall") { LocalPosition = new(0, 0, -25) }).AddComponent(new BoxCollider { size = new(4, 4, 1) });
        var person = Shape("Person", new(-3, 0.9f, -15), size: new(0.5f, 0.7f, 0.3f));
        person.shadow = true;
        Frame();

        var blobs = list.Shadows;
        Assert.Equal(3, blobs.Count);
        var m = Matrix4x4.Transpose(blobs.Instances[0]);   // back to the usual convention (bottom row now the 4th column)
        Assert.Equal(new Vector3(0, DrawList.ShadowY, -20), m.Translation);
        // the footprint (4 m wide by 4 m long once scaled) a quarter larger, turned with the car: its length lies along X
        Assert.Equal(5f, new Vector3(m.M11, m.M12, m.M13).Length(), 1);
        Assert.Equal(5f, new Vector3(m.M31, m.M32, m.M33).Length(), 1);
        // This row is the direction of the blob's length. With the car at 90° of yaw it must lie
        // wholly along X, so the X share of it is 1.
        Assert.Equal(1f, MathF.Abs(m.M31) / new Vector3(m.M31, m.M32, m.M33).Length(), 3);
        // M44 holds the blob's strength, in the place where a shape's instance has its alpha.
        float low = blobs.Instances[0].M44, high = blobs.Instances[1].M44;
        Assert.True(high < low && high > 0, $"high {high}, low {low}");

        car.SetActive(false);
        Frame();
        Assert.Equal(2, list.Shadows.Count);
    }

    [Fact]
    public void A_frame_of_a_prepared_scene_allocates_nothing_while_shapes_and_bodies_move()
    {
        var moving = new List<SceneObject>();
        for (int i = 0; i < 50; i++)
        {
            var r = Shape("Box" + i, new(i - 25, 0, -30), i % 3 == 0 ? MeshShape.Capsule : MeshShape.Box, emissive: i % 5 == 0, size: new(0.4f, 1, 0.4f));
            if (i % 2 == 0) { r.Owner.AddComponent(new RigidBody { isKinematic = true }); r.Owner.AddComponent(new BoxCollider()); }
            moving.Add(r.Owner);
        }
        // These frames run before measuring, so that sorting the shapes and growing the buffers is
        // not counted.
        Frame();
        Frame();
        var (first, steady) = SteadyAllocation.Measure(() =>
        {
            for (int f = 0; f < 10; f++)
            {
                foreach (var o in moving) o.LocalPosition += new Vector3(0, 0, -0.1f);
                Frame();
            }
        });
        Assert.True(steady == 0, $"the frames allocate: {first} B in 10 frames, then {steady} B in the next 10");
        // Every third index from 0 to 48 is a capsule, 17 in all, each adding two instances to its
        // one: 50 + 34 = 84. The even indices give the 25 bodies with blobs.
        Assert.Equal(50 + 2 * 17, list.Drawn);
        Assert.Equal(25, list.Shadows.Count);
    }

    [Fact]
    public void Round_shapes_small_on_screen_take_a_coarser_mesh_the_smaller_they_are_and_those_under_a_pixel_are_left_out_though_a_lamp_still_glows()
    {
        // The mesh goes by radius over distance: 1 / 10 is 10% and keeps the full sphere, 3 / 200
        // is 1.5% and takes Far, 1 / 400 is 0.25% and takes Dot.
        Shape("NearBall", new(0, 0, -10), MeshShape.Sphere, new(2, 2, 2));
        Shape("FarBall", new(0, 0, -200), MeshShape.Sphere, new(6, 6, 6));        // radius 3 m at 200 m: under 2%
        Shape("Dot", new(0, 0, -400), MeshShape.Sphere, new(2, 2, 2));            // 1 m at 400 m: under 0.6%
        Shape("Speck", new(5, 0, -400), MeshShape.Sphere, new(0.4f, 0.4f, 0.4f));  // 0.35 m at 400 m: under a pixel
        Shape("FarLamp", new(-5, 0, -400), MeshShape.Sphere, new(0.4f, 0.4f, 0.4f), new Color(255, 200, 0), emissive: true);
        Shape("FarTower", new(0, 0, -400), size: new(0.4f, 0.4f, 0.4f));            // a box has no coarse mesh, but is as small
        // A cylinder is judged by its round side, not its height: 0.1 / 60 is about 0.17%, so Dot,
        // while Tank's 2 / 60 is about 3.3% and stays full.
        Shape("Post", new(3, 0, -60), MeshShape.Cylinder, new(0.2f, 8, 0.2f));       // tall, but only 0.1 m round at 60 m
        Shape("Tank", new(-3, 0, -60), MeshShape.Cylinder, new(4, 1, 4));
        Frame();

        Assert.Equal(1, BatchOf(DrawList.Sphere).Count);
        Assert.Equal(1, BatchOf(DrawList.Sphere | DrawList.Far).Count);
        Assert.Equal(1, BatchOf(DrawList.Sphere | DrawList.Dot).Count);
        // FarTower still has its batch, left empty because the box is under a pixel.
        Assert.Equal(0, BatchOf(DrawList.Box).Count);
        Assert.Equal(1, BatchOf(DrawList.Cylinder).Count);
        Assert.Equal(1, BatchOf(DrawList.Cylinder | DrawList.Dot).Count);
        Assert.Equal(5, list.Drawn);
        Assert.Equal(1, list.GlowCount);
        Assert.Equal(new Vector3(-5, 0, -400), list.Glow(0).Centre);
    }

    [Fact]
    public void Opaque_shapes_come_nearest_first_and_the_ground_after_what_stands_on_it_while_see_through_ones_come_farthest_first()
    {
        Shape("Ground", new(0, -1, -50), MeshShape.Plane, new(400, 1, 400));
        Shape("Far", new(0, 0, -80), color: new Color(255, 0, 0));
        Shape("Near", new(0, 0, -10), color: new Color(0, 255, 0));
        Shape("Middle", new(0, 0, -40), color: new Color(0, 0, 255));
        Shape("GlassNear", new(2, 0, -10), color: new Color(200, 220, 255, 120));
        Shape("GlassFar", new(2, 0, -60), color: new Color(200, 220, 255, 100));
        Frame();

        // Colours tell the instances apart, since a batch keeps no names. Instances can be longer
        // than Count, so only the first Count entries are read. Nearest first lets the depth test
        // reject hidden pixels early.
        var boxes = BatchOf(DrawList.Box);
        // green (near), blue (middle), red (far)
        Assert.Equal(new[] { (0f, 1f, 0f), (0f, 0f, 1f), (1f, 0f, 0f) }, boxes.Instances.Take(boxes.Count).Select(m => (m.M41, m.M42, m.M43)).ToArray());
        var order = list.Batches.Where(b => b.Count > 0).ToList();
        Assert.True(order.IndexOf(boxes) < order.IndexOf(BatchOf(DrawList.Plane)));
        var glass = order[^1];
        Assert.True(glass.Translucent);
        // Alpha tells the panes apart: 100 is the far one and must come first, because blending is
        // right only when the nearer pane is laid over what is behind it.
        Assert.Equal(new[] { 100 / 255f, 120 / 255f }, glass.Instances.Take(2).Select(m => m.M44).ToArray());
    }

    /// <summary>
    /// Compares element by element with a small tolerance, as the turns go through quaternions and
    /// pick up rounding errors; the message names the first element that differs.
    /// </summary>
    static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}\n{expected}\n{actual}");
    }
}

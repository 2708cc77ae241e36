using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>The draw list with model and picture files, through a stand-in for the GPU side's loaded files.</summary>
public class DrawListAssetTests
{
    /// <summary>Files whose name starts with "bad" did not load; a model's bounds are given by its name.</summary>
    sealed class Files : DrawList.IAssets
    {
        public readonly Dictionary<string, (Vector3 Min, Vector3 Max)> Bounds = new() { ["tall.obj"] = (new(-1, 0, -1), new(1, 6, 1)), ["aside.obj"] = (new(3, -1, -1), new(5, 1, 1)) };
        readonly List<string> names = new();

        int Number(string name) { if (!names.Contains(name)) names.Add(name); return names.IndexOf(name); }

        public int Model(ModelAsset asset, out Vector3 min, out Vector3 max)
        {
            (min, max) = Bounds.GetValueOrDefault(asset.Path);
            return asset.Path.StartsWith("bad") ? -1 : Number(asset.Path);
        }

        public int Image(TextureAsset asset) => asset.Path.StartsWith("bad") ? -1 : Number(asset.Path);
    }

    readonly Scene scene = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory()).NewEmptyScene();
    readonly Files files = new();
    readonly DrawList list;
    readonly ViewVolume view = new();

    public DrawListAssetTests()
    {
        list = new DrawList(files);
        view.Set(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, 16 / 9f, 0.3f, 500);
    }

    static ModelAsset Model(string p) => new(p, "/content/" + p);
    static TextureAsset Picture(string p) => new(p, "/content/" + p);

    MeshRenderer Put(Vector3 at, MeshRenderer r)
    {
        scene.AddRoot(new SceneObject("Thing") { LocalPosition = at }).AddComponent(r);
        return r;
    }

    void Frame() { list.Prepare(scene); list.Collect(view); }

    [Fact]
    public void Models_batch_by_file_and_picture_pictured_shapes_by_mesh_and_picture_and_files_that_did_not_load_leave_the_shape_and_its_pattern()
    {
        var tall = Model("tall.obj");
        Put(new(0, 0, -20), new MeshRenderer { model = tall });
        Put(new(3, 0, -20), new MeshRenderer { model = tall, color = new Color(255, 0, 0) });
        Put(new(6, 0, -20), new MeshRenderer { model = tall, image = Picture("brick.png") });
        Put(new(-3, 0, -20), new MeshRenderer { shape = MeshShape.Sphere, model = Model("bad.glb") });
        Put(new(-6, 0, -20), new MeshRenderer { image = Picture("brick.png"), texture = MeshTexture.Windows });
        Put(new(-9, 0, -20), new MeshRenderer { image = Picture("bad.png"), texture = MeshTexture.Windows });
        Put(new(-9, 3, -20), new MeshRenderer());
        Frame();

        int tallNo = files.Model(tall, out _, out _), brick = files.Image(Picture("brick.png"));
        Batch Only(Func<Batch, bool> which) => Assert.Single(list.Batches, b => which(b));
        Assert.Equal(2, Only(b => b.Model == tallNo && b.Image < 0).Count);
        Assert.Equal(1, Only(b => b.Model == tallNo && b.Image == brick).Count);
        Assert.All(list.Batches.Where(b => b.Model >= 0), b => Assert.Equal(-1, b.Mesh));
        // the picture takes the pattern's place, on the box made for pictures
        var pictured = Only(b => b.Model < 0 && b.Image == brick);
        Assert.Equal((DrawList.Box | DrawList.Pictured, MeshTexture.None, 1), (pictured.Mesh, pictured.Texture, pictured.Count));
        // what did not load: the sphere, and the box with its windows
        Assert.Equal(1, Only(b => b.Mesh == DrawList.Sphere).Count);
        Assert.Equal(1, Only(b => b.Mesh == DrawList.Box && b.Texture == MeshTexture.Windows && !b.Pictured).Count);
        Assert.Equal(1, Only(b => b.Mesh == DrawList.Box && b.Texture == MeshTexture.None && !b.Pictured).Count);
        Assert.DoesNotContain(-1, list.MeshKeys());
        Assert.Equal(7, list.Drawn);
    }

    [Fact]
    public void A_model_is_scaled_by_size_turned_and_offset_culled_by_its_own_bounds_and_a_frame_allocates_nothing()
    {
        // the model lies 3 to 5 units to the right of its origin: the origin is out of view, the model in it
        var r = Put(new(-16, 0, -10), new MeshRenderer { model = Model("aside.obj") });
        Frame();
        var batch = Assert.Single(list.Batches, b => b.Model >= 0);
        Assert.Equal(1, batch.Count);
        // turned about, the model lies out of view
        r.rotation = new(0, 180, 0);
        Frame();
        Assert.Equal(0, batch.Count);

        // size scales the model's own units, then the turn, then the offset, then the object's pose
        r.size = new(1, 2, 3); r.rotation = new(0, 90, 0); r.offset = new(0, 1, 0);
        r.Owner.LocalPosition = new(0, 0, -10);
        Frame();
        Assert.Equal(1, batch.Count);
        var expected = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(0, 90, 0)))
                     * Matrix4x4.CreateTranslation(0, 1, 0) * r.Owner.WorldMatrix;
        var m = Matrix4x4.Transpose(batch.Instances[0]);
        m.M14 = m.M24 = m.M34 = 0; m.M44 = 1;   // the colour column
        foreach (var corner in new[] { new Vector3(3, -1, -1), new Vector3(5, 1, 1) })
            Assert.True(Vector3.Distance(Vector3.Transform(corner, expected), Vector3.Transform(corner, m)) < 1e-4f, $"{corner}: {m}");

        var (first, steady) = SteadyAllocation.Measure(() => { for (int f = 0; f < 10; f++) { r.Owner.LocalPosition += new Vector3(0, 0, -0.1f); Frame(); } });
        Assert.True(steady == 0, $"drawing models allocates: {first} B in 10 frames, then {steady} B in the next 10");
        Assert.Equal(1, batch.Count);

        // a script that takes the model away: the shape from the next frame on
        r.model = null;
        Frame();
        Frame();
        Assert.DoesNotContain(list.Batches, b => b.Model >= 0);
        Assert.Equal(1, Assert.Single(list.Batches, b => b.Mesh == DrawList.Box).Count);
    }
}

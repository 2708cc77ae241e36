using System.Numerics;
using System.Runtime.InteropServices;
using Ringway.Engine;
using EngineColor = Ringway.Engine.Color;

namespace Ringway.Desktop;

/// <summary>
/// Shapes that are drawn in one go: the same unit mesh with the same pattern. Each frame it holds the
/// instance matrices of its shapes in view, in raylib's (transposed) convention, with the shape's colour
/// in the matrix's otherwise unused bottom row (r, g, b, and alpha plus 2 when emissive); the shader
/// takes the colour out and puts the row back to (0, 0, 0, 1).
/// </summary>
public sealed class Batch
{
    public readonly int Mesh;
    public readonly MeshTexture Texture;
    /// <summary>Shapes that are not fully opaque: their batches are drawn after the opaque ones.</summary>
    public readonly bool Translucent;
    /// <summary>The loaded model drawn in place of a unit mesh (its meshes all take these instances), or -1; <see cref="Mesh"/> is then -1.</summary>
    public readonly int Model = -1;
    /// <summary>The loaded picture laid over the mesh or model (in place of the pattern), or -1.</summary>
    public readonly int Image = -1;
    public Matrix4x4[] Instances = new Matrix4x4[4];
    /// <summary>How many of <see cref="Instances"/> are in view this frame.</summary>
    public int Count;
    internal int Capacity;
    /// <summary>Each instance's distance from the eye to its nearest side this frame (the sort key).</summary>
    internal float[] Depths = new float[4];
    /// <summary>The largest bounding radius of its live shapes this frame.</summary>
    internal float Largest;

    public Batch(int mesh, MeshTexture texture, bool translucent) { Mesh = mesh; Texture = texture; Translucent = translucent; }
    public Batch(int mesh, MeshTexture texture, bool translucent, int model, int image) : this(mesh, texture, translucent) { Model = model; Image = image; }

    /// <summary>Drawn with a picture (a model's own or a renderer's image) rather than a colour and a pattern.</summary>
    public bool Pictured => Model >= 0 || Image >= 0;

    internal void Reserve() => Capacity++;
    internal void Allocate()
    {
        if (Instances.Length < Capacity) { Instances = new Matrix4x4[Capacity]; Depths = new float[Capacity]; }
    }

    internal void Add(in Matrix4x4 m, float depth)
    {
        Depths[Count] = depth;
        Instances[Count++] = m;
    }

    /// <summary>
    /// Opaque shapes nearest first, so that what they hide fails the depth test before it is shaded;
    /// see-through ones farthest first, so that they blend over what is behind them.
    /// </summary>
    internal void Sort()
    {
        if (Count < 2) return;
        if (Translucent) for (int i = 0; i < Count; i++) Depths[i] = -Depths[i];
        Array.Sort(Depths, Instances, 0, Count);
    }
}

/// <summary>
/// What the 3D view draws, without any GPU work: the scene's mesh renderers sorted into batches when a
/// scene loads (or gains components), each shape's world matrix kept until its object's pose, size,
/// offset or rotation changes, and each frame the shapes in view copied into their batch. Objects with a
/// rigid body (and shapes flagged <c>shadow</c>) get a blob on the ground. Nothing is allocated per frame.
/// A renderer's model and image files are resolved by <see cref="IAssets"/> while the batches are built
/// (the GPU side loads each file there, once); one that did not load leaves the shape (or the plain colour).
/// </summary>
public sealed class DrawList
{
    /// <summary>The GPU side's loaded files, by number.</summary>
    public interface IAssets
    {
        /// <summary>The number of the loaded model and its bounds in its own units, or -1 when the file did not load.</summary>
        int Model(ModelAsset asset, out Vector3 min, out Vector3 max);
        /// <summary>The number of the loaded picture, or -1 when the file did not load.</summary>
        int Image(TextureAsset asset);
    }

    readonly IAssets? assets;

    /// <summary>Without assets every renderer draws its shape in its colour.</summary>
    public DrawList(IAssets? assets = null) => this.assets = assets;

    /// <summary>Mesh keys: the four unit meshes; a torus is <see cref="TorusBase"/> plus its thickness key.</summary>
    public const int Box = 0, Sphere = 1, Cylinder = 2, Plane = 3, TorusBase = 16;
    /// <summary>The ground blobs lie this high, above asphalt (0.03) and pavements (0.12).</summary>
    public const float ShadowY = 0.14f;
    /// <summary>Shapes up to this bounding radius (metres) glow when emissive; rings and signs do not.</summary>
    public const float GlowMaxRadius = 0.5f;
    /// <summary>Added to a mesh key: the same mesh with fewer facets, for a round shape small on screen; and with fewest, for a dot.</summary>
    public const int Far = 1 << 12, Dot = 1 << 13;
    /// <summary>Added to a mesh key: the mesh with texture coordinates for a picture.</summary>
    public const int Pictured = 1 << 14;
    /// <summary>A round shape whose bounding radius is less than this fraction of its distance uses its coarse mesh (about 25 pixels across at 720 lines).</summary>
    public const float FarRatio = 0.02f;
    /// <summary>Under this fraction (about 8 pixels across) a round shape is a dot: a handful of facets.</summary>
    public const float DotRatio = 0.006f;
    /// <summary>A shape smaller than this fraction of its distance (under a pixel at 720 lines) is not drawn; a lamp's glow still is.</summary>
    public const float TinyRatio = 0.0012f;

    struct Item
    {
        public MeshRenderer Renderer;
        public Batch Batch;
        public Batch? FarBatch, DotBatch;
        public Matrix4x4 Local;
        public int PoseVersion;
        public Vector3 Size, Offset, Rotation;
        public MeshShape Shape;
        public MeshTexture Texture;
        /// <summary>What the renderer asked for when the batches were built (whether or not it loaded).</summary>
        public ModelAsset? Model;
        public TextureAsset? Image;
        /// <summary>A unit mesh key, or -1 for a model.</summary>
        public int Mesh;
        /// <summary>The centre of the mesh's bounds (a model's; zero for the unit meshes) and half their diagonal.</summary>
        public Vector3 BoundsCentre;
        public float HalfDiagonal;
        /// <summary>The world transform in raylib's (transposed) convention, colour row still zero.</summary>
        public Matrix4x4 World;
        public Vector3 Centre;
        public float Radius;
        /// <summary>The radius of the shape's round part (a post's, not its height): what its facets must make look round.</summary>
        public float Round;
        public byte Part;
    }

    struct Caster
    {
        public Component Source;
        /// <summary>The footprint (x, z) and centre in the source object's axes.</summary>
        public Vector3 Size, Centre;
        public int PoseVersion;
        public Matrix4x4 World;
        public Vector3 At;
        public float Radius, Height;
    }

    readonly List<Item> items = new();
    readonly List<Caster> casters = new();
    readonly List<Batch> batches = new();
    readonly Dictionary<(int, MeshTexture, bool, int, int), Batch> batchByKey = new();
    readonly List<Camera> cameras = new();
    int[] glowing = new int[16];
    Scene? scene;
    int structureVersion = -1;
    bool stale;

    /// <summary>
    /// Opaque batches first, then the translucent ones. Each frame the opaque ones are ordered by the size
    /// of their largest live shape, smallest first: the ground and the roads, which nearly everything
    /// stands on and hides in part, come after the shapes standing on them.
    /// </summary>
    public IReadOnlyList<Batch> Batches => batches;
    /// <summary>The ground blobs in view (plane mesh, black, alpha by height).</summary>
    public Batch Shadows { get; } = new(Plane, MeshTexture.None, true);
    public IReadOnlyList<Camera> Cameras => cameras;
    /// <summary>Small emissive shapes in view this frame, which get a glow.</summary>
    public int GlowCount { get; private set; }
    /// <summary>Shapes drawn this frame, and the meshes a GPU side must have ready.</summary>
    public int Drawn { get; private set; }
    /// <summary>Whether any batch draws a picture (a model or an image).</summary>
    public bool HasPictures { get; private set; }

    public (Vector3 Centre, float Radius, EngineColor Color) Glow(int i)
    {
        ref var it = ref CollectionsMarshal.AsSpan(items)[glowing[i]];
        return (it.Centre, it.Radius, it.Renderer.color);
    }

    /// <summary>Rebuilds the batches when the scene changed, gained or lost objects or components (its structure version) or a shape changed kind; true when it did.</summary>
    public bool Prepare(Scene current)
    {
        if (current == scene && current.StructureVersion == structureVersion && !stale) return false;
        scene = current;
        structureVersion = current.StructureVersion;
        stale = false;
        items.Clear(); casters.Clear(); cameras.Clear(); batches.Clear(); batchByKey.Clear();
        Shadows.Capacity = 0;
        foreach (var c in current.AllComponents)
        {
            if (c is Camera cam) cameras.Add(cam);
            else if (c is MeshRenderer r)
            {
                int image = r.image is { } picture && assets is not null ? assets.Image(picture) : -1;
                if (r.model is { } file && assets is not null && assets.Model(file, out var min, out var max) is var model and >= 0)
                {
                    AddModel(r, model, image, min, max);
                    // the footprint of the model's bounds, scaled by size
                    if (r.shadow) AddCaster(r, new Vector3((max.X - min.X) * r.size.X, 0, (max.Z - min.Z) * r.size.Z), r.offset + (min + max) * 0.5f * r.size);
                    continue;
                }
                AddItems(r, image);
                if (r.shadow) AddCaster(r, new Vector3(r.size.X, 0, r.shape is MeshShape.Sphere or MeshShape.Torus ? r.size.X : r.size.Z), r.offset);
            }
            else if (c is RigidBody rb && FirstBox(rb.Owner) is { } box) AddCaster(rb, box.size, box.center);
        }
        // opaque before translucent; otherwise the order the shapes came in
        batches.Sort((a, b) => a.Translucent.CompareTo(b.Translucent));
        HasPictures = false;
        foreach (var b in batches) { b.Allocate(); HasPictures |= b.Pictured; }
        Shadows.Allocate();
        if (glowing.Length < items.Count) glowing = new int[items.Count];
        return true;
    }

    /// <summary>The mesh keys the batches use, for making the meshes.</summary>
    public IEnumerable<int> MeshKeys()
    {
        foreach (var b in batches) if (b.Mesh >= 0) yield return b.Mesh;
        yield return Plane;
    }

    static BoxCollider? FirstBox(SceneObject o)
    {
        foreach (var c in o.Components) if (c is BoxCollider { isTrigger: false } b) return b;
        return null;
    }

    void AddCaster(Component source, Vector3 size, Vector3 centre)
    {
        casters.Add(new Caster { Source = source, Size = size, Centre = centre, PoseVersion = int.MinValue });
        Shadows.Reserve();
    }

    void AddItems(MeshRenderer r, int image)
    {
        switch (r.shape)
        {
            case MeshShape.Capsule:
                Add(r, Cylinder, 0, image); Add(r, Sphere, 1, image); Add(r, Sphere, 2, image);
                break;
            case MeshShape.Torus:
                Add(r, TorusKey(r.size), 0, image);
                break;
            default:
                Add(r, r.shape switch { MeshShape.Box => Box, MeshShape.Sphere => Sphere, MeshShape.Cylinder => Cylinder, _ => Plane }, 0, image);
                break;
        }
    }

    void Add(MeshRenderer r, int mesh, byte part, int image)
    {
        int drawn = image >= 0 ? mesh | Pictured : mesh;
        var batch = BatchFor(drawn, r, -1, image);
        // round shapes have a coarser mesh for when they are small on screen
        bool round = mesh != Box && mesh != Plane;
        var far = round ? BatchFor(drawn | Far, r, -1, image) : null;
        var dot = round ? BatchFor(drawn | Dot, r, -1, image) : null;
        items.Add(new Item
        {
            Renderer = r, Batch = batch, FarBatch = far, DotBatch = dot, Shape = r.shape, Texture = r.texture, Model = r.model, Image = r.image,
            Mesh = mesh, HalfDiagonal = 0.8661f, Part = part, PoseVersion = -1,
        });
    }

    /// <summary>A model drawn whole in one batch of its own (with its picture): no coarser meshes, its bounds its own.</summary>
    void AddModel(MeshRenderer r, int model, int image, Vector3 min, Vector3 max)
    {
        var batch = BatchFor(-1, r, model, image);
        items.Add(new Item
        {
            Renderer = r, Batch = batch, Shape = r.shape, Texture = r.texture, Model = r.model, Image = r.image,
            Mesh = -1, BoundsCentre = (min + max) * 0.5f, HalfDiagonal = 0.5f * (max - min).Length(), PoseVersion = -1,
        });
    }

    Batch BatchFor(int mesh, MeshRenderer r, int model, int image)
    {
        // a picture takes the place of the pattern
        var key = (mesh, model >= 0 || image >= 0 ? MeshTexture.None : r.texture, r.color.A < 255, model, image);
        if (!batchByKey.TryGetValue(key, out var batch))
        {
            batch = new Batch(key.mesh, key.Item2, key.Item3, model, image);
            batchByKey[key] = batch;
            batches.Add(batch);
        }
        batch.Reserve();
        return batch;
    }

    /// <summary>The thickness key of a torus: tube thickness over outer diameter in steps of 1/200, from 0.01 to 0.5.</summary>
    public static int TorusKey(Vector3 size)
    {
        float k = size.X > 0 ? Math.Clamp(size.Y / size.X, 0.01f, 0.5f) : 0.1f;
        return TorusBase + (int)MathF.Round(k * 200);
    }

    /// <summary>Fills the batches with the shapes in view; the world matrices of unmoved shapes are reused.</summary>
    public void Collect(ViewVolume view)
    {
        foreach (var b in batches) { b.Count = 0; b.Largest = 0; }
        Shadows.Count = 0;
        var eye = view.Eye;
        GlowCount = 0;
        Drawn = 0;
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            var r = it.Renderer;
            if (!r.IsLive) continue;
            // a script changed what the shape is drawn with: sorted again next frame
            if (r.shape != it.Shape || r.texture != it.Texture || r.model != it.Model || r.image != it.Image
                || (it.Mesh >= 0 && r.shape == MeshShape.Torus && r.size != it.Size && TorusKey(r.size) != it.Mesh)) { stale = true; continue; }
            Refresh(ref it);
            // the batch order goes by every live shape, in view or not, so that it stays put while the camera turns
            // (shapes that meet in a plane would flicker if the order flipped)
            if (it.Radius > it.Batch.Largest) it.Batch.Largest = it.Radius;
            if (it.FarBatch is { } f && it.Radius > f.Largest) f.Largest = it.DotBatch!.Largest = it.Radius;
            if (!view.Contains(it.Centre, it.Radius)) continue;
            if (it.Part == 0 && it.Mesh >= 0 && r.shape == MeshShape.Capsule && it.Local.M22 == 0) continue;
            if (r.emissive && it.Radius <= GlowMaxRadius) glowing[GlowCount++] = i;
            float distance = Vector3.Distance(eye, it.Centre);
            if (it.Radius < distance * TinyRatio) continue;
            var b = it.FarBatch is not { } coarse || it.Round >= distance * FarRatio ? it.Batch
                  : it.Round < distance * DotRatio ? it.DotBatch! : coarse;
            var m = it.World;
            var c = r.color;
            m.M41 = c.R / 255f; m.M42 = c.G / 255f; m.M43 = c.B / 255f; m.M44 = c.A / 255f + (r.emissive ? 2 : 0);
            b.Add(m, distance - it.Radius);
            Drawn++;
        }
        foreach (var b in batches) b.Sort();
        OrderBatches();

        var cs = CollectionsMarshal.AsSpan(casters);
        for (int i = 0; i < cs.Length; i++)
        {
            ref var s = ref cs[i];
            if (!s.Source.IsLive) continue;
            var o = s.Source.Owner;
            if (o.PoseVersion != s.PoseVersion)
            {
                s.PoseVersion = o.PoseVersion;
                var w = o.WorldMatrix;
                var at = Vector3.Transform(s.Centre, w);
                var scale = o.LossyScale;
                var ax = new Vector3(w.M31, 0, w.M33);
                float yaw = ax.LengthSquared() > 1e-8f ? MathF.Atan2(ax.X, ax.Z) : 0;
                s.Height = MathF.Max(0, at.Y - ShadowY);
                // a little larger than the footprint, and wider and fainter the higher the shape
                float grow = 1.25f + s.Height / 80f;
                float sx = MathF.Abs(s.Size.X * scale.X) * grow, sz = MathF.Abs(s.Size.Z * scale.Z) * grow;
                s.At = new Vector3(at.X, ShadowY, at.Z);
                s.Radius = 0.71f * MathF.Max(sx, sz);
                s.World = Matrix4x4.Transpose(Matrix4x4.CreateScale(sx, 1, sz) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(s.At));
            }
            float alpha = 0.5f * Math.Clamp(1 - s.Height / 60f, 0, 1);
            if (alpha <= 0.01f || !view.Contains(s.At, s.Radius)) continue;
            ref var m = ref Shadows.Instances[Shadows.Count++];
            m = s.World;
            m.M41 = m.M42 = m.M43 = 0; m.M44 = alpha;
        }
    }

    /// <summary>An insertion sort of the few batches (stable, and nothing allocated): translucent last, the rest by their largest shape.</summary>
    void OrderBatches()
    {
        for (int i = 1; i < batches.Count; i++)
        {
            var b = batches[i];
            int j = i - 1;
            while (j >= 0 && Before(b, batches[j])) { batches[j + 1] = batches[j]; j--; }
            batches[j + 1] = b;
        }
    }

    static bool Before(Batch a, Batch b) =>
        a.Translucent != b.Translucent ? !a.Translucent : !a.Translucent && a.Largest < b.Largest;

    void Refresh(ref Item it)
    {
        var r = it.Renderer;
        if (it.PoseVersion == -1 || it.Size != r.size || it.Offset != r.offset || it.Rotation != r.rotation)
        {
            it.Size = r.size; it.Offset = r.offset; it.Rotation = r.rotation;
            // a model in its own units, scaled by size
            it.Local = (it.Mesh < 0 ? Matrix4x4.CreateScale(r.size) : LocalMatrix(r.shape, r.size, it.Part)) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(r.rotation)) * Matrix4x4.CreateTranslation(r.offset);
            it.PoseVersion = int.MinValue;
        }
        var owner = r.Owner;
        if (owner.PoseVersion != it.PoseVersion)
        {
            var world = it.Local * owner.WorldMatrix;
            it.World = Matrix4x4.Transpose(world);
            it.PoseVersion = owner.PoseVersion;
            // every unit mesh lies within ±0.5 on each axis about its origin once placed by LocalMatrix; a model within its bounds
            it.Centre = it.Mesh < 0 ? Vector3.Transform(it.BoundsCentre, world) : world.Translation;
            float sx = new Vector3(world.M11, world.M12, world.M13).Length();
            float sy = new Vector3(world.M21, world.M22, world.M23).Length();
            float sz = new Vector3(world.M31, world.M32, world.M33).Length();
            it.Radius = it.HalfDiagonal * MathF.Max(sx, MathF.Max(sy, sz));
            // the unit meshes are 1 across: a cylinder round Y, a torus in XY, a sphere every way
            it.Round = 0.5f * (it.Mesh == Cylinder ? MathF.Max(sx, sz) : it.Mesh >= TorusBase ? MathF.Max(sx, sy) : MathF.Max(sx, MathF.Max(sy, sz)));
        }
    }

    /// <summary>Scales (and for the cylinder centres) the unit mesh to the documented size of each shape.</summary>
    internal static Matrix4x4 LocalMatrix(MeshShape shape, Vector3 size, int part) => shape switch
    {
        MeshShape.Box => Matrix4x4.CreateScale(size),
        MeshShape.Sphere => Matrix4x4.CreateScale(size.X),
        MeshShape.Cylinder => Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size),
        MeshShape.Plane => Matrix4x4.CreateScale(size.X, 1, size.Z),
        MeshShape.Torus => Matrix4x4.CreateScale(size.X),
        MeshShape.Capsule => CapsulePart(size, part),
        _ => Matrix4x4.Identity,
    };

    /// <summary>A capsule of diameter x (and z) and full height y: a tube between two half-sphere caps.</summary>
    static Matrix4x4 CapsulePart(Vector3 size, int part)
    {
        float d = size.X, tube = MathF.Max(0, size.Y - d);
        if (part == 0)
            return tube <= 0 ? Matrix4x4.CreateScale(0) : Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size.X, tube, size.Z);
        float y = (part == 1 ? 0.5f : -0.5f) * tube;
        return Matrix4x4.CreateScale(size.X, size.X, size.Z) * Matrix4x4.CreateTranslation(0, y, 0);
    }
}

/// <summary>The part of the world a camera sees: six planes with their normals inwards, set each frame.</summary>
public sealed class ViewVolume
{
    readonly Vector4[] planes = new Vector4[6];

    /// <summary>Where the camera is.</summary>
    public Vector3 Eye { get; private set; }

    public void Set(Vector3 pos, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        Eye = pos;
        var m = Matrix4x4.CreateLookAt(pos, pos + forward, up)
              * Matrix4x4.CreatePerspectiveFieldOfView(fovYDegrees * MathUtil.Deg2Rad, aspect, near, far);
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;   // left, right
        planes[2] = c4 + c2; planes[3] = c4 - c2;   // bottom, top
        planes[4] = c3; planes[5] = c4 - c3;        // near (depth 0..1), far
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    /// <summary>Whether any part of a sphere may be in view.</summary>
    public bool Contains(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }
}

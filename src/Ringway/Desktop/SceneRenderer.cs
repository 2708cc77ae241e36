using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using EngineColor = Ringway.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>
/// Draws the 3D part of a scene: every live mesh renderer through the live camera with the highest
/// priority, lit by the scene's sun. The lists of renderers and cameras are built when a scene
/// loads (and again when objects are added to it); the unit meshes are made once per shape.
/// Small emissive shapes (signal lamps, head and indicator lights) get a soft glow around them, so a
/// lit lamp stands out from a dark one even far down the road.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>One mesh draw: a renderer can need several (a capsule is a tube and two caps).</summary>
    struct Item
    {
        public MeshRenderer Renderer;
        public int Mesh;
        /// <summary>Where the unit mesh sits in the renderer's object, before the object's pose.</summary>
        public Matrix4x4 Local;
        public int PoseVersion;
        public Vector3 Size, Offset, Rotation;
        public MeshShape Shape;
        /// <summary>The world transform in raylib's (transposed) convention.</summary>
        public Matrix4x4 World;
        /// <summary>A sphere around the drawn shape, for skipping shapes outside the view.</summary>
        public Vector3 Centre;
        public float Radius;
        public byte Part;
    }

    const int Box = 0, Sphere = 1, Cylinder = 2, Plane = 3;

    readonly List<Mesh> meshes = new();
    readonly Dictionary<int, int> torusByRatio = new();
    readonly List<Item> items = new();
    readonly List<Camera> cameras = new();
    readonly ViewVolume view = new();
    readonly Shader shader;
    Material material;
    readonly int locSunDir, locSunColor, locAmbient, locFogColor, locFogDensity, locCameraPos, locEmissive;
    Scene? scene;
    int componentCount = -1;
    readonly Texture2D glow;
    /// <summary>The small emissive shapes drawn this frame, which get a glow once everything solid is drawn.</summary>
    readonly List<int> glowing = new();

    /// <summary>Shapes up to this bounding radius (metres) glow when emissive; rings and signs do not.</summary>
    const float GlowMaxRadius = 0.5f;
    /// <summary>Glows farther than this are not drawn.</summary>
    const float GlowRange = 260f;

    public SceneRenderer(DebugLog log)
    {
        meshes.Add(GenMeshCube(1, 1, 1));
        meshes.Add(GenMeshSphere(0.5f, 16, 24));
        meshes.Add(GenMeshCylinder(0.5f, 1, 24));
        meshes.Add(GenMeshPlane(1, 1, 1, 1));

        shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!IsShaderValid(shader)) log.Error("the lighting shader did not compile; shapes are drawn unlit");
        material = LoadMaterialDefault();
        if (IsShaderValid(shader)) material.Shader = shader;
        locSunDir = GetShaderLocation(shader, "sunDir");
        locSunColor = GetShaderLocation(shader, "sunColor");
        locAmbient = GetShaderLocation(shader, "ambient");
        locFogColor = GetShaderLocation(shader, "fogColor");
        locFogDensity = GetShaderLocation(shader, "fogDensity");
        locCameraPos = GetShaderLocation(shader, "cameraPos");
        locEmissive = GetShaderLocation(shader, "emissive");

        var img = GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        glow = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(glow, TextureFilter.Bilinear);
    }

    /// <summary>Rebuilds the draw lists when the scene changed or gained components.</summary>
    public void Prepare(Scene current)
    {
        if (current == scene && current.AllComponents.Count == componentCount) return;
        scene = current;
        componentCount = current.AllComponents.Count;
        items.Clear();
        cameras.Clear();
        foreach (var c in current.AllComponents)
        {
            if (c is Camera cam) cameras.Add(cam);
            else if (c is MeshRenderer r) AddItems(r);
        }
    }

    void AddItems(MeshRenderer r)
    {
        var shape = r.shape;
        switch (shape)
        {
            case MeshShape.Capsule:
                items.Add(new Item { Renderer = r, Shape = shape, Mesh = Cylinder, Part = 0, PoseVersion = -1 });
                items.Add(new Item { Renderer = r, Shape = shape, Mesh = Sphere, Part = 1, PoseVersion = -1 });
                items.Add(new Item { Renderer = r, Shape = shape, Mesh = Sphere, Part = 2, PoseVersion = -1 });
                break;
            case MeshShape.Torus:
                items.Add(new Item { Renderer = r, Shape = shape, Mesh = TorusMesh(r.size), PoseVersion = -1 });
                break;
            default:
                items.Add(new Item { Renderer = r, Shape = shape, Mesh = shape switch { MeshShape.Box => Box, MeshShape.Sphere => Sphere, MeshShape.Cylinder => Cylinder, _ => Plane }, PoseVersion = -1 });
                break;
        }
    }

    /// <summary>A torus of outer diameter 1 with the tube thickness ratio of this size, shared by every ring of that ratio.</summary>
    int TorusMesh(Vector3 size)
    {
        float k = size.X > 0 ? Math.Clamp(size.Y / size.X, 0.01f, 0.5f) : 0.1f;
        int key = (int)MathF.Round(k * 200);
        if (torusByRatio.TryGetValue(key, out var i)) return i;
        k = key / 200f;
        // raylib's torus: centre-line radius size/2, tube radius radius*size/2, lying in XY
        var m = GenMeshTorus(k / (1 - k), 1 - k, 32, 16);
        meshes.Add(m);
        torusByRatio[key] = meshes.Count - 1;
        return meshes.Count - 1;
    }

    /// <summary>The live camera with the highest priority, or null.</summary>
    public Camera? ActiveCamera()
    {
        Camera? best = null;
        foreach (var c in cameras)
            if (c.IsLive && (best is null || c.priority > best.priority)) best = c;
        return best;
    }

    /// <summary>Draw calls and triangles of the last frame's 3D view.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public void Draw(Scene current, int width, int height)
    {
        DrawCalls = 0; Triangles = 0;
        Prepare(current);
        var env = current.Environment;
        ClearBackground(ToRl(env.SkyColor));
        var cam = ActiveCamera();
        if (cam is null || width <= 0 || height <= 0) return;

        var o = cam.Owner;
        var pos = o.Position;
        var camera = new Camera3D(pos, pos + o.Forward, o.Up, Math.Clamp(cam.fieldOfView, 1f, 179f), CameraProjection.Perspective);
        float near = MathF.Max(cam.near, 0.01f), far = MathF.Max(cam.far, near + 0.01f);
        Rlgl.SetClipPlanes(near, far);
        DrawSky(env, camera, o.Forward, width, height);

        SetShaderValue(shader, locSunDir, env.SunDirection, ShaderUniformDataType.Vec3);
        var amb = Rgb(env.AmbientColor);
        SetShaderValue(shader, locAmbient, amb, ShaderUniformDataType.Vec3);
        var sun = Vector3.One - amb * 0.5f;
        SetShaderValue(shader, locSunColor, sun, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locFogColor, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locFogDensity, MathF.Max(0, env.FogDensity), ShaderUniformDataType.Float);
        SetShaderValue(shader, locCameraPos, pos, ShaderUniformDataType.Vec3);

        view.Set(pos, o.Forward, o.Up, camera.FovY, width / (float)height, near, far);

        BeginMode3D(camera);
        glowing.Clear();
        float emissiveNow = -1;
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            var r = it.Renderer;
            if (!r.IsLive) continue;
            if (r.shape != it.Shape) { componentCount = -1; continue; } // a script changed the shape: rebuilt next frame
            Refresh(ref it);
            if (!view.Contains(it.Centre, it.Radius)) continue;
            if (it.Part == 0 && r.shape == MeshShape.Capsule && it.Local.M22 == 0) continue;
            float e = r.emissive ? 1 : 0;
            if (r.emissive && it.Radius <= GlowMaxRadius) glowing.Add(i);
            if (e != emissiveNow) { SetShaderValue(shader, locEmissive, e, ShaderUniformDataType.Float); emissiveNow = e; }
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.color);
            DrawMesh(meshes[it.Mesh], material, it.World);
            DrawCalls++; Triangles += meshes[it.Mesh].TriangleCount;
        }
        if (glowing.Count > 0) DrawGlows(camera, pos, MathF.Max(0, env.FogDensity));
        EndMode3D();
    }

    /// <summary>
    /// A soft disc facing the camera around each small lit shape, added onto what is behind it and hidden
    /// by what is in front. It grows with distance, so that a lamp far away still reads as a spot of light,
    /// and fades into the fog like the shapes do.
    /// </summary>
    void DrawGlows(Camera3D camera, Vector3 eye, float fogDensity)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Additive);
        var span = CollectionsMarshal.AsSpan(items);
        foreach (int i in glowing)
        {
            ref var it = ref span[i];
            float d = Vector3.Distance(eye, it.Centre);
            if (d > GlowRange) continue;
            float keep = MathF.Exp(-MathF.Pow(fogDensity * d, 2)) * MathF.Min(1, (GlowRange - d) / 40f);
            float size = MathF.Max(it.Radius * 3.2f, d * 0.022f);
            var c = it.Renderer.color;
            var tint = new RlColor(c.R, c.G, c.B, (byte)(150 * keep));
            DrawBillboard(camera, glow, it.Centre, size, tint);
        }
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The sky: its colour overhead fading into the fog colour at the horizon, so that distant
    /// shapes, which the shader fades into the fog colour, melt into the sky behind them.
    /// </summary>
    static void DrawSky(SceneEnvironment env, Camera3D camera, Vector3 forward, int width, int height)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f || env.SkyColor == env.FogColor) return;
        var horizon = GetWorldToScreen(camera.Position + Vector3.Normalize(flat) * 10000f, camera);
        float y = Math.Clamp(horizon.Y, -height, 2f * height);
        var fog = ToRl(env.FogColor);
        if (y < height) DrawRectangle(0, (int)MathF.Max(0, y), width, height - (int)MathF.Max(0, y), fog);
        if (y > 0) DrawRectangleGradientV(0, (int)(y - height * 0.6f), width, (int)(height * 0.6f) + 1, ToRl(env.SkyColor), fog);
    }

    void Refresh(ref Item it)
    {
        var r = it.Renderer;
        if (it.PoseVersion == -1 || it.Size != r.size || it.Offset != r.offset || it.Rotation != r.rotation)
        {
            if (r.shape == MeshShape.Torus && it.Size != r.size) it.Mesh = TorusMesh(r.size);
            it.Size = r.size; it.Offset = r.offset; it.Rotation = r.rotation;
            it.Local = LocalMatrix(r.shape, r.size, it.Part) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(r.rotation)) * Matrix4x4.CreateTranslation(r.offset);
            it.PoseVersion = int.MinValue;
        }
        var owner = r.Owner;
        if (owner.PoseVersion != it.PoseVersion)
        {
            var world = it.Local * owner.WorldMatrix;
            it.World = Matrix4x4.Transpose(world);
            it.PoseVersion = owner.PoseVersion;
            // every unit mesh lies within ±0.5 on each axis about its origin once placed by LocalMatrix
            it.Centre = world.Translation;
            float sx = new Vector3(world.M11, world.M12, world.M13).Length();
            float sy = new Vector3(world.M21, world.M22, world.M23).Length();
            float sz = new Vector3(world.M31, world.M32, world.M33).Length();
            it.Radius = 0.8661f * MathF.Max(sx, MathF.Max(sy, sz));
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

    static Vector3 Rgb(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    internal static RlColor ToRl(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var m in meshes) UnloadMesh(m);
        meshes.Clear();
        UnloadTexture(glow);
        if (IsShaderValid(shader)) UnloadShader(shader);
    }
}

/// <summary>The part of the world a camera sees: six planes with their normals inwards, set each frame.</summary>
sealed class ViewVolume
{
    readonly Vector4[] planes = new Vector4[6];

    public void Set(Vector3 pos, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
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

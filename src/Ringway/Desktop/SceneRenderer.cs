using System.Numerics;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using EngineColor = Ringway.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>
/// Draws the 3D part of a scene: every live mesh renderer through the live camera with the highest
/// priority, lit by the scene's sun, over a sky that fades into the fog at the horizon. The shapes come
/// from a <see cref="DrawList"/>: one instanced draw per batch (the same mesh with the same pattern), so a
/// town of thousands of shapes costs a few dozen draw calls. The meshes drawn instanced are used for
/// nothing else (a mesh once drawn instanced no longer draws one at a time).
/// Small emissive shapes (signal lamps, head and indicator lights) get a soft glow around them, so a
/// lit lamp stands out from a dark one even far down the road; vehicles stand on a soft blob of shadow.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly DrawList list = new();
    readonly Dictionary<int, Mesh> meshes = new();
    readonly ViewVolume view = new();
    readonly Shader shader;
    Material material;
    readonly int locSunDir, locSunColor, locAmbient, locFogColor, locFogDensity, locCameraPos, locSurface;
    readonly Texture2D glow;
    readonly bool lit;

    /// <summary>Glows farther than this are not drawn.</summary>
    const float GlowRange = 260f;
    /// <summary>The pattern number the shader draws as a ground blob.</summary>
    const int BlobSurface = 4;

    public SceneRenderer(DebugLog log)
    {
        shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        lit = IsShaderValid(shader);
        if (!lit) log.Error("the lighting shader did not compile; the 3D view stays empty");
        material = LoadMaterialDefault();
        if (lit)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            material.Shader = shader;
        }
        locSunDir = GetShaderLocation(shader, "sunDir");
        locSunColor = GetShaderLocation(shader, "sunColor");
        locAmbient = GetShaderLocation(shader, "ambient");
        locFogColor = GetShaderLocation(shader, "fogColor");
        locFogDensity = GetShaderLocation(shader, "fogDensity");
        locCameraPos = GetShaderLocation(shader, "cameraPos");
        locSurface = GetShaderLocation(shader, "surface");

        var img = GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        glow = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(glow, TextureFilter.Bilinear);
    }

    /// <summary>Rebuilds the draw lists when the scene changed or gained components, and makes any mesh they need.</summary>
    public void Prepare(Scene current)
    {
        if (!list.Prepare(current)) return;
        foreach (int key in list.MeshKeys())
            if (!meshes.ContainsKey(key)) meshes[key] = MakeMesh(key);
    }

    static Mesh MakeMesh(int key)
    {
        switch (key)
        {
            case DrawList.Box: return GenMeshCube(1, 1, 1);
            case DrawList.Sphere: return GenMeshSphere(0.5f, 8, 12);
            case DrawList.Cylinder: return Tube(14);
            case DrawList.Plane: return GenMeshPlane(1, 1, 1, 1);
        }
        // a torus of outer diameter 1 with this tube thickness ratio; raylib's torus has centre-line
        // radius size/2 and tube radius radius*size/2, lying in XY
        float k = (key - DrawList.TorusBase) / 200f;
        return GenMeshTorus(k / (1 - k), 1 - k, 10, 28);
    }

    /// <summary>
    /// A cylinder of diameter 1 from y = 0 to 1 with one row of side faces (raylib's has eight rows:
    /// six times the triangles, and on a software renderer every vertex costs).
    /// </summary>
    static Mesh Tube(int slices)
    {
        int tris = slices * 4;
        var mesh = new Mesh { VertexCount = tris * 3, TriangleCount = tris };
        mesh.Vertices = (float*)MemAlloc((uint)(tris * 9 * sizeof(float)));
        mesh.Normals = (float*)MemAlloc((uint)(tris * 9 * sizeof(float)));
        mesh.TexCoords = (float*)MemAlloc((uint)(tris * 6 * sizeof(float)));
        int v = 0;
        void Put(float x, float y, float z, float nx, float ny, float nz, float u, float t)
        {
            mesh.Vertices[v * 3] = x; mesh.Vertices[v * 3 + 1] = y; mesh.Vertices[v * 3 + 2] = z;
            mesh.Normals[v * 3] = nx; mesh.Normals[v * 3 + 1] = ny; mesh.Normals[v * 3 + 2] = nz;
            mesh.TexCoords[v * 2] = u; mesh.TexCoords[v * 2 + 1] = t;
            v++;
        }
        for (int i = 0; i < slices; i++)
        {
            float a0 = MathF.Tau * i / slices, a1 = MathF.Tau * (i + 1) / slices;
            float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
            float u0 = i / (float)slices, u1 = (i + 1) / (float)slices;
            // side, counter-clockwise seen from outside
            Put(0.5f * c0, 0, 0.5f * s0, c0, 0, s0, u0, 1); Put(0.5f * c0, 1, 0.5f * s0, c0, 0, s0, u0, 0); Put(0.5f * c1, 1, 0.5f * s1, c1, 0, s1, u1, 0);
            Put(0.5f * c0, 0, 0.5f * s0, c0, 0, s0, u0, 1); Put(0.5f * c1, 1, 0.5f * s1, c1, 0, s1, u1, 0); Put(0.5f * c1, 0, 0.5f * s1, c1, 0, s1, u1, 1);
            // top and bottom caps
            Put(0, 1, 0, 0, 1, 0, 0.5f, 0.5f); Put(0.5f * c1, 1, 0.5f * s1, 0, 1, 0, 0.5f + 0.5f * c1, 0.5f + 0.5f * s1); Put(0.5f * c0, 1, 0.5f * s0, 0, 1, 0, 0.5f + 0.5f * c0, 0.5f + 0.5f * s0);
            Put(0, 0, 0, 0, -1, 0, 0.5f, 0.5f); Put(0.5f * c0, 0, 0.5f * s0, 0, -1, 0, 0.5f + 0.5f * c0, 0.5f + 0.5f * s0); Put(0.5f * c1, 0, 0.5f * s1, 0, -1, 0, 0.5f + 0.5f * c1, 0.5f + 0.5f * s1);
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The live camera with the highest priority, or null.</summary>
    public Camera? ActiveCamera()
    {
        Camera? best = null;
        foreach (var c in list.Cameras)
            if (c.IsLive && (best is null || c.priority > best.priority)) best = c;
        return best;
    }

    /// <summary>Draw calls and triangles of the last frame's 3D view.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>What the last frame drew (read only, for the bench's bare floor).</summary>
    internal IReadOnlyList<Batch> DrawnBatches => list.Batches;
    internal Batch DrawnShadows => list.Shadows;
    internal Mesh MeshOf(int key) => meshes[key];
    internal Material DrawMaterial => material;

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
        list.Collect(view);

        BeginMode3D(camera);
        if (lit)
        {
            Rlgl.DrawRenderBatchActive(); // the sky goes first
            bool blobsDone = false;
            foreach (var b in list.Batches)
            {
                // the blobs lie on the ground: after everything opaque, before what can be seen through
                if (b.Translucent && !blobsDone) { DrawBlobs(); blobsDone = true; }
                DrawBatch(b, (int)b.Texture);
            }
            if (!blobsDone) DrawBlobs();
        }
        if (list.GlowCount > 0) DrawGlows(camera, pos, MathF.Max(0, env.FogDensity));
        EndMode3D();
    }

    void DrawBatch(Batch b, int surface)
    {
        if (b.Count == 0) return;
        SetShaderValue(shader, locSurface, surface, ShaderUniformDataType.Int);
        var mesh = meshes[b.Mesh];
        DrawMeshInstanced(mesh, material, b.Instances, b.Count);
        DrawCalls++;
        Triangles += mesh.TriangleCount * b.Count;
    }

    void DrawBlobs()
    {
        if (list.Shadows.Count == 0) return;
        Rlgl.DisableDepthMask();
        DrawBatch(list.Shadows, BlobSurface);
        Rlgl.EnableDepthMask();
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
        for (int i = 0; i < list.GlowCount; i++)
        {
            var (centre, radius, c) = list.Glow(i);
            float d = Vector3.Distance(eye, centre);
            if (d > GlowRange) continue;
            float keep = MathF.Exp(-MathF.Pow(fogDensity * d, 2)) * MathF.Min(1, (GlowRange - d) / 40f);
            float size = MathF.Max(radius * 3.2f, d * 0.022f);
            var tint = new RlColor(c.R, c.G, c.B, (byte)(150 * keep));
            DrawBillboard(camera, glow, centre, size, tint);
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

    static Vector3 Rgb(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    internal static RlColor ToRl(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var m in meshes.Values) UnloadMesh(m);
        meshes.Clear();
        UnloadTexture(glow);
        if (IsShaderValid(shader)) UnloadShader(shader);
    }
}

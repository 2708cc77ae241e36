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
/// A renderer's model and picture files are loaded when a scene that names them is prepared, each file
/// once for the whole run, and unloaded with the renderer; their batches go through the pictured shader.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable, DrawList.IAssets
{
    readonly DrawList list;
    readonly DebugLog log;
    /// <summary>The files loaded so far, by full path: their number in <see cref="models"/> or <see cref="pictures"/>, or -1 when it did not load.</summary>
    readonly Dictionary<string, int> loaded = new(StringComparer.Ordinal);
    readonly List<Model> models = new();
    readonly List<(Vector3 Min, Vector3 Max)> modelBounds = new();
    readonly List<Texture2D> pictures = new();
    /// <summary>The default material's own white texture, put back after a pictured batch.</summary>
    Texture2D white;
    readonly Dictionary<int, Mesh> meshes = new();
    readonly ViewVolume view = new();
    /// <summary>One program per pattern (<see cref="LitShader"/>), each with its uniform locations.</summary>
    readonly Shader[] shaders = new Shader[LitShader.Count];
    readonly int[,] locs = new int[LitShader.Count, 6];
    Material material;
    readonly Texture2D glow;
    readonly bool lit;
    const int LocSunDir = 0, LocSunColor = 1, LocAmbient = 2, LocFogColor = 3, LocFogDensity = 4, LocCameraPos = 5;
    static readonly string[] UniformNames = { "sunDir", "sunColor", "ambient", "fogColor", "fogDensity", "cameraPos" };

    /// <summary>Glows farther than this are not drawn.</summary>
    const float GlowRange = 260f;

    /// <summary>
    /// The window flags the 3D view asks for, set before the window opens. Multisampling is the player's
    /// choice and off unless asked for: on a software renderer (Mesa's llvmpipe) it doubles the cost of
    /// every frame, the difference between 60 frames a second and 40 with the town in view.
    /// </summary>
    public static ConfigFlags WindowFlags(bool antialiasing) => antialiasing ? ConfigFlags.Msaa4xHint : 0;

    public SceneRenderer(DebugLog log)
    {
        this.log = log;
        list = new DrawList(this);
        lit = true;
        for (int i = 0; i < LitShader.Count; i++)
        {
            var sh = LoadShaderFromMemory(LitShader.Vertex(i), LitShader.Fragment(i));
            shaders[i] = sh;
            if (!IsShaderValid(sh)) { lit = false; continue; }
            sh.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(sh, "instanceTransform");
            for (int u = 0; u < UniformNames.Length; u++) locs[i, u] = GetShaderLocation(sh, UniformNames[u]);
        }
        if (!lit) log.Error("the lighting shader did not compile; the 3D view stays empty");
        material = LoadMaterialDefault();
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;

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

    int DrawList.IAssets.Model(ModelAsset asset, out Vector3 min, out Vector3 max)
    {
        if (!loaded.TryGetValue(asset.FullPath, out int n))
        {
            n = -1;
            var m = LoadModel(asset.FullPath);
            bool ok = m.MeshCount > 0 && m.Meshes != null;
            for (int i = 0; ok && i < m.MeshCount; i++) ok = m.Meshes[i].VertexCount > 0 && m.Meshes[i].VaoId != 0;
            if (ok)
            {
                var box = GetModelBoundingBox(m);
                n = models.Count;
                models.Add(m);
                modelBounds.Add((box.Min, box.Max));
            }
            else
            {
                if (m.MeshCount > 0 || m.MaterialCount > 0) UnloadModel(m);
                log.Warning($"model {asset.Path}: the file could not be read as a model; its objects draw their shape instead");
            }
            loaded[asset.FullPath] = n;
        }
        (min, max) = n >= 0 ? modelBounds[n] : default;
        return n;
    }

    int DrawList.IAssets.Image(TextureAsset asset)
    {
        if (!loaded.TryGetValue(asset.FullPath, out int n))
        {
            n = -1;
            var t = LoadTexture(asset.FullPath);
            if (IsTextureValid(t))
            {
                // mipmaps: a picture far away averages out rather than shimmering
                GenTextureMipmaps(ref t);
                SetTextureFilter(t, TextureFilter.Trilinear);
                n = pictures.Count;
                pictures.Add(t);
            }
            else log.Warning($"picture {asset.Path}: the file could not be read as a picture; its objects draw their colour instead");
            loaded[asset.FullPath] = n;
        }
        return n;
    }

    static Mesh MakeMesh(int key)
    {
        // the facets of each level of detail: full, far (under about 25 pixels across), a dot (under 8)
        int level = (key & DrawList.Dot) != 0 ? 2 : (key & DrawList.Far) != 0 ? 1 : 0;
        // under a picture: the same shape with texture coordinates that show it upright (UnitMeshes)
        bool pictured = (key & DrawList.Pictured) != 0;
        int shape = key & ~(DrawList.Far | DrawList.Dot | DrawList.Pictured);
        switch (shape)
        {
            case DrawList.Box: return pictured ? UnitMeshes.PicturedBox() : GenMeshCube(1, 1, 1);
            case DrawList.Sphere: return level switch { 0 => UnitMeshes.Sphere(8, 12, pictured), 1 => UnitMeshes.Sphere(4, 6, pictured), _ => UnitMeshes.Sphere(2, 4, pictured) };
            case DrawList.Cylinder: return UnitMeshes.Cylinder(level switch { 0 => 14, 1 => 6, _ => 4 }, pictured);
            case DrawList.Plane: return GenMeshPlane(1, 1, 1, 1);
        }
        // a torus of outer diameter 1 with this tube thickness ratio, lying in XY
        float thickness = (shape - DrawList.TorusBase) / 200f;
        return level switch { 0 => UnitMeshes.Torus(thickness, 28, 10, pictured), 1 => UnitMeshes.Torus(thickness, 16, 6, pictured), _ => UnitMeshes.Torus(thickness, 8, 4, pictured) };
    }

    /// <summary>The live camera with the highest priority, or null.</summary>
    public Camera? ActiveCamera()
    {
        Camera? best = null;
        // by index: a foreach over the read-only list boxes its enumerator where the compiler cannot see through it
        var cameras = list.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsLive && (best is null || c.priority > best.priority)) best = c;
        }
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
        var cam = ActiveCamera();
        if (cam is null || width <= 0 || height <= 0) { ClearBackground(ToRl(env.SkyColor)); return; }

        var o = cam.Owner;
        var pos = o.Position; var fwd = o.Forward; var up = o.Up;
        var camera = new Camera3D(pos, pos + fwd, up, Math.Clamp(cam.fieldOfView, 1f, 179f), CameraProjection.Perspective);
        float near = MathF.Max(cam.near, 0.01f), far = MathF.Max(cam.far, near + 0.01f);
        Rlgl.SetClipPlanes(near, far);
        DrawSky(env, camera, fwd, width, height);

        var amb = Rgb(env.AmbientColor);
        var sun = Vector3.One - amb * 0.5f;
        var fog = Rgb(env.FogColor);
        float density = MathF.Max(0, env.FogDensity);
        for (int i = 0; lit && i < LitShader.Count; i++)
        {
            if (i == LitShader.Pictured && !list.HasPictures) continue;
            var sh = shaders[i];
            SetShaderValue(sh, locs[i, LocSunDir], env.SunDirection, ShaderUniformDataType.Vec3);
            SetShaderValue(sh, locs[i, LocAmbient], amb, ShaderUniformDataType.Vec3);
            SetShaderValue(sh, locs[i, LocSunColor], sun, ShaderUniformDataType.Vec3);
            SetShaderValue(sh, locs[i, LocFogColor], fog, ShaderUniformDataType.Vec3);
            SetShaderValue(sh, locs[i, LocFogDensity], density, ShaderUniformDataType.Float);
            SetShaderValue(sh, locs[i, LocCameraPos], pos, ShaderUniformDataType.Vec3);
        }

        view.Set(pos, fwd, up, camera.FovY, width / (float)height, near, far);
        list.Collect(view);

        BeginMode3D(camera);
        if (lit)
        {
            Rlgl.DrawRenderBatchActive(); // the sky goes first
            bool blobsDone = false;
            // by index: a foreach over the read-only list would box its enumerator, 40 B every frame
            var batches = list.Batches;
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                // the blobs lie on the ground: after everything opaque, before what can be seen through
                if (b.Translucent && !blobsDone) { DrawBlobs(); blobsDone = true; }
                if (b.Pictured) DrawPictured(b);
                else DrawBatch(b, (int)b.Texture);
            }
            if (!blobsDone) DrawBlobs();
        }
        if (list.GlowCount > 0) DrawGlows(camera, pos, MathF.Max(0, env.FogDensity));
        EndMode3D();
    }

    void DrawBatch(Batch b, int surface)
    {
        if (b.Count == 0) return;
        material.Shader = shaders[surface];
        var mesh = meshes[b.Mesh];
        DrawMeshInstanced(mesh, material, b.Instances, b.Count);
        DrawCalls++;
        Triangles += mesh.TriangleCount * b.Count;
    }

    /// <summary>
    /// A batch with a picture: a unit mesh under the renderer's image, or each mesh of a model under its own
    /// material's picture and colour (or the renderer's image in white), all instanced like the shapes.
    /// </summary>
    void DrawPictured(Batch b)
    {
        if (b.Count == 0) return;
        material.Shader = shaders[LitShader.Pictured];
        ref var map = ref material.Maps[(int)MaterialMapIndex.Albedo];
        if (b.Model < 0)
        {
            map.Texture = pictures[b.Image];
            var mesh = meshes[b.Mesh];
            DrawMeshInstanced(mesh, material, b.Instances, b.Count);
            DrawCalls++;
            Triangles += mesh.TriangleCount * b.Count;
        }
        else
        {
            var m = models[b.Model];
            for (int i = 0; i < m.MeshCount; i++)
            {
                if (b.Image >= 0) { map.Texture = pictures[b.Image]; map.Color = RlColor.White; }
                else
                {
                    var own = m.Materials[m.MeshMaterial == null ? 0 : m.MeshMaterial[i]].Maps[(int)MaterialMapIndex.Albedo];
                    map.Texture = own.Texture.Id != 0 ? own.Texture : white;
                    map.Color = own.Color;
                }
                DrawMeshInstanced(m.Meshes[i], material, b.Instances, b.Count);
                DrawCalls++;
                Triangles += m.Meshes[i].TriangleCount * b.Count;
            }
        }
        map.Texture = white;
        map.Color = RlColor.White;
    }

    void DrawBlobs()
    {
        if (list.Shadows.Count == 0) return;
        Rlgl.DisableDepthMask();
        DrawBatch(list.Shadows, LitShader.Blob);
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
        var sky = ToRl(env.SkyColor);
        if (flat.LengthSquared() < 1e-6f || env.SkyColor == env.FogColor) { ClearBackground(sky); return; }
        var horizon = GetWorldToScreen(camera.Position + Vector3.Normalize(flat) * 10000f, camera);
        float y = Math.Clamp(horizon.Y, -height, 2f * height);
        // the clear paints the fog colour below the horizon for next to nothing (a software renderer fills
        // a clear by the tile); only the sky above it is drawn
        ClearBackground(ToRl(env.FogColor));
        float top = y - height * 0.6f;
        if (top > 0) DrawRectangle(0, 0, width, (int)top + 1, sky);
        if (y > 0) DrawRectangleGradientV(0, (int)top, width, (int)(height * 0.6f) + 1, sky, ToRl(env.FogColor));
    }

    static Vector3 Rgb(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    internal static RlColor ToRl(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var m in meshes.Values) UnloadMesh(m);
        meshes.Clear();
        // a model's own pictures are left to the caller by raylib's unload
        var own = new HashSet<uint>();
        foreach (var m in models)
        {
            for (int i = 0; i < m.MaterialCount; i++)
                for (int k = 0; k < 12 && m.Materials[i].Maps != null; k++)
                {
                    var t = m.Materials[i].Maps[k].Texture;
                    if (t.Id != 0 && t.Id != white.Id && own.Add(t.Id)) UnloadTexture(t);
                }
            UnloadModel(m);
        }
        foreach (var t in pictures) UnloadTexture(t);
        models.Clear(); modelBounds.Clear(); pictures.Clear(); loaded.Clear();
        UnloadTexture(glow);
        foreach (var sh in shaders) if (IsShaderValid(sh)) UnloadShader(sh);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Engine;
using Xunit;
using static Raylib_cs.Raylib;
using EngineColor = Ringway.Engine.Color;

namespace Ringway.Tests.Desktop;

/// <summary>
/// Model and picture files drawn by the window's renderer in a real window on a private virtual display:
/// a hand-written OBJ cube in place of a sphere, a box under a four-colour picture, and a model and a
/// picture that do not load, which warn once each and leave the shape and its colour.
/// </summary>
[Trait("Tier", "Window")]
public class ModelDrawingTests
{
    // a cube of edge 2 about its origin, one quad per face with its normal
    const string CubeObj = """
        # a cube for the model test
        v -1 -1 -1
        v  1 -1 -1
        v  1  1 -1
        v -1  1 -1
        v -1 -1  1
        v  1 -1  1
        v  1  1  1
        v -1  1  1
        vt 0 0
        vn 0 0 1
        vn 0 0 -1
        vn 1 0 0
        vn -1 0 0
        vn 0 1 0
        vn 0 -1 0
        f 5/1/1 6/1/1 7/1/1 8/1/1
        f 2/1/2 1/1/2 4/1/2 3/1/2
        f 6/1/3 2/1/3 3/1/3 7/1/3
        f 1/1/4 5/1/4 8/1/4 4/1/4
        f 8/1/5 7/1/5 3/1/5 4/1/5
        f 1/1/6 2/1/6 6/1/6 5/1/6
        """;

    // the picture's quarters as it is written (top row first)
    static readonly EngineColor TopLeft = new(40, 200, 60), TopRight = new(40, 80, 220), BottomLeft = new(230, 210, 40), BottomRight = new(200, 40, 200);
    static readonly EngineColor Sky = new(20, 20, 30);

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    [NeedsVirtualDisplayFact]
    public void A_model_replaces_its_shape_a_picture_lies_over_a_box_and_files_that_do_not_load_warn_once_and_leave_the_shape()
    {
        using var x = new X11Session(640, 360);
        using var dir = new TempFolder();
        var content = dir.File("content");
        Directory.CreateDirectory(Path.Combine(content, "models"));
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        File.WriteAllText(Path.Combine(content, "models", "cube.obj"), CubeObj);
        File.WriteAllBytes(Path.Combine(content, "models", "broken.glb"), "glTF not really"u8.ToArray());
        File.WriteAllBytes(Path.Combine(content, "textures", "broken.png"), "\x89PNG but not"u8.ToArray());
        using (var png = File.Create(Path.Combine(content, "textures", "quarters.png")))
            PngFile.Write(png, Quarters(8), 8, 8);
        ModelAsset Model(string p) => new(p, Path.Combine(content, p));
        TextureAsset Picture(string p) => new(p, Path.Combine(content, p));

        var scene = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory()).NewEmptyScene();
        scene.Environment.SkyColor = scene.Environment.FogColor = Sky;
        scene.Environment.FogDensity = 0;
        // the sun from behind the camera: the faces towards it lit
        scene.Environment.SunDirection = Vector3.Normalize(new Vector3(0, -0.2f, -1));
        var eye = scene.AddRoot(new SceneObject("Eye") { LocalPosition = new(0, 0, 9) });
        eye.AddComponent(new Ringway.Engine.Camera { fieldOfView = 60 });
        var cube = Model("models/cube.obj");
        MeshRenderer Put(string name, float x, MeshRenderer r) { scene.AddRoot(new SceneObject(name) { LocalPosition = new(x, 0, 0) }).AddComponent(r); return r; }
        // drawn as the model's cube, 2 across, not as the sphere of 1
        Put("Model", -4.5f, new MeshRenderer { shape = MeshShape.Sphere, model = cube, color = new(150, 40, 40) });
        Put("SameModel", -4.5f, new MeshRenderer { shape = MeshShape.Sphere, model = cube, color = new(150, 40, 40), offset = new(0, 3.2f, 0) });
        // emissive: the picture's own colours on screen, untouched by the light
        Put("Pictured", -1.5f, new MeshRenderer { size = new(2.4f, 2.4f, 0.5f), image = Picture("textures/quarters.png"), color = new(255, 255, 255), emissive = true });
        // round the side of a cylinder once: from the camera its front shows the picture's right half the right way round
        Put("PicturedPost", -1.5f, new MeshRenderer { shape = MeshShape.Cylinder, size = new(1.6f, 1.6f, 1.6f), offset = new(0, -3f, 0), image = Picture("textures/quarters.png"), color = new(255, 255, 255), emissive = true });
        Put("NoModel", 1.5f, new MeshRenderer { shape = MeshShape.Sphere, model = Model("models/broken.glb"), color = new(60, 255, 60), emissive = true });
        Put("NoPicture", 4.5f, new MeshRenderer { size = new(2, 2, 0.5f), image = Picture("textures/broken.png"), color = new(60, 60, 255), emissive = true });

        var log = new DebugLog();
        byte[] shot; int w, h;
        Camera3D cam;
        // the window opens on the private display: raylib reads the process environment itself
        Assert.Equal(0, SetEnv("DISPLAY", x.Display, 1));
        SetConfigFlags(ConfigFlags.HiddenWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(640, 360, "models");
        try
        {
            using (var renderer = new SceneRenderer(log))
            {
                for (int frame = 0; frame < 3; frame++)
                {
                    BeginDrawing();
                    renderer.Draw(scene, 640, 360);
                    if (frame == 2) Rlgl.DrawRenderBatchActive();
                    if (frame < 2) EndDrawing();
                }
                var img = LoadImageFromScreen();
                (w, h) = (img.Width, img.Height);
                shot = new byte[w * h * 4];
                unsafe
                {
                    var colors = LoadImageColors(img);
                    for (int i = 0; i < w * h; i++) { shot[i * 4] = colors[i].R; shot[i * 4 + 1] = colors[i].G; shot[i * 4 + 2] = colors[i].B; shot[i * 4 + 3] = 255; }
                    UnloadImageColors(colors);
                }
                UnloadImage(img);
                EndDrawing();
                Assert.True(renderer.DrawCalls > 0);
            }
            cam = new Camera3D(eye.Position, eye.Position + eye.Forward, eye.Up, 60, CameraProjection.Perspective);
        }
        finally { CloseWindow(); }

        if (Environment.GetEnvironmentVariable("RINGWAY_TEST_ARTIFACTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            using var f = File.Create(Path.Combine(keep, "models.png"));
            PngFile.Write(f, shot, w, h);
        }

        EngineColor At(float wx, float wy, float wz)
        {
            var p = GetWorldToScreenEx(new Vector3(wx, wy, wz), cam, w, h);
            int i = ((int)p.Y * w + (int)p.X) * 4;
            return new EngineColor(shot[i], shot[i + 1], shot[i + 2]);
        }
        string Report(string what, EngineColor c) => $"{what}: {c.R},{c.G},{c.B}";
        bool Near(EngineColor a, EngineColor b, int tol = 12) => Math.Abs(a.R - b.R) <= tol && Math.Abs(a.G - b.G) <= tol && Math.Abs(a.B - b.B) <= tol;
        bool Red(EngineColor c) => c.R > 100 && c.R > c.G + 60 && c.R > c.B + 60;

        // the model: its front face, and a corner of the cube far outside the sphere it replaces; the second mention draws too
        Assert.True(Red(At(-4.5f, 0, 1)), Report("model's middle", At(-4.5f, 0, 1)));
        Assert.True(Red(At(-5.3f, -0.8f, 1)), Report("model's corner", At(-5.3f, -0.8f, 1)));
        Assert.True(Red(At(-5.3f, 2.4f, 1)), Report("second model's corner", At(-5.3f, 2.4f, 1)));
        // lit by its own normals: the face towards the sun far brighter than the side it does not reach
        Assert.True(At(-4.5f, 0, 1).R > At(-3.5f, 0, 0).R + 40, Report("front", At(-4.5f, 0, 1)) + " " + Report("side", At(-3.5f, 0, 0)));

        // the picture upright on the box's front face, each quarter its colour
        float z = 0.25f;
        Assert.True(Near(At(-2.2f, 0.7f, z), TopLeft), Report("picture's top left", At(-2.2f, 0.7f, z)));
        Assert.True(Near(At(-0.8f, 0.7f, z), TopRight), Report("picture's top right", At(-0.8f, 0.7f, z)));
        Assert.True(Near(At(-2.2f, -0.7f, z), BottomLeft), Report("picture's bottom left", At(-2.2f, -0.7f, z)));
        Assert.True(Near(At(-0.8f, -0.7f, z), BottomRight), Report("picture's bottom right", At(-0.8f, -0.7f, z)));

        // the post's front, just left and right of its middle: the right half's colours, top and bottom in place
        Assert.True(Near(At(-1.9f, -2.6f, 0.7f), TopRight), Report("post's top, left of the middle", At(-1.9f, -2.6f, 0.7f)));
        Assert.True(Near(At(-1.1f, -3.4f, 0.7f), BottomRight), Report("post's bottom, right of the middle", At(-1.1f, -3.4f, 0.7f)));

        // the model that did not load: its sphere of 1 in its colour, nothing at the cube's corner
        Assert.True(Near(At(1.5f, 0, 0.5f), new EngineColor(60, 255, 60)), Report("fallback sphere", At(1.5f, 0, 0.5f)));
        Assert.True(Near(At(0.7f, -0.8f, 1), Sky), Report("beside the fallback sphere", At(0.7f, -0.8f, 1)));
        // the picture that did not load: the box in its colour
        Assert.True(Near(At(4.5f, 0, 0.25f), new EngineColor(60, 60, 255)), Report("box without its picture", At(4.5f, 0, 0.25f)));

        // one warning for each file that did not load, naming it; none for the good ones (the cube is named twice)
        var warnings = Enumerable.Range(0, log.RecentCount).Select(log.Recent).Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, t => t.Contains("models/broken.glb"));
        Assert.Contains(warnings, t => t.Contains("textures/broken.png"));
    }

    static byte[] Quarters(int n)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var c = y < n / 2 ? (x < n / 2 ? TopLeft : TopRight) : (x < n / 2 ? BottomLeft : BottomRight);
                int i = (y * n + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, 255);
            }
        return px;
    }
}

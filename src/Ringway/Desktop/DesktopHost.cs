using System.Numerics;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

public sealed class DesktopOptions
{
    public BootOptions Boot = new();
    /// <summary>Window size; null keeps the player's saved size (1280x720 at first).</summary>
    public int? Width, Height;
    /// <summary>True or false overrides the saved fullscreen choice for this run.</summary>
    public bool? Fullscreen;
    public int StartScene;
    /// <summary>Ends the run after this many seconds of real time (for tests and demos).</summary>
    public double? QuitAfter;
    /// <summary>Writes a screenshot to this file once <see cref="ScreenshotAfter"/> seconds have passed.</summary>
    public string? ScreenshotFile;
    public double ScreenshotAfter = 1;
    /// <summary>Folder for F12 screenshots; null: the player's pictures folder.</summary>
    public string? ScreenshotDir;
    public bool NoAudio;
    /// <summary>Makes the runtime instead of <see cref="GameBoot.Create"/> (tools that show scenes built in code).</summary>
    public Func<Runtime>? RuntimeFactory;
}

/// <summary>The game in a native window.</summary>
public static class DesktopHost
{
    /// <summary>The longest frame the game is told about: after a stall the physics catches up at most this far.</summary>
    public const float MaxFrameTime = 0.1f;

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public static int Run(DesktopOptions options)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("ringway: no display found (DISPLAY and WAYLAND_DISPLAY are unset); to play without a window try 'ringway scenario FILE'");
            return 2;
        }

        Runtime rt;
        try { rt = options.RuntimeFactory?.Invoke() ?? GameBoot.Create(options.Boot); }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ringway: the game cannot start: {e.Message}");
            return 1;
        }
        if (options.StartScene < 0 || options.StartScene >= rt.Scenes.SceneCount)
        {
            Console.Error.WriteLine($"ringway: --scene {options.StartScene} is not in the build (0 to {rt.Scenes.SceneCount - 1})");
            return 1;
        }

        using var window = new Window(rt, options);
        return window.Run();
    }

    sealed class Window : IDisposable
    {
        readonly Runtime rt;
        readonly DesktopOptions options;
        readonly SceneRenderer scene3d;
        readonly TextDrawer text;
        readonly WidgetRenderer widgetRenderer;
        readonly WidgetList widgets = new();
        readonly WidgetPointer pointer = new();
        readonly DeviceInput devices = new();
        bool showFps;
        double started;
        bool screenshotDone;

        public Window(Runtime rt, DesktopOptions options)
        {
            this.rt = rt;
            this.options = options;
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
            InitWindow(options.Width ?? 1280, options.Height ?? 720, "Ringway");
            SetWindowMinSize(320, 180);
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(60);
            if (options.Fullscreen == true) ToggleBorderlessWindowed();
            scene3d = new SceneRenderer(rt.Log);
            text = new TextDrawer(rt.Log);
            widgetRenderer = new WidgetRenderer(text);
        }

        public int Run()
        {
            rt.LoadSceneNow(options.StartScene);
            started = GetTime();
            while (!WindowShouldClose() && !rt.QuitRequested)
            {
                float dt = MathF.Min(GetFrameTime(), MaxFrameTime);
                var scene = rt.Current!;
                widgets.Prepare(scene);
                devices.Poll(rt.Input);
                int w = GetRenderWidth(), h = GetRenderHeight();
                var screen = ReferenceScreen.Fit(w, h);
                HostKeys();
                pointer.Update(widgets, scene, screen.ToReference(devices.Mouse), devices.MouseWentDown, devices.MouseDown, devices.MouseWentUp);

                rt.RunFrame(dt);

                scene = rt.Current!;
                widgets.Prepare(scene);
                BeginDrawing();
                scene3d.Draw(scene, w, h);
                widgetRenderer.Draw(widgets, screen);
                if (showFps) DrawFps();
                Rlgl.DrawRenderBatchActive();
                TimedScreenshot();
                EndDrawing();

                if (options.QuitAfter is { } q && GetTime() - started >= q) break;
            }
            rt.Log.Info(rt.QuitRequested ? "the game asked to quit" : "window closed");
            return 0;
        }

        void HostKeys()
        {
            if (devices.Pressed(KeyboardKey.F3)) showFps = !showFps;
            if (devices.Pressed(KeyboardKey.F12)) pendingShot = true;
        }

        bool pendingShot;

        void TimedScreenshot()
        {
            if (pendingShot)
            {
                pendingShot = false;
                var dir = options.ScreenshotDir ?? Screenshots.Folder(DataFolders.ResolveDataDir(options.Boot.DataDir));
                var path = Screenshots.Save(dir);
                if (path is null) rt.Log.Warning($"screenshot could not be written into {dir}");
                else rt.Log.Info($"screenshot saved: {path}");
            }
            if (options.ScreenshotFile is { } file && !screenshotDone && GetTime() - started >= options.ScreenshotAfter)
            {
                screenshotDone = true;
                if (Screenshots.SaveTo(file)) rt.Log.Info($"screenshot saved: {file}");
                else rt.Log.Warning($"screenshot could not be written to {file}");
            }
        }

        readonly char[] fpsText = new char[16];

        void DrawFps()
        {
            "FPS ".CopyTo(fpsText);
            GetFPS().TryFormat(fpsText.AsSpan(4), out int n);
            DrawRectangle(8, 8, 120, 34, new RlColor(0, 0, 0, 150));
            text.Draw(fpsText.AsSpan(0, 4 + n), new Vector2(16, 12), 24, RlColor.Lime);
        }

        public void Dispose()
        {
            text.Dispose();
            scene3d.Dispose();
            CloseWindow();
        }
    }
}

/// <summary>Screenshots of the window: F12 and the timed screenshot of test runs.</summary>
static class Screenshots
{
    /// <summary>The player's pictures folder (XDG_PICTURES_DIR, else ~/Pictures) with a Ringway folder, else the data folder.</summary>
    public static string Folder(string dataDir)
    {
        var pics = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(pics) || !Path.IsPathRooted(pics))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(home))
            {
                var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                home = string.IsNullOrEmpty(profile) ? "" : Path.Combine(profile, "Pictures");
            }
            pics = home;
        }
        return string.IsNullOrEmpty(pics) ? dataDir : Path.Combine(pics, "Ringway");
    }

    /// <summary>Writes the frame drawn so far as ringway-DATE-TIME.png into the folder; the path, or null on failure.</summary>
    public static string? Save(string dir)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"ringway-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"ringway-{stamp}-{i}.png");
        return SaveTo(path) ? path : null;
    }

    public static bool SaveTo(string path)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var img = LoadImageFromScreen();
        bool ok = ExportImage(img, path);
        UnloadImage(img);
        return ok;
    }
}

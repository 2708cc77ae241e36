using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringway.Engine;
using Ringway.Packages.Ads;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

public sealed class DesktopOptions
{
    public BootOptions Boot = new();
    /// <summary>Window size for this run; null keeps the player's saved size (1280x720 at first).</summary>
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
    /// <summary>Uncapped frame rate, and the frame times and draw counts of the run logged at the end.</summary>
    public bool FrameStats;
    /// <summary>Makes the runtime instead of <see cref="GameBoot.Create"/> (tools that show scenes built in code).</summary>
    public Func<Runtime>? RuntimeFactory;
}

/// <summary>The game in a native window.</summary>
public static class DesktopHost
{
    /// <summary>The longest frame the game is told about: after a stall the physics catches up at most this far.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>
    /// Why no window can open here, or null when one can. raylib dies instead of failing when its
    /// window cannot be made, so the X display is tried first (the window is an X11 one; on a
    /// Wayland desktop it goes through XWayland).
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "no display found (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "no X display found: the window needs one and only WAYLAND_DISPLAY is set (is XWayland running?)";
        return X11Probe.CanOpen(x) ? null : $"the X display {x} cannot be opened";
    }

    public static int Run(DesktopOptions options)
    {
        if (DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"ringway: {problem}; to play without a window try 'ringway scenario FILE'");
            return 2;
        }

        // the player's files; an explicit data folder holds everything, so test runs stay in their sandbox
        var dataDir = DataFolders.ResolveDataDir(options.Boot.DataDir);
        bool sandboxed = !string.IsNullOrEmpty(options.Boot.DataDir);
        var configDir = sandboxed ? dataDir : DataFolders.ConfigDir();
        var logDir = sandboxed ? dataDir : DataFolders.StateDir();

        var bootLog = new DebugLog();
        using var logFile = new LogFile(logDir);
        bootLog.Written += logFile.Write;
        bootLog.Written += Echo;
        bootLog.Info($"ringway starting; data folder {dataDir}");

        var game = GameSettings.Load(options.Boot.ContentDir, bootLog);
        var settingsFile = new SettingsFile(Path.Combine(configDir, SettingsFile.FileName), bootLog);
        var settings = settingsFile.Load(game.Defaults);

        Runtime rt;
        try { rt = options.RuntimeFactory?.Invoke() ?? GameBoot.Create(options.Boot, bootLog); }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            // one clear line naming what is wrong, never a stack trace (also kept in the log file)
            bootLog.Written -= Echo;
            bootLog.Error($"the game cannot start: {e.Message}");
            Console.Error.WriteLine($"ringway: {e.Message}");
            return 2;
        }
        if (options.StartScene < 0 || options.StartScene >= rt.Scenes.SceneCount)
        {
            Console.Error.WriteLine($"ringway: --scene {options.StartScene} is not in the build (0 to {rt.Scenes.SceneCount - 1})");
            return 2;
        }

        if (rt.Log != bootLog)
        {
            // a runtime made elsewhere has its own log: it takes over, with the earlier lines copied in for the console
            for (int i = 0; i < bootLog.RecentCount; i++) rt.Log.Write(bootLog.Recent(i).Level, bootLog.Recent(i).Text);
            bootLog.Written -= logFile.Write;
            bootLog.Written -= Echo;
            rt.Log.Written += logFile.Write;
            rt.Log.Written += Echo;
        }

        // the player's settings file may override the build's ad ids and links (content/ads.json)
        if (settings.Build.Count > 0)
            rt.GetService<HouseAdNetworks>()?.Config.Override(settings.Build, $"player settings {settingsFile.Path} (build)", rt.Log);
        rt.GetService<HouseAdNetworks>()?.ApplyAdsEnabled(settings.HouseAds); // the player's switch, before any scene asks for an ad
        rt.Urls = new SystemBrowser(rt.Log);

        Window window;
        try { window = new Window(rt, options, game, settings, settingsFile, logFile); }
        catch (WindowUnavailableException e)
        {
            rt.Log.Error($"{e.Message}; to play without a window try 'ringway scenario FILE'"); // also on the terminal
            return 2;
        }
        using var _ = window;
        try { return window.Run(); }
        catch (Exception e)
        {
            // a fault in the engine itself (game code is guarded frame by frame): say where, keep the log, close the window
            rt.Log.Error($"the game stopped: {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}".TrimEnd());
            logFile.Flush();
            return 1;
        }
    }

    /// <summary>Warnings and errors also go to the terminal the game was started from.</summary>
    static void Echo(LogEntry e)
    {
        if (e.Level != LogLevel.Info) Console.Error.WriteLine($"ringway: {LogFile.Level(e.Level).ToLowerInvariant()}: {ControlText.Escape(e.Text)}");
    }

    sealed class Window : IDisposable
    {
        static readonly (float X, float Y, float W, float H) MenuSettingsButton = (1280 - 216, 16, 200, 52);

        readonly Runtime rt;
        readonly DesktopOptions options;
        readonly GameSettings game;
        readonly PlayerSettings settings;
        readonly SettingsFile settingsFile;
        readonly LogFile logFile;
        readonly SceneRenderer scene3d;
        readonly TextDrawer text;
        readonly WidgetRenderer widgetRenderer;
        readonly OverlayUi ui;
        readonly LogConsole console;
        readonly WidgetList widgets = new();
        readonly WidgetPointer pointer = new();
        readonly DeviceInput devices = new();
        readonly ShortcutKeys shortcuts;
        readonly RaylibAudio? audio;
        readonly AdOverlay? ads;
        readonly string[] helpLines;
        readonly char[] fpsText = new char[16];
        readonly FrameStats stats = new();
        bool showHelp, showSettings, pendingShot, screenshotDone, escapeUsed;
        readonly int openedWidth, openedHeight;
        double started;

        public Window(Runtime rt, DesktopOptions options, GameSettings game, PlayerSettings settings, SettingsFile settingsFile, LogFile logFile)
        {
            this.rt = rt; this.options = options; this.game = game; this.settings = settings;
            this.settingsFile = settingsFile; this.logFile = logFile;

            SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
            if (settings.VSync) flags |= ConfigFlags.VSyncHint;
            SetConfigFlags(flags);
            InitWindow(options.Width ?? settings.Width, options.Height ?? settings.Height, "Ringway");
            // no window (no OpenGL 3.3 here, say): stop before anything draws, which would crash
            if (!IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (the display gave no OpenGL 3.3 context)");
            SetWindowMinSize(PlayerSettings.MinWidth, PlayerSettings.MinHeight);
            openedWidth = GetScreenWidth(); openedHeight = GetScreenHeight();
            SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, exit popup)
            BuiltInCapture.Disable(); // F12 is the game's screenshot, into the pictures folder only
            SetTargetFPS(options.FrameStats ? 0 : Math.Max(60, GetMonitorRefreshRate(GetCurrentMonitor())));
            if (options.Fullscreen ?? settings.Fullscreen) ToggleBorderlessWindowed();

            scene3d = new SceneRenderer(rt.Log);
            text = new TextDrawer(rt.Log);
            widgetRenderer = new WidgetRenderer(text, rt.Log);
            ui = new OverlayUi(text);
            console = new LogConsole(text);
            if (rt.GetService<Ringway.Packages.Ads.HouseAdNetworks>() is { } networks) ads = new AdOverlay(networks, text);
            shortcuts = new ShortcutKeys(game.EffectiveShortcuts(settings));
            devices.TiltEmulationByMouse = settings.TiltWithMouse;
            devices.Log = rt.Log;

            // nobody reads the list of sounds played in the window; keep it from growing when silent
            rt.Audio.RecordPlays = false;
            if (!options.NoAudio)
            {
                audio = RaylibAudio.Open(rt.Audio.Clips, rt.Log);
                if (audio is not null)
                {
                    rt.Audio.Output = audio;
                    audio.SetVolumes(settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
                }
            }
            helpLines = HelpText.Lines(shortcuts.List, settings.TiltWithMouse);
            saved = settings.Clone();
        }

        volatile int signalled;

        public int Run()
        {
            // Ctrl+C in the terminal or a polite kill ends the game like the close button, between two frames
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; signalled = 2; });
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; signalled = 15; });
            rt.LoadSceneNow(options.StartScene);
            started = GetTime();
            string reason = "window closed";
            while (true)
            {
                if (WindowShouldClose()) break;
                if (rt.QuitRequested) { reason = "the game asked to quit"; break; }
                if (signalled != 0) { reason = signalled == 2 ? "interrupted (Ctrl+C)" : "asked to stop (SIGTERM)"; break; }
                Frame();
                logFile.Flush();
                if (options.QuitAfter is { } q && GetTime() - started >= q) { reason = $"--quit-after {q} s reached"; break; }
                if (options.FrameStats) stats.Add(GetTime() - started, GetFrameTime(), scene3d.DrawCalls, scene3d.Triangles);
            }
            if (options.FrameStats) rt.Log.Info(stats.Summary());
            rt.Log.Info($"ringway closing: {reason}");
            SaveWindowSize();
            return 0;
        }

        void Frame()
        {
            float dt = MathF.Min(GetFrameTime(), MaxFrameTime);
            var scene = rt.Current!;
            widgets.Prepare(scene);
            devices.Poll(rt.Input);
            int w = GetRenderWidth(), h = GetRenderHeight();
            var screen = ReferenceScreen.Fit(w, h);
            ui.Begin(screen, devices.Mouse, devices.MouseWentDown, devices.MouseDown, devices.MouseWentUp);
            escapeUsed = false;
            HostKeys(scene);

            bool hostButton = scene.Index == 0 && !showSettings && widgets.FindByHandler("Settings") is null;
            var refMouse = screen.ToReference(devices.Mouse);
            if (hostButton && devices.MouseWentDown && Inside(MenuSettingsButton, refMouse)) OpenSettings(scene);
            else if (!showSettings && showHelp && devices.MouseWentDown)
            {
                // the help screen dims the game: a click closes it and presses nothing beneath
                showHelp = false;
            }
            else if (!showSettings && ads is { Covers: true })
            {
                // a full-screen ad takes every press until it closes; a button held when it opened is let go
                pointer.Cancel(scene);
                shortcuts.ReleaseAll(scene);
                if (devices.MouseWentDown) ads.Press(refMouse);
                // Escape closes an interstitial and skips a video, as their close and skip buttons do
                else if (!escapeUsed && devices.Pressed(KeyboardKey.Escape)) { ads.Networks.CloseShown(); escapeUsed = true; }
            }
            else if (!showSettings)
            {
                if (!escapeUsed) shortcuts.Update(devices, widgets, scene);
                bool wentDown = devices.MouseWentDown;
                pointer.Update(widgets, scene, refMouse, wentDown, devices.MouseDown, devices.MouseWentUp);
                // a button of the game bound to "Settings" opens the host's settings screen
                if (wentDown && pointer.Held is { } p && BoundTo(p, "Settings")) OpenSettings(scene);
            }

            rt.RunFrame(dt);
            ads?.Networks.Update(dt); // unscaled: ads load and count down while the game is paused
            if (rt.Current != scene) audio?.SceneChanged(rt.Current);
            scene = rt.Current!;
            widgets.Prepare(scene);

            BeginDrawing();
            scene3d.Draw(scene, w, h);
            widgetRenderer.Draw(widgets, screen);
            ads?.Draw(screen);
            if (hostButton && !showSettings && scene.Index == 0 && ui.Button("Settings", MenuSettingsButton.X, MenuSettingsButton.Y, MenuSettingsButton.W, MenuSettingsButton.H))
            { /* opened above, where the press was seen before the game's widgets */ }
            if (showSettings) DrawSettings(scene);
            if (showHelp) DrawHelp();
            if (devices.Tilting) DrawTilt();
            console.Draw(rt.Log, w);
            if (settings.ShowFps) DrawFps(w);
            Rlgl.DrawRenderBatchActive();
            Screenshot();
            EndDrawing();
        }

        static bool Inside((float X, float Y, float W, float H) r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.W && p.Y >= r.Y && p.Y <= r.Y + r.H;

        static bool BoundTo(Pressable p, string handler)
        {
            foreach (var b in p.onPress) if (b.Handler == handler) return true;
            return false;
        }

        void HostKeys(Scene scene)
        {
            if (devices.Pressed(KeyboardKey.F1)) showHelp = !showHelp;
            if (devices.Pressed(KeyboardKey.F2)) { if (showSettings) CloseSettings(); else OpenSettings(scene); }
            if (devices.Pressed(KeyboardKey.F3)) { settings.ShowFps = !settings.ShowFps; Save(); }
            if (devices.Pressed(KeyboardKey.F12)) pendingShot = true;
            if (devices.Pressed(KeyboardKey.Grave)) { console.Visible = !console.Visible; console.Back = 0; }
            if (console.Visible)
            {
                // older lines: Page Up / Page Down or the mouse wheel, while the console is open
                if (IsKeyPressed(KeyboardKey.PageUp) || IsKeyPressedRepeat(KeyboardKey.PageUp)) console.Scroll(LogConsole.VisibleLines / 2, rt.Log);
                if (IsKeyPressed(KeyboardKey.PageDown) || IsKeyPressedRepeat(KeyboardKey.PageDown)) console.Scroll(-LogConsole.VisibleLines / 2, rt.Log);
                int wheel = (int)GetMouseWheelMove();
                if (wheel != 0) console.Scroll(wheel * 3, rt.Log);
            }
            if (devices.Pressed(KeyboardKey.Escape) && (showSettings || showHelp))
            {
                // Escape closes the window's own screens first; the game sees it only when none is open
                if (showSettings) CloseSettings(); else showHelp = false;
                escapeUsed = true;
            }
        }

        void OpenSettings(Scene scene)
        {
            showSettings = true;
            ui.Swallow(); // the click that opened the screen is not also a click on it
            pointer.Cancel(scene);
            shortcuts.ReleaseAll(scene);
        }

        void CloseSettings()
        {
            showSettings = false;
            Save();
        }

        void DrawSettings(Scene scene)
        {
            const float x = 340, y = 80, w = 600, h = 560, row = 56;
            ui.Dim(GetRenderWidth(), GetRenderHeight());
            ui.Panel(x, y, w, h);
            ui.Label("Settings", x, y + 12, w, 50, 36, 0.5f, OverlayUi.Accent);
            float cy = y + 76, ix = x + 30, iw = w - 60;
            VolumeRow(ui.Slider(0, "Master volume", ref settings.MasterVolume, ix, cy, iw, row)); cy += row;
            VolumeRow(ui.Slider(1, "Music volume", ref settings.MusicVolume, ix, cy, iw, row)); cy += row;
            VolumeRow(ui.Slider(2, "Effects volume", ref settings.EffectsVolume, ix, cy, iw, row)); cy += row;
            bool full = IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (ui.Toggle("Fullscreen", ref full, ix, cy, iw, row)) SetFullscreen(full); cy += row;
            if (ui.Toggle("Vertical sync", ref settings.VSync, ix, cy, iw, row))
            {
                if (settings.VSync) SetWindowState(ConfigFlags.VSyncHint); else ClearWindowState(ConfigFlags.VSyncHint);
                Save();
            }
            cy += row;
            if (ui.Toggle("Show frame rate (F3)", ref settings.ShowFps, ix, cy, iw, row)) Save(); cy += row;
            if (ui.Toggle("Tilt with right mouse button", ref settings.TiltWithMouse, ix, cy, iw, row))
            {
                devices.TiltEmulationByMouse = settings.TiltWithMouse;
                Save();
            }
            if (ui.Button("Close", x + w / 2 - 100, y + h - 70, 200, 52)) CloseSettings();
        }

        /// <summary>Volumes follow a slider while it is dragged and are saved when it is let go.</summary>
        void VolumeRow(int slider)
        {
            if (slider == 0) return;
            audio?.SetVolumes(settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
            if (slider == 2) Save();
        }

        void SetFullscreen(bool on)
        {
            if (on == IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
            if (on) SaveWindowSize();
            ToggleBorderlessWindowed();
            settings.Fullscreen = on;
            Save();
        }

        PlayerSettings saved;

        /// <summary>Writes the settings file when something differs from what was last written.</summary>
        void Save()
        {
            if (settings.SameAs(saved)) return;
            if (settingsFile.Save(settings)) saved = settings.Clone();
        }

        void SaveWindowSize()
        {
            if (IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen()) return;
            int w = GetScreenWidth(), h = GetScreenHeight();
            // a size given on the command line is for that run only: kept only once the player resizes
            if (w == openedWidth && h == openedHeight) return;
            if (w >= PlayerSettings.MinWidth && h >= PlayerSettings.MinHeight && (w != settings.Width || h != settings.Height))
            {
                settings.Width = w; settings.Height = h;
                Save();
            }
        }

        void DrawHelp()
        {
            const float x = 140, w = 1000, row = 26;
            float h = 30 + helpLines.Length * row;
            float y = MathF.Max(10, (UiRect.ReferenceHeight - h) / 2);
            ui.Dim(GetRenderWidth(), GetRenderHeight());
            ui.Panel(x, y, w, h);
            for (int i = 0; i < helpLines.Length; i++)
                ui.Label(helpLines[i], x + 30, y + 15 + i * row, w - 60, row, i == 0 ? 28 : 20, 0, i == 0 ? OverlayUi.Accent : null);
        }

        void Screenshot()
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

        /// <summary>While the right mouse button tilts the device: a level ring where the drag began and a line to the pointer.</summary>
        void DrawTilt()
        {
            var a = rt.Input.Acceleration;
            var c = devices.TiltStart;
            DrawCircleLinesV(c, DeviceInput.TiltTravel, new RlColor(255, 255, 255, 90));
            DrawLineEx(c, c + new Vector2(a.X, -a.Y) * DeviceInput.TiltTravel, 3, OverlayUi.Accent);
            DrawCircleV(c, 5, OverlayUi.Accent);
        }

        void DrawFps(int w)
        {
            "FPS ".CopyTo(fpsText);
            GetFPS().TryFormat(fpsText.AsSpan(4), out int n);
            DrawRectangle(w - 128, GetRenderHeight() - 42, 120, 34, new RlColor(0, 0, 0, 150));
            text.Draw(fpsText.AsSpan(0, 4 + n), new Vector2(w - 120, GetRenderHeight() - 38), 24, RlColor.Lime);
        }

        public void Dispose()
        {
            rt.Audio.Output = null;
            audio?.Dispose();
            text.Dispose();
            scene3d.Dispose();
            CloseWindow();
        }
    }
}

sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>Opens and closes a connection to an X display, to learn whether a window could open there.</summary>
static unsafe class X11Probe
{
    public static bool CanOpen(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr dpy;
            fixed (byte* p = name) dpy = open(p);
            if (dpy == IntPtr.Zero) return false;
            close(dpy);
            return true;
        }
        catch (EntryPointNotFoundException) { return false; }
        finally { NativeLibrary.Free(lib); }
    }
}

/// <summary>The controls overlay (F1).</summary>
static class HelpText
{
    public static string[] Lines(IReadOnlyList<Shortcut> shortcuts, bool tiltWithMouse)
    {
        var l = new List<string>
        {
            "Controls",
            "Mouse: press the on-screen buttons, drag the sliders and the on-screen joystick",
            "W A S D, arrow keys or left stick: steer and fly",
            "Shift or Page Up raises the LIFT, Ctrl or Page Down lowers it (gamepad: right / left trigger)",
            "Space or gamepad A: air brake",
            tiltWithMouse ? "Tilt steering: hold the right mouse button and move the mouse, or use the right stick"
                          : "Tilt steering: the right stick (right-mouse tilt is off in Settings)",
            "F1 this help    F2 settings    F3 frame rate    F12 screenshot    ` log console (Page Up / Page Down)",
        };
        foreach (var s in shortcuts)
            l.Add($"{KeyName(s.Key)}: {(s.Description.Length > 0 ? s.Description : string.Join(", ", s.Handlers))}");
        return l.ToArray();
    }

    static string KeyName(Key k) => k switch
    {
        Key.Return => "Enter",
        Key.UpArrow => "Up", Key.DownArrow => "Down", Key.LeftArrow => "Left", Key.RightArrow => "Right",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        _ => k.ToString(),
    };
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
            pics = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(pics))
            {
                var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                pics = string.IsNullOrEmpty(profile) ? "" : Path.Combine(profile, "Pictures");
            }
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

/// <summary>
/// Frame times and the 3D view's draw counts of a run (--frame-stats), kept after the first second so
/// that loading is left out; the summary gives medians.
/// </summary>
sealed class FrameStats
{
    const double WarmUp = 1.0;
    readonly float[] times = new float[20000];
    readonly int[] calls = new int[20000], triangles = new int[20000];
    int count;

    public void Add(double sinceStart, float frameTime, int drawCalls, int tris)
    {
        if (sinceStart < WarmUp || count == times.Length) return;
        times[count] = frameTime; calls[count] = drawCalls; triangles[count] = tris;
        count++;
    }

    public string Summary()
    {
        if (count == 0) return "frame stats: no frames after the first second";
        var t = times.AsSpan(0, count).ToArray(); Array.Sort(t);
        var c = calls.AsSpan(0, count).ToArray(); Array.Sort(c);
        var tr = triangles.AsSpan(0, count).ToArray(); Array.Sort(tr);
        return $"frame stats: {count} frames, median {t[count / 2] * 1000:0.00} ms ({1 / t[count / 2]:0} fps), " +
               $"10% slowest from {t[count * 9 / 10] * 1000:0.00} ms, draw calls {c[count / 2]}, triangles {tr[count / 2]}";
    }
}

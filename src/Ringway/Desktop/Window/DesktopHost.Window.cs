using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

public static partial class DesktopHost
{
    /// <summary>
    /// The window and its frame: read the devices, route them to the widgets (or to the window's own
    /// screens), run the engine's frame, draw; the routing order, the window's screens and what hears of
    /// a scene change are the <see cref="HostFrame"/>'s. What the window knows of the game comes from content
    /// (<see cref="HostContent"/>, the shortcut table, the scenes' own buttons).
    /// </summary>
    sealed partial class Window : IDisposable, IHostFrameEvents
    {
        readonly Runtime rt;
        readonly WidgetRouter router;
        readonly DesktopOptions options;
        readonly HostContent host;
        readonly PlayerSettings settings;
        readonly SettingsFile settingsFile;
        readonly LogFile logFile;
        readonly SceneRenderer scene3d;
        readonly TextDrawer text;
        readonly WidgetRenderer widgetRenderer;
        readonly CaptionLines captionLines;
        readonly OverlayUi ui;
        readonly LogConsole console;
        readonly DeviceInput devices;
        /// <summary>The player's inputs for each action, and the press-to-bind the settings screen runs on them.</summary>
        readonly ControlBindings controls;
        readonly BindingCapture capture;
        readonly IReadOnlyList<Shortcut> shortcuts, buildShortcuts;
        readonly HostFrame frame;
        readonly RaylibAudio? audio;
        readonly AdOverlay? ads;
        HelpOverlay help;
        readonly char[] fpsText = new char[16];
        readonly FrameStats stats = new();
        readonly Bench.FrameLog? frameLog;
        long frameCount;
        bool pendingShot, screenshotDone;
        readonly int openedWidth, openedHeight;
        double started;

        public Window(Runtime rt, DesktopOptions options, GameSettings game, PlayerSettings settings, SettingsFile settingsFile, LogFile logFile)
        {
            this.rt = rt; this.options = options; this.settings = settings;
            this.settingsFile = settingsFile; this.logFile = logFile;
            router = rt.Widgets;
            host = HostContent.Load(options.Boot.ContentDir, rt.Log);

            if (!IsWindowReady()) Open(options, settings);
            openedWidth = GetScreenWidth(); openedHeight = GetScreenHeight();
            // the pads the system may not know: the build's mapping list, then the player's own over it
            var mappings = GamepadMappings.Load(options.Boot.ContentDir, Path.GetDirectoryName(settingsFile.Path)!, rt.Log);
            if (mappings.Count > 0) SetGamepadMappings(mappings.Text());
            padMappings = mappings.Count;

            scene3d = new SceneRenderer(rt.Log);
            text = new TextDrawer(rt.Log, options.Boot.ContentDir, TextGlyphs.For(options.Boot.ContentDir, rt.Texts.Language));
            fontVersion = rt.Texts.Version;
            widgetRenderer = new WidgetRenderer(text, rt.Log);
            captionLines = new CaptionLines(text);
            ui = new OverlayUi(text) { Words = rt.Texts };
            console = new LogConsole(text);
            if (rt.GetService<Ringway.Packages.Ads.HouseAdNetworks>() is { } networks)
            {
                ads = new AdOverlay(networks, text, rt.Texts);
                // GameBoot's runtimes have these already; one made by a tool gets them here
                rt.AddFrameService(networks.Update);
                rt.AddCover(networks); // the game stands still while a full-screen ad is up
            }
            shortcuts = game.EffectiveShortcuts(settings);
            buildShortcuts = game.Shortcuts;
            router.SetShortcuts(shortcuts.Select(s => s.ForRouter()));
            controls = new ControlBindings(game.Shortcuts) { Words = rt.Texts };
            controls.Apply(settings.Controls, $"settings file {settingsFile.Path}", rt.Log);
            controls.Changed += () => settings.Controls = controls.Changes();
            capture = new BindingCapture(controls) { Words = rt.Texts };
            rt.Input.ControlNames = new HintNames(controls); // the hints on screen name the player's own keys and pad
            devices = new DeviceInput(controls) { Sticks = StickSettings.From(settings) };
            if (options.PadFile is { } padFile)
            {
                if (RecordedPad.Load(padFile, out var padProblem) is { } recorded)
                {
                    devices.PadSource = recorded;
                    rt.Log.Info($"gamepad: the recorded pad \"{recorded.Name}\" from {padFile} ({recorded.Frames.Count} frames) in place of a real one");
                }
                else rt.Log.Warning($"{padProblem}; the game uses the real gamepad, if any");
            }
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
            frame = new HostFrame(rt, this, ads is null ? null : new HouseAdCover(ads.Networks), audio);
            help = HelpOverlay.For(host.HelpLines, shortcuts, settings.TiltWithMouse, rt.Texts);
            ApplyComfort();
            if (options.FrameLog is { } logPath) frameLog = Bench.FrameLog.Open(logPath, rt.Log);
            saved = settings.Clone();
        }

        /// <summary>Opens the native window; the game boots on another thread meanwhile (see <see cref="DesktopHost.Run"/>).</summary>
        public static void Open(DesktopOptions options, PlayerSettings settings)
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | SceneRenderer.WindowFlags(settings.Antialiasing);
            if (settings.VSync) flags |= ConfigFlags.VSyncHint;
            SetConfigFlags(flags);
            InitWindow(options.Width ?? settings.Width, options.Height ?? settings.Height, "Ringway");
            // no window (no OpenGL 3.3 here, say): stop before anything draws, which would crash
            if (!IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (the display gave no OpenGL 3.3 context)");
            SetWindowMinSize(PlayerSettings.MinWidth, PlayerSettings.MinHeight);
            GameIcon.SetOnWindow();
            SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, exit popup)
            BuiltInCapture.Disable(); // F12 is the game's screenshot, into the pictures folder only
            SetTargetFPS(options.FrameStats ? 0 : Math.Max(60, GetMonitorRefreshRate(GetCurrentMonitor())));
            if (options.Fullscreen ?? settings.Fullscreen) ToggleBorderlessWindowed();
        }

        volatile int signalled;

        public int Run()
        {
            // Ctrl+C in the terminal or a polite kill ends the game, between two frames
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; signalled = 2; });
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; signalled = 15; });
            if (!BeginReplayOrRecording()) rt.LoadSceneNow(options.StartScene);
            started = GetTime();
            string reason = "window closed";
            while (true)
            {
                if (WindowShouldClose() && !CloseAsksTheGame()) break;
                if (rt.QuitRequested) { reason = "the game asked to quit"; break; }
                if (signalled != 0) { reason = signalled == 2 ? "interrupted (Ctrl+C)" : "asked to stop (SIGTERM)"; break; }
                Frame();
                if (frameCount++ == 0) options.FirstFrameDrawn?.Invoke();
                frameLog?.Add(GetFrameTime(), scene3d.DrawCalls, scene3d.Triangles);
                logFile.Flush();
                if (options.QuitAfter is { } q && GetTime() - started >= q) { reason = $"--quit-after {q} s reached"; break; }
                if (options.FrameStats) stats.Add(GetTime() - started, GetFrameTime(), scene3d.DrawCalls, scene3d.Triangles);
            }
            if (options.FrameStats) rt.Log.Info(stats.Summary());
            frameLog?.Dispose();
            rt.Log.Info($"ringway closing: {reason}");
            SaveWindowSize();
            return 0;
        }

        /// <summary>
        /// The close button asks the game first: it presses the live button of the content's close handlers
        /// (the main menu's exit popup) and the window stays; where none is live (other screens, or the popup
        /// is already open) the window closes.
        /// </summary>
        bool CloseAsksTheGame()
        {
            if (host.CloseHandlers.Count == 0) return false;
            return frame.CloseButton(host.CloseHandlers);
        }

        void Frame()
        {
            float dt = MathF.Min(GetFrameTime(), MaxFrameTime);
            // a replay being watched runs its own frames, until the player takes over
            if (playback is not null && PlaybackFrame(dt)) return;
            int w = GetRenderWidth(), h = GetRenderHeight();
            var screen = ReferenceScreen.Fit(w, h);
            UiCanvas.For(rt).Rect = UiCanvas.ForWindow(w, h);
            recorder?.Canvas(UiCanvas.For(rt).Rect);
            recorder?.UiScale(rt.Comfort.UiScale);

            // poll the devices, through the player's bindings
            devices.Sticks = StickSettings.From(settings);
            devices.Poll(rt.Input);
            router.Pad = devices.Mapper.Pad;
            // press-to-bind on the settings screen: what it waits for is its alone this frame (Escape cancels it only)
            capturing = capture.Waiting;
            if (capturing) capture.Poll(devices.Snapshot);
            recorder?.Inputs(dt, rt.Input, router.Pad);
            ui.Begin(screen, devices.Mouse, devices.MouseWentDown, devices.MouseDown, devices.MouseWentUp);
            bool hostKey = HostKeys();
            // route them
            var refMouse = screen.ToReference(devices.Mouse);
            recorder?.Pointer(refMouse, devices.MouseWentDown, devices.MouseDown, devices.MouseWentUp, PressTarget(refMouse, devices.MouseWentDown));
            // the help screen dims the game: a click closes it and presses nothing beneath
            if (frame.HelpOpen && !frame.SettingsOpen && devices.MouseWentDown) { CloseHelp(); hostKey = true; }
            // route them and run the frame (HostFrame: the order of a frame)
            frame.Frame(new HostFrameInput
            {
                Dt = dt, Pointer = refMouse, HostUsedInput = hostKey, BackWent = backWent,
                PointerWentDown = devices.MouseWentDown, PointerDown = devices.MouseDown, PointerWentUp = devices.MouseWentUp,
            });
            AfterFrame();
            // draw
            Draw(screen, w, h);
        }

        /// <summary>The text source's version the font's atlas was built for.</summary>
        int fontVersion;

        /// <summary>The language changed: the font's atlas is built anew with its letters (once, not every frame).</summary>
        void FollowLanguage()
        {
            if (rt.Texts.Version == fontVersion) return;
            fontVersion = rt.Texts.Version;
            text.UseGlyphs(TextGlyphs.For(options.Boot.ContentDir, rt.Texts.Language));
        }

        void Draw(ReferenceScreen screen, int w, int h)
        {
            FollowLanguage();
            var scene = rt.Current!;
            router.Prepare();
            BeginDrawing();
            scene3d.Draw(scene, w, h);
            widgetRenderer.Draw(router.Widgets, screen);
            if (!frame.AnyScreenOpen) RouterDrawing.FocusRing(router.Focus, screen);
            captionLines.Draw(rt, screen);
            ads?.Draw(screen);
            if (frame.SettingsOpen) DrawSettings();
            if (frame.HelpOpen)
            {
                help.Follow(controls, rt.Input.Device == InputDevice.Gamepad);
                help.Draw(ui, text, screen, w, h);
            }
            if (devices.Tilting) DrawTilt();
            DrawPlayback(screen, w, marks: namedShot is null); // a replay's own screenshots show the game alone
            DrawSavedNotice(screen);
            console.Draw(rt.Log, w);
            if (settings.ShowFps) DrawFps(screen);
            Rlgl.DrawRenderBatchActive();
            Screenshot();
            NamedScreenshot();
            EndDrawing();
        }

        /// <summary>The window's own keys; true when one of them closed a window screen (Escape), so the game does not see it.</summary>
        bool HostKeys()
        {
            // a press-to-bind on the settings screen has every key and button: no window key, no screen acts
            if (CaptureHadFrame()) { ui.Swallow(); backWent = false; return true; }
            if (devices.Pressed(KeyboardKey.F1)) { if (frame.HelpOpen) CloseHelp(); else OpenHelp(); }
            if (devices.Pressed(KeyboardKey.F2)) { if (frame.SettingsOpen) CloseSettings(); else OpenSettings(); }
            if (devices.Pressed(KeyboardKey.F3)) { settings.ShowFps = !settings.ShowFps; Save(); }
            var m = devices.Mapper;
            if (m.ScreenshotPressed) pendingShot = true; // F12 unless the player moved it
            if (m.SaveReplayPressed) saveRequested = true; // F9: the run so far, as a replay (after this frame)
            if (devices.Pressed(KeyboardKey.Grave)) { console.Visible = !console.Visible; console.Back = 0; }
            // F11 or Alt+Enter: fullscreen and back, saved like the settings' switch; the Enter is the window's alone
            bool altEnter = devices.Pressed(KeyboardKey.Enter) && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt));
            if (devices.Pressed(KeyboardKey.F11) || altEnter) SetFullscreen(!IsWindowState(ConfigFlags.BorderlessWindowMode));
            if (altEnter) return true;
            if (console.Visible)
            {
                // older lines: Page Up / Page Down or the mouse wheel, while the console is open
                if (IsKeyPressed(KeyboardKey.PageUp) || IsKeyPressedRepeat(KeyboardKey.PageUp)) console.Scroll(LogConsole.VisibleLines / 2, rt.Log);
                if (IsKeyPressed(KeyboardKey.PageDown) || IsKeyPressedRepeat(KeyboardKey.PageDown)) console.Scroll(-LogConsole.VisibleLines / 2, rt.Log);
                int wheel = (int)GetMouseWheelMove();
                if (wheel != 0) console.Scroll(wheel * 3, rt.Log);
            }
            // Back (Escape, gamepad B) went down: closes a window screen, else the game has it
            backWent = m.WentDown(Back);
            if (frame.SettingsOpen) SettingsKeys();
            if (backWent && frame.AnyScreenOpen)
            {
                // Escape closes the window's own screens first; the game sees it only when none is open
                if (frame.SettingsOpen) CloseSettings(); else CloseHelp();
                return true;
            }
            return false;
        }

        bool backWent, capturing;
        static readonly ControlAction MenuUp = ControlAction.Find("Menu up")!, MenuDown = ControlAction.Find("Menu down")!,
            MenuLeft = ControlAction.Find("Menu left")!, MenuRight = ControlAction.Find("Menu right")!,
            Accept = ControlAction.Find("Accept")!, Back = ControlAction.Find("Back")!;

        // The help and settings screens open and close in the host frame (which stops a running level while
        // one is open); the window records them, and the settings screen takes its focus and saves.
        void OpenHelp() => frame.Open(HostScreen.Help);
        void CloseHelp() => frame.Close(HostScreen.Help);
        void OpenSettings() => frame.Open(HostScreen.Settings);
        void CloseSettings() => frame.Close(HostScreen.Settings);

        IHostFrameEvents? Recording => recorder;

        void IHostFrameEvents.ScreenChanged(HostScreen screen, bool open, bool byScene)
        {
            Recording?.ScreenChanged(screen, open, byScene);
            if (screen != HostScreen.Settings) return;
            if (open) ui.Swallow(); // the click that opened the screen is not also a click on it
            else { capture.Cancel(); ui.ResetFocus(); pages.Reset(); Save(); }
        }

        void IHostFrameEvents.Blocked() => Recording?.Blocked();
        void IHostFrameEvents.AdClosed() => Recording?.AdClosed();
        void IHostFrameEvents.CloseButton() => Recording?.CloseButton();

        /// <summary>While the right mouse button tilts the device: a level ring where the drag began and a line to the pointer.</summary>
        void DrawTilt()
        {
            var a = rt.Input.Acceleration;
            var c = devices.TiltStart;
            DrawCircleLinesV(c, DeviceInput.TiltTravel, new RlColor(255, 255, 255, 90));
            DrawLineEx(c, c + new Vector2(a.X, -a.Y) * DeviceInput.TiltTravel, 3, OverlayUi.Accent);
            DrawCircleV(c, 5, OverlayUi.Accent);
        }

        void DrawFps(ReferenceScreen screen)
        {
            "FPS ".CopyTo(fpsText);
            GetFPS().TryFormat(fpsText.AsSpan(4), out int n);
            var box = WidgetRenderer.FreeSpot(router.Widgets, screen, 120, 34);   // beside the controls, never over one
            DrawRectangleRec(box, new RlColor(0, 0, 0, 150));
            text.Draw(fpsText.AsSpan(0, 4 + n), new Vector2(box.X + 8, box.Y + 4), 24, RlColor.Lime);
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

        public void Dispose()
        {
            frame.Detach();
            rt.Audio.Output = null;
            audio?.Dispose();
            frameLog?.Dispose(); // a run that stops on a fault still leaves its frame log written out
            text.Dispose();
            scene3d.Dispose();
            CloseWindow();
        }
    }
}

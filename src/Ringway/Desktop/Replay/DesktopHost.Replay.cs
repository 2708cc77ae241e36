using System.Numerics;
using Raylib_cs;
using Ringway.Engine;
using Ringway.Scenario;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

public static partial class DesktopHost
{
    // Replays in the window: every run is recorded (RunRecorder); F9 saves it so far into the data
    // folder's replays/, and a finished level keeps it as replays/last.scenario. With --replay FILE the
    // window plays a scenario instead of reading the devices, until it ends or the player takes over.
    sealed partial class Window
    {
        /// <summary>How much faster a replay plays while Tab is held.</summary>
        public const float FastForward = 4f;
        const int MostFramesPerDraw = 32;

        RunRecorder? recorder;
        ReplayKeeper? keeper;
        ScenarioSession? playback;
        string playbackFile = "";
        bool saveRequested;
        string? namedShot;
        double playbackBudget;
        string savedNotice = "";
        double savedNoticeUntil;

        /// <summary>For a few seconds after F9: where the run was saved.</summary>
        void DrawSavedNotice(ReferenceScreen screen)
        {
            if (GetTime() < savedNoticeUntil) DrawNotice(screen, savedNotice, OverlayUi.Accent);
        }

        /// <summary>A line on the slim dark band at the window's bottom edge: the replay's state, or where F9 saved the run.</summary>
        void DrawNotice(ReferenceScreen screen, ReadOnlySpan<char> line, RlColor color)
        {
            var (x, y, w, h) = NoticeBand.In(screen);
            float size = NoticeBand.TextSize * screen.Scale;
            var extent = text.Measure(line, size);
            // as wide as the line and some, never wider than the band
            float fit = MathF.Min(w, extent.X / screen.Scale + 2 * NoticeBand.Padding);
            var corner = screen.ToWindow(new Vector2(x + (w - fit) / 2, y));
            DrawRectangleV(corner, new Vector2(fit, h) * screen.Scale, new RlColor(0, 0, 0, 170));
            text.Draw(line, corner + new Vector2((fit * screen.Scale - extent.X) / 2, (h * screen.Scale - extent.Y) / 2), size, color);
        }

        ReplayContent Replay => host.Replay;

        string ReplayFolder => Path.Combine(DataFolders.ResolveDataDir(options.Boot.DataDir), "replays");

        /// <summary>Before the first scene loads: a replay to play, or the recording of the player's run. True when the replay loads the scene itself.</summary>
        bool BeginReplayOrRecording()
        {
            if (options.ReplayFile is { } file)
            {
                if (InputFile.ReadLines(file, InputFile.MaxScenarioBytes, out var problem) is not { } lines)
                {
                    rt.Log.Error($"replay {file} cannot be read: {problem}");
                }
                else
                {
                    playbackFile = file;
                    var host = new ScenarioHost { Screenshot = name => namedShot = name };
                    var so = new ScenarioOptions { CreateRuntime = (_, _) => rt, Driven = host };
                    playback = new ScenarioSession(file, new BootOptions { DataDir = options.Boot.DataDir, ContentDir = options.Boot.ContentDir, Seed = options.Boot.Seed, Platform = rt.Input.Platform }, TextWriter.Null, so);
                    playback.Start(lines);
                    frame.AnswersSceneButtons = false; // the replay opens the window's screens as they were opened
                    rt.Log.Info($"replay {file}: playing ({lines.Length} lines); Tab plays it faster, any other key or a click takes over");
                    if (playback.Advance()) return true;
                    EndPlayback();
                    if (rt.Current is not null) return true;
                }
            }
            recorder = new RunRecorder();
            var build = buildShortcuts.Select(s => s.ForRouter()).ToList();
            recorder.Begin(rt, options.Boot.Seed, options.StartScene, router.Shortcuts, build, settings.HouseAds);
            keeper = new ReplayKeeper(recorder, rt, Replay, ReplayFolder);
            keeper.SavedByPlayer += path => { savedNotice = rt.Texts.Format("notice-replay-saved", new Ringway.Engine.TextArg("file", Path.GetFileName(path))); savedNoticeUntil = GetTime() + 3; };
            return false;
        }

        /// <summary>After the engine's frame: the recording counts it, and F9 or a finished level saves the run.</summary>
        void AfterFrame()
        {
            if (recorder is null || keeper is null)
            {
                if (saveRequested) rt.Log.Warning("F9: nothing is recorded after a replay: only a run that starts in the window can be saved");
                saveRequested = false;
                return;
            }
            recorder.EndFrame(rt, Replay);
            if (saveRequested) keeper.RequestSave();
            saveRequested = false;
            keeper.AfterFrame(DateTime.Now);
        }

        /// <summary>What a press at this point would land on, to name it in the recording.</summary>
        SceneObject? PressTarget(Vector2 refMouse, bool wentDown)
        {
            if (recorder is null || !wentDown) return null;
            router.Prepare();
            return router.Widgets.PointerTarget(refMouse)?.Owner;
        }

        /// <summary>
        /// A frame of the replay being watched: at the recorded pace (the frames' own lengths against real
        /// time; faster while Tab is held), drawn as the window draws. False when the player took over this
        /// frame: the window reads the devices from now on.
        /// </summary>
        bool PlaybackFrame(float realDelta)
        {
            var p = playback!;
            bool takeOver = IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Right);
            for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
                if (k != (int)KeyboardKey.Tab) takeOver = true;
            if (takeOver)
            {
                rt.Log.Info($"replay {playbackFile}: the player took over at line {p.Line}");
                EndPlayback(tookOver: true);
                return false;
            }
            playbackBudget += realDelta * (IsKeyDown(KeyboardKey.Tab) ? FastForward : 1);
            int ran = 0;
            while (ran < MostFramesPerDraw && namedShot is null && p.Advance() && playbackBudget >= p.FrameLength)
            {
                playbackBudget -= p.FrameLength;
                p.OneDueFrame();
                ran++;
            }
            if (ran == MostFramesPerDraw) playbackBudget = 0; // the drawing cannot keep up: slower, never a burst
            if (p.Ended) EndPlayback(); // a scene the replay loaded told the audio itself (HostFrame)
            var screen = ReferenceScreen.Fit(GetRenderWidth(), GetRenderHeight());
            Draw(screen, GetRenderWidth(), GetRenderHeight());
            return true;
        }

        void EndPlayback(bool tookOver = false)
        {
            if (playback is not { } p) return;
            p.Stop();
            playback = null;
            if (tookOver) { }
            else if (p.Status == ScenarioRunner.Passed) rt.Log.Info($"replay {playbackFile}: {(p.Line >= p.LineCount ? "ended as recorded (every expectation held)" : "stopped")}");
            else rt.Log.Warning($"replay {p.Message}");
            frame.AnswersSceneButtons = true;
            // the player's own keys and the window's ad networks again, whatever the scenario set
            router.SetShortcuts(shortcuts.Select(s => s.ForRouter()));
            if (ads is not null) ads.Networks.Headless = false;
        }

        /// <summary>
        /// While a replay plays: its pointer while held, and a line at the bottom edge saying so and how to take over
        /// (the marks, left out of the replay's own screenshots).
        /// </summary>
        void DrawPlayback(ReferenceScreen screen, int w, bool marks)
        {
            if (playback is not { } p) return;
            if (p.HostHelpOpen) help.Draw(ui, text, screen, w, GetRenderHeight());
            if (!marks) return;
            if (p.PointerHeld)
            {
                var at = screen.ToWindow(p.PointerPosition);
                DrawCircleLinesV(at, 16 * screen.Scale, OverlayUi.Accent);
                DrawCircleV(at, 7 * screen.Scale, OverlayUi.Accent);
            }
            bool fast = IsKeyDown(KeyboardKey.Tab);
            string line = rt.Texts.Get(fast ? "replay-band-fast" : "replay-band");
            DrawNotice(screen, line, fast ? OverlayUi.Accent : RlColor.White);
        }

        /// <summary>A screenshot a replay's "screenshot NAME" asked for, into the folder of --screenshot-dir.</summary>
        void NamedScreenshot()
        {
            if (namedShot is not { } name) return;
            namedShot = null;
            var dir = options.ScreenshotDir ?? Screenshots.Folder(DataFolders.ResolveDataDir(options.Boot.DataDir));
            var path = Path.Combine(dir, name + ".png");
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { rt.Log.Warning($"screenshot folder {dir}: {e.Message}"); return; }
            if (Screenshots.SaveTo(path)) rt.Log.Info($"screenshot saved: {path}");
            else rt.Log.Warning($"screenshot could not be written to {path}");
        }
    }
}

using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// The window's frame with devices given by the test: the input state as DeviceInput leaves it, the
/// pointer, the help screen, and a full-screen ad taking the presses, through the window's own HostFrame,
/// with the recorder hearing what the host frame tells it.
/// </summary>
sealed class SyntheticWindow
{
    public readonly Runtime Rt;
    public readonly RunRecorder Recorder = new();
    public readonly ReplayContent Replay;
    public readonly ReplayKeeper Keeper;
    public readonly string ReplayFolder;
    /// <summary>The clock the keeper names its files by.</summary>
    public static readonly DateTime Now = new(2026, 12, 24, 10, 15, 0);
    readonly HostFrame host;
    Vector2 mouse;
    bool mouseDown;
    /// <summary>The widgets' canvas the window's shape gives (the reference screen at 16:9).</summary>
    public (float X, float Y, float W, float H) Canvas = UiCanvas.Reference;

    public SyntheticWindow(string dataDir, int seed, int scene, params (string Key, int Value)[] store)
    {
        var content = TestPaths.RepoContent();
        Rt = GameBoot.Create(new BootOptions { DataDir = dataDir, Seed = seed, ContentDir = content });
        Rt.Audio.RecordPlays = false;
        var shortcuts = GameSettings.Load(content, Rt.Log).Shortcuts.Select(s => s.ForRouter()).ToList();
        Rt.Widgets.SetShortcuts(shortcuts);
        Replay = HostContent.Load(content, Rt.Log).Replay;
        host = new HostFrame(Rt, Recorder, Rt.GetService<Ringway.Packages.Ads.HouseAdNetworks>() is { } ads ? new HouseAdCover(ads) : null);
        foreach (var (k, v) in store) Rt.Store.SetInt(k, v);
        Recorder.Begin(Rt, seed, scene, shortcuts, shortcuts, houseAds: true);
        ReplayFolder = Path.Combine(dataDir, "replays");
        Keeper = new ReplayKeeper(Recorder, Rt, Replay, ReplayFolder);
        Rt.LoadSceneNow(scene);
    }

    /// <summary>One window frame: the devices as <paramref name="devices"/> sets them, the mouse button as given.</summary>
    public void Frame(float dt, Action<InputState>? devices = null, bool? button = null, Vector2? at = null)
    {
        UiCanvas.For(Rt).Rect = Canvas;
        Recorder.Canvas(Canvas);
        Recorder.UiScale(Rt.Comfort.UiScale);
        devices?.Invoke(Rt.Input);
        if (at is { } p) mouse = p;
        bool wentDown = button == true && !mouseDown, wentUp = button == false && mouseDown;
        if (button is { } b) mouseDown = b;
        Recorder.Inputs(dt, Rt.Input, default);
        Recorder.Pointer(mouse, wentDown, mouseDown, wentUp, null);
        host.Frame(new HostFrameInput { Dt = dt, Pointer = mouse, PointerWentDown = wentDown, PointerDown = mouseDown, PointerWentUp = wentUp });
        Recorder.EndFrame(Rt, Replay);
        Keeper.AfterFrame(Now);
    }

    public void Help(bool open)
    {
        if (open) host.Open(HostScreen.Help); else host.Close(HostScreen.Help);
    }
}

public class RecordingTests
{
    // frame lengths as a window gives them: never quite the same twice
    static float Jitter(int i) => 1f / 60f + (i % 7 - 3) * 0.0007f;

    /// <summary>Part of level 1 with every kind of input: pointer clicks and drags, keys (a tap inside a frame), the help screen, tilt.</summary>
    static SyntheticWindow FlyPartOfLevel1(string dataDir)
    {
        var w = new SyntheticWindow(dataDir, seed: 7, scene: 4, ("levelno", 1), ("unlocklevelno", 1));
        int f = 0;
        void Run(int n, Action<InputState>? d = null, bool? button = null, Vector2? at = null)
        {
            for (int i = 0; i < n; i++) w.Frame(Jitter(f++), i == 0 ? d : null, i == 0 ? button : null, i == 0 ? at : null);
        }
        Run(20);
        Run(1, button: true, at: new Vector2(640, 520));   // the objective's OK
        Run(5, button: false);
        Run(10, button: true, at: new Vector2(640, 440));  // "Buttons" steering
        Run(1, button: false);
        Run(10);
        Run(1, button: true, at: new Vector2(1225, 505));  // the LIFT slider, dragged up and held
        for (int y = 500; y >= 300; y -= 20) Run(1, at: new Vector2(1225, y));
        Run(150);
        Run(40, i => { i.SetKey(Key.D, true); i.SetAxis("Horizontal", 1); });
        Run(1, i => { i.SetKey(Key.D, false); i.SetAxis("Horizontal", 0); i.SetKey(Key.H, true); });
        // H let go and pressed again before the next frame looked: held at both ends, yet it went down
        Run(1, i => { i.SetKey(Key.H, false); i.SetKey(Key.H, true); });
        Run(1, i => i.SetKey(Key.H, false));
        w.Help(true);
        Run(30, i => i.Acceleration = new Vector3(0.2f, -0.1f, -0.97467943f));
        w.Help(false);
        w.Canvas = UiCanvas.ForWindow(2520, 1080); // the window made 21:9: the LIFT, anchored right, moves under the held pointer
        Run(60, i => i.SetAxis("Vertical", 0.5f));
        Run(1, button: false);
        Run(60, i => { i.SetAxis("Vertical", 0); i.Acceleration = Vector3.Zero; });
        w.Keeper.RequestSave(); // F9
        Run(1);
        return w;
    }

    // where the bus stands when level 1 opens (scenes/gameplay.json)
    static readonly Vector3 Start = StartOfLevel1();

    static Vector3 StartOfLevel1()
    {
        using var dir = new TempFolder();
        return new SyntheticWindow(dir.File("data"), 1, 4, ("levelno", 1)).Rt.Current!.FindWithTag("Player")!.Position;
    }

    [Fact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_end_and_a_changed_input_shows()
    {
        using var dir = new TempFolder();
        var w = FlyPartOfLevel1(dir.File("window"));
        // F9 wrote the run, named by the date and the level, ending with this frame
        var file = Path.Combine(w.ReplayFolder, "ringway-20261224-101500-level1.scenario");
        Assert.True(File.Exists(file), "F9 saved no file named after the date and level 1");
        var text = File.ReadAllText(file);
        Assert.Equal(w.Recorder.Text(w.Rt, w.Replay, "x").Split('\n').Skip(1), text.Split('\n').Skip(1));
        Assert.False(File.Exists(Path.Combine(w.ReplayFolder, ReplayKeeper.LastName)), "a level that has not ended kept a last replay");
        var bus = w.Rt.Current!.FindWithTag("Player")!.Position;
        Assert.True(Vector3.Distance(bus, Start) > 20, $"the bus hardly moved (at {bus}): the run drives nowhere");
        Assert.Contains("\nwindow\n", text);
        Assert.Contains("\nkey H up\nkey H down\n", text);
        Assert.Contains("\nscreen help open\n", text);
        Assert.Contains("\ncanvas -200 0 1680 720\n", text);
        Assert.Contains("\nexpect text Canvas/HUD/RingPanel/RingCounter ", text);
        Assert.Contains("\nexpect text Canvas/HUD/TimerBack/Timer ", text);
        Assert.Contains("\nexpect position #Player ", text);

        var (status, err) = Play(file);
        Assert.True(status == ScenarioRunner.Passed, $"the replay did not end as recorded: {err}");

        // the end expectations bite: one key held a little longer ends somewhere else
        var changed = dir.File("changed.scenario");
        var lines = text.Split('\n').ToList();
        int up = lines.IndexOf("key D up");
        lines.Insert(up, "frames 5");
        File.WriteAllText(changed, string.Join('\n', lines));
        (status, err) = Play(changed);
        Assert.True(status == ScenarioRunner.ExpectationFailed, $"a changed replay still passed: {err}");
    }

    [Fact]
    public void A_run_played_at_a_larger_UI_size_replays_with_its_presses_landing_on_the_same_buttons()
    {
        using var dir = new TempFolder();
        var w = new SyntheticWindow(dir.File("window"), seed: 2, scene: 4, ("levelno", 1), ("unlocklevelno", 1));
        int f = 0;
        void Run(int n, bool? button = null, Vector2? at = null)
        {
            for (int i = 0; i < n; i++) w.Frame(Jitter(f++), null, i == 0 ? button : null, i == 0 ? at : null);
        }
        Run(20);
        // the player makes the menus half as large again: the objective's OK (about 640, 520 at the game's own size,
        // the dialog about the middle) now sits about 640, 600, where at the game's own size nothing is pressed
        w.Rt.Comfort.UiScale = 1.5f;
        Run(1, button: true, at: new Vector2(640, 600));
        Run(5, button: false);
        Run(10, button: true, at: new Vector2(640, 480));  // "Buttons" steering, about 640, 440 at the game's own size
        Run(1, button: false);
        Run(30);
        var canvas = w.Rt.Current!.Roots.First(r => r.Name == "Canvas");
        Assert.False(canvas.FindChild("ObjectiveDialog")!.ActiveInHierarchy, "the press at the larger size missed the objective's OK");
        w.Keeper.RequestSave();
        Run(1);

        var text = File.ReadAllText(Path.Combine(w.ReplayFolder, "ringway-20261224-101500-level1.scenario"));
        Assert.Contains("\ncomfort uiScale 1.5\n", text);
        var (status, err) = Play(Path.Combine(w.ReplayFolder, "ringway-20261224-101500-level1.scenario"));
        Assert.True(status == ScenarioRunner.Passed, $"the run at 150 % did not replay to the same end: {err}");
    }

    static (int, string) Play(string file)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int status = ScenarioRunner.Run(file, null, o, e, new ScenarioOptions { ContentDir = TestPaths.RepoContent() });
        return (status, e.ToString());
    }

    /// <summary>
    /// Level 1 flown by an autopilot that reads the bus and the next ring and chooses the stick each frame (the
    /// LIFT held up), through the window's frame: the recording of a completed level, inputs only.
    /// </summary>
    internal static SyntheticWindow FlyLevel1ThroughItsRings(string dataDir)
    {
        var w = new SyntheticWindow(dataDir, seed: 3, scene: 4, ("levelno", 1), ("unlocklevelno", 1));
        int f = 0;
        void Frame(bool? button = null, Vector2? at = null, Action<InputState>? d = null) => w.Frame(Jitter(f++), d, button, at);
        for (int i = 0; i < 20; i++) Frame();
        Frame(true, new Vector2(640, 520));   // the objective's OK
        Frame(false);
        for (int i = 0; i < 5; i++) Frame();
        Frame(true, new Vector2(640, 440));   // "Buttons" steering
        Frame(false);
        var scene = w.Rt.Current!;
        var bus = scene.FindWithTag("Player")!;
        var rings = scene.Roots.First(r => r.Name == "Rings");
        for (int i = 0; i < 90 * 60 && w.Rt.Clock.TimeScale > 0; i++)
        {
            float h = 0, v = 0;
            if (rings.Children.FirstOrDefault(c => c.ActiveSelf) is { } next)
            {
                // where the ring lies from the bus's nose: turn (bank) towards it, climb or sink to it
                var local = Vector3.Transform(next.Position - bus.Position, Quaternion.Inverse(bus.Rotation));
                h = Math.Clamp(2 * MathF.Atan2(local.X, -local.Z), -1, 1);
                v = Math.Clamp(3 * MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)), -1, 1);
            }
            Frame(d: input => { input.SetAxis("Lift", 1); input.SetAxis("Horizontal", h); input.SetAxis("Vertical", v); });
        }
        for (int i = 0; i < 30; i++) Frame(d: input => { input.SetAxis("Lift", 0); input.SetAxis("Horizontal", 0); input.SetAxis("Vertical", 0); });
        // the house ad that follows a completed level, closed with its X
        var close = AdOverlayLayout.CloseButton;
        Frame(true, new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        Frame(false);
        for (int i = 0; i < 30; i++) Frame();
        return w;
    }

    [Fact]
    public void A_level_completed_through_the_window_replays_headless_and_completes_again()
    {
        using var dir = new TempFolder();
        var w = FlyLevel1ThroughItsRings(dir.File("window"));
        Assert.True(w.Rt.Store.GetInt("levelno") == 2, "the autopilot did not complete level 1: " + string.Join(" | ", Enumerable.Range(0, w.Rt.Log.RecentCount).Select(i => w.Rt.Log.Recent(i).Text)));
        // the level's end kept the run as the last replay, ending at the frame the level was complete
        var file = Path.Combine(w.ReplayFolder, ReplayKeeper.LastName);
        Assert.True(File.Exists(file), "the completed level kept no last replay");
        var text = File.ReadAllText(file);
        Assert.Contains("\nexpect store levelno 2\n", text);
        Assert.Contains("\nexpect text Canvas/HUD/RingPanel/RingCounter \"5 / 5\"\n", text);
        Assert.DoesNotContain("\nmove ", text);
        Assert.True(w.Rt.GetService<Ringway.Packages.Ads.HouseAdNetworks>()!.Showing is null, "the ad after the level is still on screen");
        Assert.True(w.Rt.Current!.Roots.First(r => r.Name == "Canvas").Children.First(c => c.Name == "LevelCompleteDialog").ActiveInHierarchy);
        var (status, err) = Play(file);
        Assert.True(status == ScenarioRunner.Passed, $"the completed level did not replay to the same end: {err}");
        // the first completion is the level's best run: its ghost, and its replay beside it, which plays to the same end
        Assert.True(File.Exists(Path.Combine(w.ReplayFolder, "best-level1.ghost")), "the completed level kept no best run");
        var best = Path.Combine(w.ReplayFolder, "best-level1.scenario");
        Assert.True(File.Exists(best), "the best run kept no replay beside its ghost");
        var (bestStatus, bestErr) = Play(best);
        Assert.True(bestStatus == ScenarioRunner.Passed, $"the best run's replay did not replay to the same end: {bestErr}");
    }

    /// <summary>
    /// Level 1 on the road through the window's frame, on keys only: W into the depot, Return for CONTINUE with
    /// the video network's video ready, the video on screen until it runs out, then on for two seconds.
    /// </summary>
    [Fact]
    public void A_crash_continued_under_a_video_in_the_window_holds_the_clock_and_the_bus_and_replays_headless_to_the_same_end()
    {
        using var dir = new TempFolder();
        var w = new SyntheticWindow(dir.File("window"), seed: 1, scene: 4, ("levelno", 1), ("unlocklevelno", 1));
        int f = 0;
        void Run(int n, Action<InputState>? d = null)
        {
            for (int i = 0; i < n; i++) w.Frame(Jitter(f++), i == 0 ? d : null);
        }
        var scene = w.Rt.Current!;
        var canvas = scene.Roots.First(r => r.Name == "Canvas");
        var crashed = canvas.FindChild("CrashedDialog")!;
        var clock = canvas.FindChild("HUD")!.FindChild("TimerBack")!.FindChild("Timer")!.GetComponent<TextLabel>()!;
        var bus = scene.FindWithTag("Player")!;
        var ads = w.Rt.GetService<Ringway.Packages.Ads.HouseAdNetworks>()!;
        Run(20);
        Run(1, i => i.SetKey(Key.Return, true));   // the objective's OK
        Run(5, i => i.SetKey(Key.Return, false));
        Run(1, i => i.SetKey(Key.Return, true));   // "Buttons" steering
        Run(5, i => i.SetKey(Key.Return, false));
        Run(1, i => i.SetKey(Key.W, true));        // the pedal, straight up the lane into the depot
        for (int i = 0; i < 30 * 60 && !crashed.ActiveSelf; i++) Run(1);
        Assert.True(crashed.ActiveSelf, "the bus never crashed");
        Run(30, i => i.SetKey(Key.W, false));
        var (clockAtCrash, busAtCrash) = (clock.Text, bus.Position);

        Run(1, i => i.SetKey(Key.Return, true));   // CONTINUE
        Assert.Equal(Ringway.Packages.Ads.ShownAdKind.Video, ads.Showing?.Kind);
        Assert.Equal(1f, w.Rt.Clock.TimeScale);
        Run(1, i => i.SetKey(Key.Return, false));
        double shownFrom = w.Rt.Clock.UnscaledTime;
        while (ads.Showing is not null && w.Rt.Clock.UnscaledTime - shownFrom < 10)
        {
            Run(1);
            Assert.Equal(clockAtCrash, clock.Text);
            Assert.Equal(busAtCrash, bus.Position);
        }
        Assert.InRange(w.Rt.Clock.UnscaledTime - shownFrom, 4.9, 5.1);
        Run(120);
        Assert.NotEqual(clockAtCrash, clock.Text);
        Assert.False(crashed.ActiveSelf);
        w.Keeper.RequestSave(); // F9
        Run(1);

        var file = Path.Combine(w.ReplayFolder, "ringway-20261224-101500-level1.scenario");
        var text = File.ReadAllText(file);
        Assert.Contains($"\nexpect text Canvas/HUD/TimerBack/Timer \"{clock.Text}\"\n", text);
        var (status, err) = Play(file);
        Assert.True(status == ScenarioRunner.Passed, $"the crash and the video did not replay to the window's end: {err}");
    }

    [Fact]
    public void The_content_names_what_a_replay_ends_by_expecting_and_a_broken_replay_part_warns_and_keeps_the_rest()
    {
        var build = HostContent.Load(TestPaths.RepoContent(), new DebugLog()).Replay;
        Assert.Equal(new[] { "Canvas/HUD/RingPanel/RingCounter", "Canvas/HUD/TimerBack/Timer" }, build.Labels);
        Assert.Equal("Player", build.BodyTag);
        Assert.Contains("level complete", build.FinishedLog);

        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(Path.Combine(dir.Path, GameSettings.FileName),
            """{ "host": { "replay": { "labels": "Canvas/Timer", "finished": ["level complete", 2], "levelScene": "four", "body": "Player", "speed": 4 } } }""");
        var lines = new List<string>();
        var log = new DebugLog();
        log.Written += e => lines.Add(e.Text);
        var r = HostContent.Load(dir.Path, log).Replay;
        Assert.Empty(r.Labels);
        Assert.Equal(new[] { "level complete" }, r.FinishedLog);
        Assert.Equal(-1, r.LevelScene);
        Assert.Equal("Player", r.BodyTag);
        Assert.Collection(lines,
            l => Assert.EndsWith("(host): replay.labels must be a list of texts; ignored", l),
            l => Assert.EndsWith("(host): replay.finished holds a number, not a text; left out", l),
            l => Assert.EndsWith("(host): replay.levelScene is unknown or of the wrong kind; ignored", l),
            l => Assert.EndsWith("(host): replay.speed is unknown or of the wrong kind; ignored", l));
    }

    /// <summary>F9's file is named after the level in Career and after the mode in Free (whatever level the store
    /// holds then); on any other screen after the scene.</summary>
    [Theory]
    [InlineData(4, 0, 3, "level3")]
    [InlineData(4, 1, 1, "free")]
    [InlineData(4, 1, 7, "free")]
    [InlineData(4, 5, 2, "level2")]     // a mode with no name of its own: its level
    [InlineData(3, 1, 1, "shop")]
    public void A_saved_run_is_named_after_its_level_in_Career_and_free_in_Free(int scene, int mode, int levelno, string what)
    {
        using var dir = new TempFolder();
        var w = new SyntheticWindow(dir.File("data"), seed: 1, scene, ("Mode", mode), ("levelno", levelno), ("unlocklevelno", 7));
        for (int i = 0; i < 3; i++) w.Frame(1f / 60f);
        w.Keeper.RequestSave();
        w.Frame(1f / 60f);
        var name = $"ringway-20261224-101500-{what}.scenario";
        Assert.Equal(new[] { name }, Directory.GetFiles(w.ReplayFolder).Select(Path.GetFileName));
        Assert.Equal(name, w.Recorder.FileName(w.Rt, w.Replay, SyntheticWindow.Now));
    }

    [Fact]
    public void A_mode_name_that_cannot_name_a_file_warns_and_the_rest_are_kept()
    {
        var build = HostContent.Load(TestPaths.RepoContent(), new DebugLog()).Replay;
        Assert.Equal("Mode", build.ModeKey);
        Assert.Equal(new Dictionary<int, string> { [1] = "free" }, build.ModeNames);

        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(Path.Combine(dir.Path, GameSettings.FileName),
            """{ "host": { "replay": { "modeKey": "Mode", "modeNames": { "1": "free", "one": "x", "2": "free flight", "3": 3, "4": "", "-1": "test" } } } }""");
        var lines = new List<string>();
        var log = new DebugLog();
        log.Written += e => lines.Add(e.Text);
        var r = HostContent.Load(dir.Path, log).Replay;
        Assert.Equal(new Dictionary<int, string> { [1] = "free", [-1] = "test" }, r.ModeNames);
        Assert.Collection(lines,
            l => Assert.EndsWith("(host): replay.modeNames \"one\" is not a whole number (the mode's value in the store); left out", l),
            l => Assert.EndsWith("(host): replay.modeNames \"2\" must be a word of letters, digits, '-' or '_' (it goes into the file name); left out", l),
            l => Assert.EndsWith("(host): replay.modeNames \"3\" must be a word of letters, digits, '-' or '_' (it goes into the file name); left out", l),
            l => Assert.EndsWith("(host): replay.modeNames \"4\" must be a word of letters, digits, '-' or '_' (it goes into the file name); left out", l));

        File.WriteAllText(Path.Combine(dir.Path, GameSettings.FileName), """{ "host": { "replay": { "modeNames": ["free"] } } }""");
        lines.Clear();
        Assert.Empty(HostContent.Load(dir.Path, log).Replay.ModeNames);
        Assert.Collection(lines, l => Assert.EndsWith("(host): replay.modeNames must be an object of mode values and names, like { \"1\": \"free\" }; ignored", l));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        using var dir = new TempFolder();
        var w = new SyntheticWindow(dir.File("data"), seed: 1, scene: 0);
        var rec = new RunRecorder();
        var input = new InputState();
        var pad = new MenuPad();
        void Frame(int i)
        {
            // every kind of change, every frame
            input.SetKey(Key.W, i % 2 == 0);
            input.SetAxis("Vertical", (i % 5) * 0.25f);
            input.SetVirtualButton("Fire1", i % 3 == 0);
            input.Acceleration = new Vector3(i % 4 * 0.1f, 0, -1);
            pad.Up = i % 2 == 1;
            rec.Inputs(Jitter(i), input, pad);
            rec.Pointer(new Vector2(100 + i % 50, 200), i % 10 == 0, i % 10 < 8, i % 10 == 8, null);
            rec.EndFrame(w.Rt, w.Replay);
        }
        for (int i = 0; i < 20; i++) Frame(i);
        int next = 20;
        var (first, steady) = SteadyAllocation.Measure(() => { for (int end = next + 500; next < end; next++) Frame(next); });
        Assert.True(steady == 0, $"recording allocates: {first} B in 500 frames, then {steady} B in the next 500");
        Assert.Equal(next, rec.Frames);
    }
}

using System.Globalization;
using Ringway.Engine;
using Ringway.Scenario;

namespace Ringway.Tests.Soak;

/// <summary>
/// A seeded random player that writes a scenario file. It plays along in a runtime of its own (the
/// scenario runner's session, in this process, on the same content and seed), so at every step it
/// knows what a player could press: the buttons and sliders the window's hit test reaches now, and the
/// keys whose shortcut or focus would not quit the game. Every line it keeps has run here first; the
/// file is then played again by the real executable, which must come to the same frames, scenes and
/// dialogs. The one help a player does not have: now and then in a level it moves the bus through the
/// rings or into a building, so that the complete and crashed dialogs come up in a run of minutes.
/// </summary>
sealed class Monkey : IDisposable
{
    public const float FrameLength = 1f / 60f;
    const int CheckpointFrames = 600;

    static readonly string[] KeyNames =
        ["W", "A", "S", "D", "Up", "Down", "Left", "Right", "Space", "Escape", "Return", "LeftShift", "G", "H", "C", "Q", "E", "X", "F", "R", "M", "T"];

    // buttons a monkey must not press: the game would end and the rest of the run with it
    static readonly HashSet<string> Quitting = new(StringComparer.Ordinal) { "Exit_Yes" };

    readonly Random random;
    readonly string dataDir = Directory.CreateTempSubdirectory("ringway-soak-").FullName;
    readonly ScenarioSession session;
    readonly Runtime rt;
    readonly List<string> lines = new();
    readonly ShortcutKey[] shortcuts;
    long framesRun;
    int lastScene = -1;
    // in some levels the monkey does not pause or leave until the level ends, so the clock can run out
    bool stayInLevel;

    /// <summary>What the run here saw at each checkpoint (a dump and a stats line in the file).</summary>
    public readonly List<Checkpoint> Checkpoints = new();
    public readonly HashSet<int> ScenesVisited = new();
    public readonly SortedDictionary<string, int> DialogsReached = new(StringComparer.Ordinal);
    public readonly List<string> ErrorsHere = new();
    public int Presses, KeyPresses, Sliders, Axes, Tilts, Waits, RingRuns, Crashes, Refused;

    public sealed record Checkpoint(int Line, long Frame, int Scene, float TimeScale, string? Dialog, int Routines, int Objects);

    public Monkey(int seed)
    {
        random = new Random(seed);
        session = new ScenarioSession("monkey.scenario", new BootOptions { DataDir = dataDir }, TextWriter.Null, new ScenarioOptions());
        Emit("seed " + seed);
        Emit("ads fill on");
        Emit("frames 1");
        framesRun = 1;
        rt = session.LiveRuntime ?? throw new InvalidOperationException("the session made no runtime");
        rt.Log.Written += e => { if (e.Level == LogLevel.Error) ErrorsHere.Add(e.Text); };
        shortcuts = rt.Widgets.Shortcuts.ToArray();
    }

    public IReadOnlyList<string> Lines => lines;
    public long Frames => framesRun;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Plays until this much game time (unscaled) has gone by.</summary>
    public void Play(double seconds)
    {
        long until = (long)Math.Ceiling(seconds / FrameLength);
        long nextCheckpoint = CheckpointFrames;
        TakeCheckpoint();
        while (framesRun < until)
        {
            Step();
            Observe();
            if (rt.QuitRequested) throw new InvalidOperationException($"the monkey quit the game at line {lines.Count}: {lines[^1]}");
            if (framesRun >= nextCheckpoint)
            {
                TakeCheckpoint();
                nextCheckpoint = framesRun + CheckpointFrames;
            }
        }
        TakeCheckpoint();
    }

    void TakeCheckpoint()
    {
        Emit("dump");
        Emit("stats");
        var scene = rt.Current!;
        int objects = scene.AllObjects().Count();
        Checkpoints.Add(new Checkpoint(lines.Count, rt.Clock.FrameCount, rt.SceneIndex, rt.Clock.TimeScale,
            rt.Widgets.OpenDialog?.Owner.Path, scene.Routines.Count, objects));
        if (rt.Clock.FrameCount != framesRun)
            throw new InvalidOperationException($"{framesRun} frames were asked for, the game counts {rt.Clock.FrameCount}");
    }

    bool Seen(string dialog) => DialogsReached.ContainsKey(dialog);

    bool SeenAllEnds => Seen("LevelCompleteDialog") && Seen("LevelFailedDialog") && Seen("CrashedDialog");

    void Observe()
    {
        ScenesVisited.Add(rt.SceneIndex);
        if (rt.Widgets.OpenDialog is { } d)
            DialogsReached[d.Owner.Name] = DialogsReached.GetValueOrDefault(d.Owner.Name) + 1;
    }

    void Step()
    {
        if (rt.SceneIndex != lastScene)
        {
            lastScene = rt.SceneIndex;
            stayInLevel = lastScene == 4 && (!SeenAllEnds || random.Next(3) == 0);
        }
        if (stayInLevel && SeenAllEnds && rt.Widgets.OpenDialog is { } open && open.Owner.Name is "LevelCompleteDialog" or "LevelFailedDialog")
            stayInLevel = false;
        var reachable = Reachable();
        var buttons = reachable.Where(p => p is Button).ToList();
        var sliders = reachable.OfType<Slider>().ToList();
        bool playing = rt.SceneIndex == 4 && rt.Widgets.OpenDialog is null && rt.Clock.TimeScale > 0;
        // the ends of a level not seen yet come sooner: until each has been seen the monkey stays in a level
        // (the clock runs out, or a crash ends in giving up), and it flies the rings and aims for a
        // building more often
        int ringOdds = playing ? (Seen("LevelCompleteDialog") ? 2 : 5) : 0;
        int crashOdds = playing ? (Seen("CrashedDialog") ? 1 : 3) : 0;

        int roll = random.Next(100);
        if (roll < 30 && buttons.Count > 0) Click(Fresh(buttons));
        else if (roll < 40 && reachable.Count > 0) Hold(reachable[random.Next(reachable.Count)]);
        else if (roll < 46 && sliders.Count > 0) MoveSlider(sliders[random.Next(sliders.Count)]);
        else if (roll < 56) Axis();
        else if (roll < 60) Tilt();
        else if (roll < 74) HoldKey();
        else if (roll < 74 + ringOdds) RingRun();
        else if (roll < 74 + ringOdds + crashOdds) Crash();
        else Wait(random.Next(100) < 80 ? random.Next(1, 60) : random.Next(60, 600));
    }

    // ---- what a player could press ----

    List<Pressable> Reachable()
    {
        var w = rt.Widgets;
        w.Prepare();
        var found = new List<Pressable>();
        foreach (var e in w.Widgets.Entries)
            if (e.Pressable is { } p && !found.Contains(p) && p.Owner.ActiveInHierarchy && p.Enabled && p.interactable
                && !Quits(p) && !(stayInLevel && Pauses(p)) && w.WhyUnreachable(p) is null)
                found.Add(p);
        return found;
    }

    static bool Quits(Pressable p) =>
        p.onPress.Any(b => Quitting.Contains(b.Handler)) || p.onRelease.Any(b => Quitting.Contains(b.Handler));

    static bool Pauses(Pressable p) => p.onPress.Any(b => b.Handler == "PauseButtonClicked") || p.onRelease.Any(b => b.Handler == "PauseButtonClicked");

    /// <summary>Whether pressing this key now could press a quitting button, through its shortcut or the focus.</summary>
    bool KeyQuits(string name)
    {
        var key = ScenarioSession.ParseKey(name)!.Value;
        foreach (var s in shortcuts)
            if (s.Key == key && rt.Widgets.Target(s) is { } p && Quits(p)) return true;
        return key == Key.Return && rt.Widgets.Focus is { } f && Quits(f);
    }

    // how often each button was pressed: the monkey favours those it pressed least, so that it does not
    // spend its run on the fourteen locked levels of the level selection
    readonly Dictionary<string, int> pressedTimes = new(StringComparer.Ordinal);

    Pressable Fresh(List<Pressable> buttons)
    {
        var weights = buttons.Select(b => 1.0 / Math.Pow(1 + pressedTimes.GetValueOrDefault(b.Owner.Path), 2)).ToArray();
        double pick = random.NextDouble() * weights.Sum();
        for (int i = 0; i < buttons.Count; i++)
            if ((pick -= weights[i]) <= 0) return buttons[i];
        return buttons[^1];
    }

    // ---- the moves ----

    void Click(Pressable p)
    {
        if (!Emit("click " + Name(p), mayFail: true)) return;
        Presses++;
        pressedTimes[p.Owner.Path] = pressedTimes.GetValueOrDefault(p.Owner.Path) + 1;
        Wait(random.Next(1, 20));
    }

    void Hold(Pressable p)
    {
        var name = Name(p);
        if (!Emit("press " + name, mayFail: true)) return;
        Presses++;
        Wait(random.Next(5, 200));
        // it may have gone with its scene or its dialog; a release then reaches nothing a player could see
        Emit("release " + name, mayFail: true);
    }

    void MoveSlider(Slider s)
    {
        if (Emit($"slider {Name(s)} {F(random.NextSingle())}", mayFail: true)) { Sliders++; Wait(random.Next(1, 120)); }
    }

    void Axis()
    {
        var axis = random.Next(2) == 0 ? "Horizontal" : "Vertical";
        float v = random.Next(4) == 0 ? 0 : random.NextSingle() * 2 - 1;
        Emit($"axis {axis} {F(v)}");
        Axes++;
        Wait(random.Next(1, 120));
    }

    void Tilt()
    {
        Emit($"tilt {F(random.NextSingle() - 0.5f)} {F(random.NextSingle() - 0.5f)} {F(-1 + random.NextSingle() * 0.3f)}");
        Tilts++;
        Wait(random.Next(1, 60));
    }

    void HoldKey()
    {
        var name = KeyNames[random.Next(KeyNames.Length)];
        if (KeyQuits(name) || (stayInLevel && name == "Escape")) { Refused++; return; }
        Emit($"key {name} down");
        KeyPresses++;
        // one frame with the key down presses its shortcut; the state may then offer a quitting button
        Wait(1);
        int more = random.Next(0, 120);
        if (more > 0 && !KeyQuits(name)) Wait(more);
        Emit($"key {name} up");
        Wait(random.Next(1, 10));
    }

    /// <summary>The bus through the rings of the route in order, a few frames each, until a dialog opens.</summary>
    void RingRun()
    {
        var rings = rt.Current!.Roots.FirstOrDefault(r => r.Name == "Rings" && r.ActiveInHierarchy);
        if (rings is null) return;
        RingRuns++;
        foreach (var ring in rings.Children.ToList())
        {
            if (!ring.ActiveInHierarchy) continue;
            if (!Emit($"move VehicleManager/Bus at {Quote(ring.Path)}", mayFail: true)) return;
            Wait(3);
            if (rt.Widgets.OpenDialog is not null || rt.SceneIndex != 4) return;
        }
    }

    /// <summary>The bus into one of the buildings.</summary>
    void Crash()
    {
        var buildings = rt.Current!.Roots.FirstOrDefault(r => r.Name == "Buildings" && r.ActiveInHierarchy);
        var live = buildings?.Children.Where(c => c.ActiveInHierarchy).ToList();
        if (live is not { Count: > 0 }) return;
        if (!Emit($"move VehicleManager/Bus at {Quote(live[random.Next(live.Count)].Path)}", mayFail: true)) return;
        Crashes++;
        Wait(10);
    }

    void Wait(int frames)
    {
        Emit("frames " + frames.ToString(CultureInfo.InvariantCulture));
        framesRun += frames;
        Waits++;
    }

    // ---- writing ----

    /// <summary>Runs the line here and keeps it; a line that may fail and fails is left out (nothing of it ran).</summary>
    bool Emit(string line, bool mayFail = false)
    {
        int status = session.Run([line], out var message);
        if (status != ScenarioRunner.Passed)
        {
            if (mayFail && status == ScenarioRunner.CouldNotRun) { Refused++; return false; }
            throw new InvalidOperationException($"the monkey's line {lines.Count + 1} \"{line}\" did not run: {message}");
        }
        lines.Add(line);
        return true;
    }

    string Name(Pressable p) => Quote(p.Owner.Path);

    static string Quote(string path) =>
        path.Any(c => c is ' ' or '"' or '#' or '\\') || path.StartsWith('@')
            ? "\"" + path.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\""
            : path;

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// Records what the engine received from the window, frame by frame, and writes it as a scenario file
/// that plays the same frames headless: the frame lengths, every change of the keys, axes, buttons and tilt
/// as the input state held them after the devices were read, the pointer as the widget router got it,
/// the gamepad's menu buttons, and what the window itself did (its help and settings screens, a frame it
/// kept from the game, its close button, the Escape that closed an ad, the player's ad switch). A frame
/// in which nothing changed only counts up the last "frames" line, so a steady frame appends nothing;
/// records go into preallocated blocks, so recording allocates nothing per frame. Every
/// <see cref="CourseEvery"/> frames it notes the scene, the clock's running time and the tagged body's pose, and the file checks the
/// replayed run against them as it goes ("course" lines), so a run that parts from the recorded one (an edited
/// input) fails near where it parted, and a file cut short fails for the "end" it lacks.
/// </summary>
public sealed class RunRecorder : IHostFrameEvents
{
    public const int BlockSize = 16384;
    /// <summary>Frames between two course points of a saved run (under a second at 60 frames a second).</summary>
    public const int CourseEvery = 50;

    enum Kind : byte { Dt, Frames, Key, Axis, Button, Tilt, Pad, Pointer, Screen, Block, AdClose, CloseButton, AdsEnabled, Canvas, Course, UiScale }

    struct Entry
    {
        public Kind Kind;
        public int Code;
        public float X, Y, Z, W;
        public double T;
    }

    // the devices the window's DeviceInput writes, by name
    static readonly string[] AxisNames = { "Horizontal", "Vertical", DeviceInput.LiftAxis };
    static readonly string[] ButtonNames = { "Fire1" };
    static readonly string[] PadNames = { "up", "down", "left", "right", "accept", "back" };

    readonly List<Entry[]> blocks = new();
    readonly List<SceneObject?[]> targets = new();
    readonly List<string> header = new();
    int count;

    readonly Key[] keys;
    readonly bool[] keyDown, keyBefore;
    readonly float[] axes = new float[AxisNames.Length];
    readonly bool[] buttons = new bool[ButtonNames.Length];
    readonly bool[] padDown = new bool[PadNames.Length];
    Vector3 tilt;
    float dt = 1f / 60f; // the runner's frame length until a "dt" line
    (float X, float Y, float W, float H) canvas = UiCanvas.Reference; // the widgets' canvas without a window
    float uiScale = 1f; // the player's UI size, which places the widgets the pointer presses
    Vector2 pointer;
    bool pointerDown;
    int sceneIndex = -1;
    string? bodyTag;
    readonly List<SceneObject> tagged = new();

    public RunRecorder()
    {
        keys = KeyMap.Pairs.Select(p => p.Game).ToArray();
        keyDown = new bool[keys.Length];
        keyBefore = new bool[keys.Length];
        blocks.Add(new Entry[BlockSize]);
        targets.Add(new SceneObject?[BlockSize]);
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }
    /// <summary>The store's level number when the current scene loaded (for the file name).</summary>
    public int LevelAtLoad { get; private set; }
    /// <summary>The store's mode when the current scene loaded (for the file name).</summary>
    public int ModeAtLoad { get; private set; }

    /// <summary>The start of the run, before its first scene loads: what a headless run must set up to start alike.</summary>
    public void Begin(Runtime rt, int seed, int startScene, IReadOnlyList<ShortcutKey> shortcuts, IReadOnlyList<ShortcutKey> buildShortcuts, bool houseAds)
    {
        header.Clear();
        // first, so that a file cut anywhere after its comments still knows it must reach its end; then what the run was made on
        header.Add("course every " + CourseEvery.ToString(CultureInfo.InvariantCulture));
        if (rt.GetService<ContentFingerprint>() is { } content) header.Add("content " + content.Hash);
        header.Add("window");
        header.Add("seed " + seed.ToString(CultureInfo.InvariantCulture));
        header.Add("platform " + rt.Input.Platform.ToString().ToLowerInvariant());
        // the player's UI size puts the widgets elsewhere than the game's own: the presses land on them there
        uiScale = rt.Comfort.UiScale;
        if (uiScale != 1f) header.Add("comfort uiScale " + N(uiScale));
        foreach (var (k, v) in rt.Store.Snapshot()) header.Add($"store {Word(k)} {v.ToString(CultureInfo.InvariantCulture)}");
        if (!SameShortcuts(shortcuts, buildShortcuts))
        {
            // the player's own shortcut keys press other buttons than the build's: the replay carries the table
            header.Add("shortcut clear");
            foreach (var s in shortcuts) header.Add($"shortcut {s.Key} {string.Join(' ', s.Roles.Select(r => Word(Scenario.ScenarioSession.RoleWord + r)).Concat(s.Handlers.Select(Word)))}");
        }
        // the player's switch, whatever the next player's is
        if (rt.GetService<Ringway.Packages.Ads.HouseAdNetworks>() is not null) header.Add(houseAds ? "ads enabled on" : "ads enabled off");
        header.Add("load " + startScene.ToString(CultureInfo.InvariantCulture));
    }

    static bool SameShortcuts(IReadOnlyList<ShortcutKey> a, IReadOnlyList<ShortcutKey> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.Key == p.Second.Key && p.First.Roles.SequenceEqual(p.Second.Roles) && p.First.Handlers.SequenceEqual(p.Second.Handlers));

    /// <summary>The widgets' canvas the window set for this frame (its shape places the widgets anchored to its edges).</summary>
    public void Canvas((float X, float Y, float W, float H) rect)
    {
        if (rect == canvas) return;
        canvas = rect;
        Add(Kind.Canvas, BitConverter.SingleToInt32Bits(rect.H), rect.X, rect.Y, rect.W);
    }

    /// <summary>The player's UI size for this frame (the settings screen may change it), when it changed.</summary>
    public void UiScale(float k)
    {
        if (k == uiScale) return;
        uiScale = k;
        Add(Kind.UiScale, 0, k);
    }

    /// <summary>After the devices were read: the frame's length and what changed in the input state and the gamepad.</summary>
    public void Inputs(float frameLength, InputState input, MenuPad pad)
    {
        if (frameLength != dt) { dt = frameLength; Add(Kind.Dt, 0, frameLength); }
        for (int i = 0; i < keys.Length; i++)
        {
            bool d = input.GetKey(keys[i]);
            keyBefore[i] = keyDown[i];
            if (d != keyDown[i]) { keyDown[i] = d; Add(Kind.Key, (int)keys[i], d ? 1 : 0); }
        }
        for (int i = 0; i < axes.Length; i++)
        {
            float v = input.GetAxis(AxisNames[i]);
            if (v != axes[i]) { axes[i] = v; Add(Kind.Axis, i, v); }
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            bool d = input.GetVirtualButton(ButtonNames[i]);
            if (d != buttons[i]) { buttons[i] = d; Add(Kind.Button, i, d ? 1 : 0); }
        }
        var a = input.Acceleration;
        if (a != tilt) { tilt = a; Add(Kind.Tilt, 0, a.X, a.Y, a.Z); }
        PadButton(0, pad.Up); PadButton(1, pad.Down); PadButton(2, pad.Left);
        PadButton(3, pad.Right); PadButton(4, pad.Accept); PadButton(5, pad.Back);
    }

    void PadButton(int i, bool down)
    {
        if (down != padDown[i]) { padDown[i] = down; Add(Kind.Pad, i, down ? 1 : 0); }
    }

    /// <summary>The pointer as the router gets it this frame (reference screen); the target a press lands on names it in the file.</summary>
    public void Pointer(Vector2 p, bool wentDown, bool isDown, bool wentUp, SceneObject? target)
    {
        if (!wentDown && !wentUp && isDown == pointerDown && (!isDown || p == pointer)) return;
        pointer = p;
        pointerDown = isDown;
        Add(Kind.Pointer, (isDown ? 1 : 0) | (wentDown ? 2 : 0) | (wentUp ? 4 : 0), p.X, p.Y);
        if (wentDown) targets[(count - 1) / BlockSize][(count - 1) % BlockSize] = target;
    }

    public void Screen(bool help, bool open) => Add(Kind.Screen, (help ? 1 : 0) | (open ? 2 : 0));
    public void Block() => Add(Kind.Block, 0);
    public void AdClose() => Add(Kind.AdClose, 0);
    public void CloseButton() => Add(Kind.CloseButton, 0);
    public void AdsEnabled(bool on) => Add(Kind.AdsEnabled, on ? 1 : 0);

    // what the host frame did: a screen a scene's button opened opens again by itself in the replay
    void IHostFrameEvents.ScreenChanged(HostScreen screen, bool open, bool byScene)
    {
        if (!byScene) Screen(help: screen == HostScreen.Help, open);
    }
    void IHostFrameEvents.Blocked() => Block();
    void IHostFrameEvents.AdClosed() => AdClose();
    void IHostFrameEvents.CloseButton() => CloseButton();

    /// <summary>After the engine's frame: a key let go and pressed again within it, and one frame more.</summary>
    public void EndFrame(Runtime rt, ReplayContent content)
    {
        var input = rt.Input;
        for (int i = 0; i < keys.Length; i++)
            if (keyBefore[i] && keyDown[i] && input.GetKeyDown(keys[i]))
            {
                // held before and after, yet it went down: it came up and down again between two frames
                Add(Kind.Key, (int)keys[i], 0);
                Add(Kind.Key, (int)keys[i], 1);
            }
        Frames++;
        ref var last = ref Last();
        if (count > 0 && last.Kind == Kind.Frames && last.Code < 1_000_000) last.Code++;
        else Add(Kind.Frames, 1);
        if (rt.SceneIndex != sceneIndex)
        {
            sceneIndex = rt.SceneIndex;
            LevelAtLoad = content.LevelKey is { } k ? rt.Store.GetInt(k) : 0;
            ModeAtLoad = content.ModeKey is { } m ? rt.Store.GetInt(m) : 0;
        }
        if (Frames % CourseEvery == 0) Course(rt, content);
    }

    /// <summary>A course point: the scene, the clock's running time (T) and the pose of the content's tagged body when the scene has one (W: the yaw, NaN without a body).</summary>
    void Course(Runtime rt, ReplayContent content)
    {
        bodyTag = content.BodyTag;
        var body = Body(rt, content);
        Add(Kind.Course, rt.SceneIndex, body?.Position.X ?? 0, body?.Position.Y ?? 0, body?.Position.Z ?? 0);
        ref var e = ref Last();
        e.W = body is null ? float.NaN : Yaw(body);
        e.T = rt.Clock.UnscaledTime;
    }

    /// <summary>The one active object with the content's body tag, or null when the scene has none or several.</summary>
    SceneObject? Body(Runtime rt, ReplayContent content)
    {
        if (content.BodyTag is not { } tag || rt.Current is not { } scene) return null;
        tagged.Clear();
        scene.FindAllWithTag(tag, tagged);
        return tagged.Count == 1 ? tagged[0] : null;
    }

    /// <summary>The heading a course point notes, in degrees as the scenario's "move" takes it.</summary>
    internal static float Yaw(SceneObject o) => MathUtil.ToEuler(o.Rotation).Y;

    ref Entry Last()
    {
        int i = Math.Max(0, count - 1);
        return ref blocks[i / BlockSize][i % BlockSize];
    }

    void Add(Kind kind, int code, float x = 0, float y = 0, float z = 0)
    {
        int b = count / BlockSize;
        if (b == blocks.Count) { blocks.Add(new Entry[BlockSize]); targets.Add(new SceneObject?[BlockSize]); }
        blocks[b][count % BlockSize] = new Entry { Kind = kind, Code = code, X = x, Y = y, Z = z };
        targets[b][count % BlockSize] = null;
        count++;
    }

    /// <summary>The file name for a saved run: the date and time, and the level (a mode with a name of its own, or the scene) it is in.</summary>
    public string FileName(Runtime rt, ReplayContent content, DateTime now)
    {
        string what = rt.SceneIndex != content.LevelScene ? (rt.SceneIndex >= 0 ? Safe(rt.Scenes.NameOf(rt.SceneIndex)) : "start")
            : content.ModeKey is not null && content.ModeNames.TryGetValue(ModeAtLoad, out var mode) ? mode
            : content.LevelKey is not null ? "level" + LevelAtLoad.ToString(CultureInfo.InvariantCulture)
            : Safe(rt.Scenes.NameOf(rt.SceneIndex));
        return $"ringway-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{what}.scenario";
    }

    static string Safe(string name) => new(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '-').ToArray());

    /// <summary>The run so far as a scenario: the set-up, every frame, and the expectations that hold now.</summary>
    public string Text(Runtime rt, ReplayContent content, string note)
    {
        var sb = new StringBuilder();
        sb.Append("# Ringway replay, ").Append(note).Append('\n');
        sb.Append("# ringway scenario FILE plays it headless and checks that it ends as recorded; ringway --replay FILE shows it in the window.\n");
        foreach (var h in header) sb.Append(h).Append('\n');
        long frame = 0;
        for (int i = 0; i < count; i++)
        {
            var e = blocks[i / BlockSize][i % BlockSize];
            if (e.Kind == Kind.Frames) frame += e.Code;
            Line(sb, e, targets[i / BlockSize][i % BlockSize], frame, bodyTag);
            sb.Append('\n');
        }
        sb.Append("# the end as recorded\n");
        // where the run stands now (the last frame need not be a course point), then the state, then its end
        Line(sb, EndCourse(rt, content), null, Frames, content.BodyTag);
        sb.Append('\n');
        foreach (var line in Expectations(rt, content)) sb.Append(line).Append('\n');
        sb.Append("end ").Append(Frames.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    Entry EndCourse(Runtime rt, ReplayContent content) =>
        Body(rt, content) is { } body
            ? new Entry { Kind = Kind.Course, Code = rt.SceneIndex, X = body.Position.X, Y = body.Position.Y, Z = body.Position.Z, W = Yaw(body), T = rt.Clock.UnscaledTime }
            : new Entry { Kind = Kind.Course, Code = rt.SceneIndex, W = float.NaN, T = rt.Clock.UnscaledTime };

    static void Line(StringBuilder sb, Entry e, SceneObject? target, long frame, string? bodyTag)
    {
        switch (e.Kind)
        {
            case Kind.Course:
                sb.Append("course ").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e.Code.ToString(CultureInfo.InvariantCulture))
                    .Append(' ').Append(e.T.ToString("R", CultureInfo.InvariantCulture));
                if (!float.IsNaN(e.W) && bodyTag is not null)
                    sb.Append(" #").Append(bodyTag).Append(' ').Append(N(e.X)).Append(' ').Append(N(e.Y)).Append(' ').Append(N(e.Z)).Append(' ').Append(N(e.W));
                break;
            case Kind.Dt: sb.Append("dt ").Append(N(e.X)); break;
            case Kind.Frames: sb.Append("frames ").Append(e.Code.ToString(CultureInfo.InvariantCulture)); break;
            case Kind.Key: sb.Append("key ").Append(((Key)e.Code).ToString()).Append(e.X != 0 ? " down" : " up"); break;
            case Kind.Axis: sb.Append("axis ").Append(AxisNames[e.Code]).Append(' ').Append(N(e.X)); break;
            case Kind.Button: sb.Append("button ").Append(ButtonNames[e.Code]).Append(e.X != 0 ? " down" : " up"); break;
            case Kind.Tilt: sb.Append("tilt ").Append(N(e.X)).Append(' ').Append(N(e.Y)).Append(' ').Append(N(e.Z)); break;
            case Kind.Pad: sb.Append("pad ").Append(PadNames[e.Code]).Append(e.X != 0 ? " down" : " up"); break;
            case Kind.Pointer:
                sb.Append("pointer ").Append(N(e.X)).Append(' ').Append(N(e.Y)).Append((e.Code & 1) != 0 ? " down" : " up");
                if ((e.Code & 2) != 0) sb.Append(" pressed");
                if ((e.Code & 4) != 0) sb.Append(" released");
                if (target is not null) sb.Append("  # ").Append(ControlText.Escape(target.Path));
                break;
            case Kind.Screen: sb.Append("screen ").Append((e.Code & 1) != 0 ? "help" : "settings").Append((e.Code & 2) != 0 ? " open" : " closed"); break;
            case Kind.Block: sb.Append("block"); break;
            case Kind.AdClose: sb.Append("ads close"); break;
            case Kind.CloseButton: sb.Append("closebutton"); break;
            case Kind.AdsEnabled: sb.Append("ads enabled ").Append(e.Code != 0 ? "on" : "off"); break;
            case Kind.UiScale: sb.Append("comfort uiScale ").Append(N(e.X)); break;
            case Kind.Canvas:
                sb.Append("canvas ").Append(N(e.X)).Append(' ').Append(N(e.Y)).Append(' ').Append(N(e.Z)).Append(' ').Append(N(BitConverter.Int32BitsToSingle(e.Code)));
                break;
        }
    }

    static IEnumerable<string> Expectations(Runtime rt, ReplayContent content)
    {
        if (rt.SceneIndex >= 0) yield return "expect scene " + rt.SceneIndex.ToString(CultureInfo.InvariantCulture);
        foreach (var (k, v) in rt.Store.Snapshot()) yield return $"expect store {Word(k)} {v.ToString(CultureInfo.InvariantCulture)}";
        if (rt.Current is not { } scene) yield break;
        foreach (var path in content.Labels)
            if (ActiveAt(scene, path)?.GetComponent<TextLabel>() is { } label && !label.Text.Any(char.IsControl))
                yield return $"expect text {path} {Quoted(label.Text)}";
        if (content.BodyTag is { } tag)
        {
            var found = new List<SceneObject>();
            scene.FindAllWithTag(tag, found);
            if (found.Count == 1)
            {
                var p = found[0].Position;
                yield return $"expect position #{tag} {N(p.X)} {N(p.Y)} {N(p.Z)}";
            }
        }
    }

    /// <summary>The active object at a path of names from a root, as a scenario's target names it.</summary>
    static SceneObject? ActiveAt(Scene scene, string path)
    {
        var parts = path.Split('/');
        foreach (var r in scene.Roots)
            if (r.Name == parts[0] && Walk(r, 1) is { } o) return o;
        return null;

        SceneObject? Walk(SceneObject o, int depth)
        {
            if (depth == parts.Length) return o.ActiveInHierarchy ? o : null;
            foreach (var c in o.Children)
                if (c.Name == parts[depth] && Walk(c, depth + 1) is { } f) return f;
            return null;
        }
    }

    static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    static string Quoted(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    /// <summary>A word as a scenario line reads it back: quoted when it has blanks, quotes or a leading '#'.</summary>
    static string Word(string s) => s.Length == 0 || s.Any(c => char.IsWhiteSpace(c) || c == '"') || s[0] == '#' ? Quoted(s) : s;
}

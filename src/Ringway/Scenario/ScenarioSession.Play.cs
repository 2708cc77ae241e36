using System.Numerics;
using Ringway.Engine;

namespace Ringway.Scenario;

// Setting up, running frames, and acting as the player.
internal sealed partial class ScenarioSession
{
    [ScenarioCommand("seed", "seed N")]
    void Seed(CommandArgs a)
    {
        a.Arity(1, 1);
        boot.Seed = a.Int(0, "the seed");
        runtime?.Random.Seed(boot.Seed);
    }

    [ScenarioCommand("dt", "dt SECONDS")]
    void Dt(CommandArgs a)
    {
        a.Arity(1, 1);
        float v = a.Float(0, "the frame length");
        // a window's frame may be 0 s long (the first one, say); a written scenario's may not
        if (v < 0 || (v == 0 && !windowFrames) || v > 10) throw a.Bad($"the frame length must be more than 0 and at most 10 seconds, not {a.Text(0)}");
        frameLength = v;
    }

    [ScenarioCommand("platform", "platform desktop|android|iphone")]
    void SetPlatform(CommandArgs a)
    {
        a.Arity(1, 1);
        boot.Platform = a.Choice(0, "the platform", "desktop", "android", "iphone") switch
        {
            0 => Platform.Desktop,
            1 => Platform.Android,
            _ => Platform.IPhone,
        };
        if (runtime is not null) runtime.Input.Platform = boot.Platform;
    }

    [ScenarioCommand("store", "store KEY VALUE")]
    void Store(CommandArgs a)
    {
        a.Arity(2, 2);
        Runtime.Store.SetInt(a.Text(0), a.Int(1, "the value"));
    }

    [ScenarioCommand("load", "load INDEX")]
    void Load(CommandArgs a)
    {
        a.Arity(1, 1);
        LoadNow(a.Int(0, "the scene index"));
    }

    [ScenarioCommand("frames", "frames N")]
    void Frames(CommandArgs a)
    {
        a.Arity(1, 1);
        int n = a.Int(0, "the number of frames");
        if (n < 0 || n > MaxFramesPerCommand) throw a.Bad($"the number of frames must be 0 to {MaxFramesPerCommand}");
        RunFrames(n);
    }

    [ScenarioCommand("seconds", "seconds S")]
    void Seconds(CommandArgs a)
    {
        a.Arity(1, 1);
        float s = a.Float(0, "the seconds");
        // As many whole frames as it takes for the unscaled time to reach S. A frame length a float
        // holds a hair short (0.02 s) must not add a frame: the hair allowed grows with the count.
        double frames = s / (double)frameLength;
        double n = Math.Ceiling(frames - (1e-6 + frames * 1e-6));
        if (s < 0 || n > MaxFramesPerCommand) throw a.Bad($"the seconds must be 0 to {MaxFramesPerCommand} frames long");
        RunFrames((long)Math.Max(0, n));
    }

    // ---- on-screen widgets ----

    // A press goes where a player's finger would: through the window's hit test at the widget's centre,
    // so a button under an open dialog or a panel cannot be pressed (the same router the window uses).

    [ScenarioCommand("press", "press TARGET")]
    void Press(CommandArgs a)
    {
        a.Arity(1, 1);
        Reachable(UsablePressable(a.Text(0), "pressed"), "pressed").Press();
    }

    [ScenarioCommand("release", "release TARGET")]
    void Release(CommandArgs a)
    {
        a.Arity(1, 1);
        UsablePressable(a.Text(0), "released").Release();
    }

    /// <summary>
    /// Press, then release before the next frame, as a quick click in the window: the release goes to
    /// the button also when its press hid it (a button that closes its own dialog).
    /// </summary>
    [ScenarioCommand("click", "click TARGET")]
    void Click(CommandArgs a)
    {
        a.Arity(1, 1);
        Runtime.Widgets.Click(Reachable(UsablePressable(a.Text(0), "clicked"), "clicked"));
    }

    [ScenarioCommand("slider", "slider TARGET VALUE")]
    void SetSlider(CommandArgs a)
    {
        a.Arity(2, 2);
        float v = a.Float(1, "the slider value");
        var p = UsablePressable(a.Text(0), "moved");
        if (p is not Slider s) throw Broken($"{p.Owner.Path} is a button, not a slider");
        Reachable(s, "moved");
        s.Value = v;
    }

    Pressable UsablePressable(string spec, string verb)
    {
        var t = ResolveTarget(spec);
        var p = t.Widget as Pressable ?? t.Object.GetComponent<Pressable>()
            ?? throw Broken($"{t.Object.Path} has no button or slider to be {verb}");
        if (CanUse(p) is { } why) throw Broken($"{Kind(p)} {p.Owner.Path} cannot be {verb}: {why}");
        return p;
    }

    /// <summary>The pressable, when a player could reach it now; otherwise the scenario stops saying what is in the way.</summary>
    Pressable Reachable(Pressable p, string verb) =>
        Runtime.Widgets.WhyUnreachable(p) is { } why ? throw Broken($"{Kind(p)} {p.Owner.Path} cannot be {verb}: {why}") : p;

    static string Kind(Pressable p) => p is Slider ? "slider" : "button";

    static string? CanUse(Pressable p) =>
        !p.Owner.ActiveInHierarchy ? "it is not active in the hierarchy"
        : !p.Enabled ? "it is disabled"
        : !p.interactable ? "it is not interactable"
        : null;

    // ---- devices ----

    [ScenarioCommand("key", "key NAME down|up")]
    void SetKey(CommandArgs a)
    {
        a.Arity(2, 2);
        var key = ParseKey(a.Text(0)) ?? throw a.Bad($"unknown key \"{a.Text(0)}\" (Return, Space, Escape, LeftControl, RightControl, A..Z, Up, Down, Left, Right, F1..F12)");
        bool down = a.Choice(1, "the key state", "down", "up") == 0;
        Runtime.Input.SetKey(key, down);
    }

    internal static Key? ParseKey(string name)
    {
        switch (name.ToLowerInvariant())
        {
            case "up": return Key.UpArrow;
            case "down": return Key.DownArrow;
            case "left": return Key.LeftArrow;
            case "right": return Key.RightArrow;
            case "enter": return Key.Return;
        }
        if (name.Length == 0 || !char.IsLetter(name[0])) return null; // no key numbers
        if (name.Length == 1) return char.IsAsciiLetter(name[0]) ? Key.A + (char.ToUpperInvariant(name[0]) - 'A') : null;
        return Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None ? k : null;
    }

    [ScenarioCommand("axis", "axis NAME VALUE")]
    void SetAxis(CommandArgs a)
    {
        a.Arity(2, 2);
        Runtime.Input.SetAxis(a.Text(0), a.Float(1, "the axis value"));
    }

    [ScenarioCommand("button", "button NAME down|up")]
    void SetButton(CommandArgs a)
    {
        a.Arity(2, 2);
        Runtime.Input.SetVirtualButton(a.Text(0), a.Choice(1, "the button state", "down", "up") == 0);
    }

    [ScenarioCommand("tilt", "tilt X Y Z")]
    void Tilt(CommandArgs a)
    {
        a.Arity(3, 3);
        Runtime.Input.Acceleration = new Vector3(a.Float(0, "X"), a.Float(1, "Y"), a.Float(2, "Z"));
    }

    // ---- placing objects ----

    [ScenarioCommand("move", "move TARGET X Y Z [YAW] | move TARGET at TARGET2")]
    void Move(CommandArgs a)
    {
        a.Arity(3, 5);
        var obj = ResolveTarget(a.Text(0)).Object;
        if (a.Count == 3 && !a[1].Quoted && a.Text(1) == "at")
        {
            obj.Position = ResolveTarget(a.Text(2)).Object.Position;
            return;
        }
        if (a.Count < 4) throw a.Bad("give X Y Z, or at and another target");
        obj.Position = new Vector3(a.Float(1, "X"), a.Float(2, "Y"), a.Float(3, "Z"));
        if (a.Count == 5) obj.Rotation = MathUtil.FromEuler(new Vector3(0, a.Float(4, "the yaw"), 0));
    }
}

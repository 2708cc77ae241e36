using System.Globalization;
using Ringway.Engine;

namespace Ringway.Bench;

/// <summary>
/// A fixed run of a player's inputs, frame by frame, read from a pilot scenario file: the store values and the
/// scene it starts in, then the presses, slider moves and stick axes at the frames the file gives them. Played
/// with the file's frame length, the flight is the same every time (lines that check or print are left out).
/// The bench and the benchmarks fly the free flight through all 55 star rings that ships inside the game.
/// </summary>
public sealed class InputProgram
{
    enum Kind { Press, Release, Click, Slider, Axis, Button }

    readonly record struct Input(int Frame, Kind Kind, string Target, float Value);

    readonly List<Input> inputs = new();
    readonly List<(string Key, int Value)> store = new();
    readonly Dictionary<string, Pressable> resolved = new();
    int cursor;

    public string Name { get; }
    public float FrameLength { get; private set; } = GameClock.FixedStep;
    public int Seed { get; private set; }
    public int SceneIndex { get; private set; } = 4;
    /// <summary>Frames the file runs after its scene loads.</summary>
    public int Frames { get; private set; }

    InputProgram(string name) => Name = name;

    /// <summary>The free flight through all 55 rings, as built into the game.</summary>
    public static InputProgram FreeFlight()
    {
        using var s = typeof(InputProgram).Assembly.GetManifestResourceStream("pilot-free.scenario")
            ?? throw new InvalidOperationException("the built-in flight (pilot-free.scenario) is missing from the build");
        return Parse(new StreamReader(s).ReadToEnd(), "pilot-free.scenario");
    }

    public static InputProgram Parse(string text, string name)
    {
        var p = new InputProgram(name);
        var inv = CultureInfo.InvariantCulture;
        int frame = 0, lineNo = 0;
        bool loaded = false;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string Arg(int i) => i < w.Length ? w[i] : throw new FormatException($"{name} line {lineNo}: '{w[0]}' needs {i} argument(s)");
            float Num(int i) => float.TryParse(Arg(i), NumberStyles.Float, inv, out var v) ? v
                : throw new FormatException($"{name} line {lineNo}: '{Arg(i)}' is not a number");
            switch (w[0])
            {
                case "seed": p.Seed = (int)Num(1); break;
                case "dt": p.FrameLength = Num(1); break;
                case "store": p.store.Add((Arg(1), (int)Num(2))); break;
                case "load": p.SceneIndex = (int)Num(1); loaded = true; frame = 0; break;
                case "frames": frame += (int)Num(1); break;
                case "seconds": frame += (int)MathF.Round(Num(1) / p.FrameLength); break;
                case "press": p.inputs.Add(new Input(frame, Kind.Press, Arg(1), 0)); break;
                case "release": p.inputs.Add(new Input(frame, Kind.Release, Arg(1), 0)); break;
                case "click": p.inputs.Add(new Input(frame, Kind.Click, Arg(1), 0)); break;
                case "slider": p.inputs.Add(new Input(frame, Kind.Slider, Arg(1), Num(2))); break;
                case "axis": p.inputs.Add(new Input(frame, Kind.Axis, Arg(1), Num(2))); break;
                case "button": p.inputs.Add(new Input(frame, Kind.Button, Arg(1), Arg(2) == "down" ? 1 : 0)); break;
                default: break; // checks, prints and the rest change nothing the player does
            }
        }
        if (!loaded) throw new FormatException($"{name}: no 'load' line, so no scene to play in");
        p.Frames = frame;
        return p;
    }

    /// <summary>Seeds the game's random numbers, sets the store values the file starts from, loads its scene and rewinds the inputs.</summary>
    public Scene Start(Runtime rt)
    {
        rt.Random.Seed(Seed);
        foreach (var (k, v) in store) rt.Store.SetInt(k, v);
        cursor = 0;
        resolved.Clear();
        return rt.LoadSceneNow(SceneIndex);
    }

    /// <summary>Gives the inputs of this frame (counted from the scene load), before the frame runs.</summary>
    public void Apply(Runtime rt, int frame)
    {
        while (cursor < inputs.Count && inputs[cursor].Frame <= frame)
        {
            var i = inputs[cursor++];
            switch (i.Kind)
            {
                case Kind.Axis: rt.Input.SetAxis(i.Target, i.Value); break;
                case Kind.Button: rt.Input.SetVirtualButton(i.Target, i.Value > 0); break;
                case Kind.Press: Find(rt, i.Target).Press(); break;
                case Kind.Release: Find(rt, i.Target).Release(); break;
                case Kind.Click: rt.Widgets.Click(Find(rt, i.Target)); break;
                case Kind.Slider: ((Slider)Find(rt, i.Target)).Value = i.Value; break;
            }
        }
    }

    Pressable Find(Runtime rt, string path)
    {
        if (resolved.TryGetValue(path, out var p)) return p;
        p = rt.Current?.FindPath(path)?.GetComponent<Pressable>()
            ?? throw new InvalidOperationException($"{Name}: no button or slider at {path}");
        resolved[path] = p;
        return p;
    }
}

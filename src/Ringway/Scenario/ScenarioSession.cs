using System.Globalization;
using System.Reflection;
using Ringway.Engine;

namespace Ringway.Scenario;

/// <summary>Marks a method of <see cref="ScenarioSession"/> as the handler of a scenario command.</summary>
/// <remarks>
/// A command is added by writing a method <c>void Name(CommandArgs a)</c> with this attribute in any
/// part of the partial class <see cref="ScenarioSession"/>; the table is built from the attributes once.
/// </remarks>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class ScenarioCommandAttribute(string name, string usage) : Attribute
{
    public string Name { get; } = name;
    /// <summary>The command as written, with its arguments ("frames N").</summary>
    public string Usage { get; } = usage;
}

/// <summary>Ends the scenario: status 1 for an expectation that did not hold, 2 for one that cannot be run.</summary>
internal sealed class ScenarioStop(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>The words of one command after its name, with readers that stop the scenario on bad input.</summary>
internal sealed class CommandArgs(string usage, IReadOnlyList<Word> words)
{
    public string Usage { get; } = usage;
    public int Count => words.Count;
    public Word this[int i] => words[i];
    public string Text(int i) => words[i].Text;

    /// <summary>Words i.. joined by single blanks, as written.</summary>
    public string Rest(int from) => string.Join(' ', words.Skip(from).Select(w => w.Quoted ? w.ToString() : w.Text));

    public void Arity(int min, int max)
    {
        if (words.Count < min || words.Count > max)
            throw new ScenarioStop(ScenarioRunner.CouldNotRun, $"usage: {Usage}");
    }

    public ScenarioStop Bad(string why) => new(ScenarioRunner.CouldNotRun, $"{why} (usage: {Usage})");

    public int Int(int i, string what)
    {
        if (int.TryParse(words[i].Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        throw Bad($"{what} must be a whole number, not \"{words[i].Text}\"");
    }

    public float Float(int i, string what)
    {
        if (float.TryParse(words[i].Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw Bad($"{what} must be a number, not \"{words[i].Text}\"");
    }

    /// <summary>One of the given words (case does not matter); its index in <paramref name="choices"/>.</summary>
    public int Choice(int i, string what, params string[] choices)
    {
        for (int k = 0; k < choices.Length; k++)
            if (string.Equals(words[i].Text, choices[k], StringComparison.OrdinalIgnoreCase)) return k;
        throw Bad($"{what} must be {string.Join(" or ", choices)}, not \"{words[i].Text}\"");
    }
}

/// <summary>
/// One run of a scenario: the runtime it plays, the frame length, and what has been logged, played
/// and opened since the last report. Commands live in the other parts of this class.
/// </summary>
internal sealed partial class ScenarioSession
{
    const int MaxFramesPerCommand = 1_000_000;

    static readonly Dictionary<string, (Action<ScenarioSession, CommandArgs> Run, string Usage)> Commands = BuildCommandTable();

    readonly string file;
    readonly BootOptions boot;
    readonly TextWriter stdout;
    readonly ScenarioOptions options;
    readonly DebugLog log = new();
    readonly RecordingUrlOpener urls = new();
    // log lines since the last dump, and since the last dump or expect log
    readonly List<LogEntry> logSinceDump = new();
    readonly List<LogEntry> logSinceExpect = new();
    int urlsReported;
    Runtime? runtime;
    float frameLength = 1f / 60f;
    int line;

    public ScenarioSession(string file, BootOptions boot, TextWriter stdout, ScenarioOptions options)
    {
        this.file = file; this.boot = boot; this.stdout = stdout; this.options = options;
        log.Written += Heard;
    }

    void Heard(LogEntry e)
    {
        logSinceDump.Add(e);
        logSinceExpect.Add(e);
    }

    static Dictionary<string, (Action<ScenarioSession, CommandArgs>, string)> BuildCommandTable()
    {
        var table = new Dictionary<string, (Action<ScenarioSession, CommandArgs>, string)>(StringComparer.Ordinal);
        foreach (var m in typeof(ScenarioSession).GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            if (m.GetCustomAttribute<ScenarioCommandAttribute>() is not { } a) continue;
            var run = m.CreateDelegate<Action<ScenarioSession, CommandArgs>>();
            if (!table.TryAdd(a.Name, (run, a.Usage))) throw new InvalidOperationException($"scenario command '{a.Name}' is declared twice");
        }
        return table;
    }

    /// <summary>The command names, for messages.</summary>
    internal static IEnumerable<string> CommandNames => Commands.Keys.Order(StringComparer.Ordinal);

    /// <summary>Plays every line; the status, and the message for stderr when the run stopped early.</summary>
    public int Run(string[] lines, out string? message)
    {
        message = null;
        try
        {
            for (line = 1; line <= lines.Length; line++) RunLine(lines[line - 1]);
            CheckComplete(lines.Length);
            return ScenarioRunner.Passed;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Stopped(CutLine(e, lines), out message);
        }
    }

    void RunLine(string text)
    {
        var words = ScenarioLine.Split(text, out var problem) ?? throw Broken(problem!);
        if (words.Count == 0) return;
        // a saved run's "end" is its last command: frames after it would play unchecked
        if (courseEnded) throw Broken("the run has ended (its \"end\" line): nothing may follow it but comments");
        var name = words[0];
        if (name.Quoted || !Commands.TryGetValue(name.Text, out var command))
            throw Broken($"unknown command \"{name.Text}\" (commands: {string.Join(", ", CommandNames)})");
        command.Run(this, new CommandArgs(command.Usage, words.Skip(1).ToList()));
    }

    int Stopped(Exception e, out string message)
    {
        if (e is ScenarioStop stop)
        {
            // a run kept from other content may well end elsewhere: the failure says so
            message = OneLine($"{file}:{line}: {stop.Message}" + (stop.Status == ScenarioRunner.ExpectationFailed ? ContentNote() : ""));
            return stop.Status;
        }
        // a fault outside the scripts' call points (those are logged and the frame goes on)
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        message = OneLine($"{file}:{line}: the game stopped: {e.GetType().Name}: {e.Message}");
        return ScenarioRunner.CouldNotRun;
    }

    /// <summary>The message as one line, with no control characters that a scenario file or a script put in it.</summary>
    static string OneLine(string s) =>
        string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? (src[i] is '\n' or '\r' or '\t' ? ' ' : '?') : src[i];
        });

    static ScenarioStop Broken(string why) => new(ScenarioRunner.CouldNotRun, why);
    static ScenarioStop Failed(string expected, string got) => new(ScenarioRunner.ExpectationFailed, $"expected {expected}, got {got}");

    /// <summary>The runtime, made on first use so that the setup commands before it can shape it.</summary>
    Runtime Runtime => runtime ??= Boot();

    Runtime Boot()
    {
        Runtime rt;
        try { rt = options.CreateRuntime(boot, log); }
        catch (SceneFileException e) { throw Broken(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Broken($"the game could not start: {e.Message}");
        }
        if (rt.Log != log) rt.Log.Written += Heard;
        if (options.Driven is null)
        {
            // headless: nothing reaches a sound card or a browser
            rt.Audio.Output = null;
            rt.Urls = urls;
            if (rt.Audio.Captions is { } captions) captions.RecordGiven = true; // for the dumps, while captions are on
        }
        rt.Input.Platform = boot.Platform;
        rt.Random.Seed(boot.Seed);
        StartHeadlessAds(rt);
        // the build's shortcut keys, as in the window (a player's own keys do not come into a scenario)
        if (File.Exists(Path.Combine(boot.ContentDir, Ringway.Desktop.GameSettings.FileName)))
        {
            shortcutTable = Ringway.Desktop.GameSettings.Load(boot.ContentDir, rt.Log).Shortcuts.Select(s => s.ForRouter()).ToList();
            rt.Widgets.SetShortcuts(shortcutTable);
        }
        return rt;
    }

    /// <summary>The current scene; scene 0 when none has been loaded yet.</summary>
    Scene Scene
    {
        get
        {
            var rt = Runtime;
            if (rt.Current is null) LoadNow(0);
            return rt.Current!;
        }
    }

    void LoadNow(int index)
    {
        var rt = Runtime;
        if (rt.Scenes.SceneCount == 0) throw Broken("the game has no scenes");
        if (index < 0 || index >= rt.Scenes.SceneCount)
            throw Broken($"scene {index} is not in the build (0 to {rt.Scenes.SceneCount - 1})");
        try { rt.LoadSceneNow(index); }
        catch (SceneFileException e) { throw Broken(e.Message); }
    }

    void RunFrames(long count)
    {
        var rt = Runtime;
        if (rt.Current is null && !rt.HasPendingLoad) LoadNow(0);
        if (options.Driven is not null)
        {
            // a window runs the frames, one at a time between its drawing (Advance, OneFrame)
            framesDue += count;
            return;
        }
        for (long i = 0; i < count && !rt.QuitRequested; i++) OneFrame();
    }

    void OneFrame()
    {
        var rt = Runtime;
        try
        {
            if (windowFrames) WindowFrame(rt);
            else
            {
                // as the window does: the keys held reach the shortcut keys and the focus, then the frame runs
                rt.Widgets.Keys(frameLength);
                rt.RunFrame(frameLength);
            }
            framesRun++;
            options.AfterFrame?.Invoke(rt);
        }
        catch (SceneFileException e) { throw Broken(e.Message); }
        catch (Exception e) when (e is not ScenarioStop)
        {
            throw Broken($"the game stopped in frame {rt.Clock.FrameCount}: {e.GetType().Name}: {e.Message}");
        }
    }
}

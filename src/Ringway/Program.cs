/*
 * Turns the command line into one run of the game or one of its tools: the window when no
 * subcommand is named, else scenario, verify, bench or icon. Main first builds the whole tree of
 * options, arguments, validators and actions, then parses, and only a parse without errors reaches
 * an action. The actions are lambdas that read their values from the parse result and hand them to
 * the class that does the work. A parse with errors goes to UsageError instead, which boils it
 * down to one line with the help of Expected.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Scenario;

namespace Ringway;

public static class Program
{
    /// <summary>
    /// Returns the process's exit status: what the invoked action returned, or 2 for a command line
    /// that cannot be used and for the two exceptions caught at the end. Other exceptions are not
    /// caught here.
    /// </summary>
    public static int Main(string[] args)
    {
        // a terminal that cannot take a warning (closed, or sent to a full disk) never stops the game
        Console.SetError(new TerminalWriter(Console.Error));
        // Null when not given, and passed on as null, so that DataFolders.ResolveDataDir makes the
        // choice when GameBoot creates the runtime.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the progress file; when given, the settings and the log file are kept there too (default: the player's data folder, or RINGWAY_DATA_DIR)" };
        var platform = new Option<Platform>("--platform") { Description = "Platform identity the game sees (Android gives the touch steering)", DefaultValueFactory = _ => Platform.Desktop };
        // Nullable, like the height, so that "not given" stays distinct from any number and the
        // saved size can apply.
        var width = new Option<int?>("--width") { Description = "Window width in pixels for this run (default: the saved size, 1280 at first)" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels for this run (default: the saved size, 720 at first)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen for this run" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window for this run, whatever the settings say" };
        var scene = new Option<int>("--scene") { Description = "Build index of the first scene (0 main menu ... 4 gameplay)", DefaultValueFactory = _ => 0 };
        // The default is a fixed 0 and not a random number, so runs without --seed start from the
        // same seed.
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers", DefaultValueFactory = _ => 0 };
        var noAudio = new Option<bool>("--no-audio") { Description = "Run silent without opening the sound device" };
        var quitAfter = new Option<double?>("--quit-after") { Description = "Close the window after this many seconds of real time" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a screenshot (PNG) to this file once --screenshot-after seconds have passed" };
        var screenshotAfter = new Option<double>("--screenshot-after") { Description = "Seconds of real time before the --screenshot is taken", DefaultValueFactory = _ => 1.0 };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Run without the frame-rate cap and log the median frame time, draw calls and triangles of the 3D view when the window closes" };
        var replay = new Option<string?>("--replay") { Description = "Play a saved run (a scenario file) in the window at its recorded pace, Tab faster; any other key or a click takes over. It plays on a fresh progress file, never your own" };
        var frameLog = new Option<string?>("--frame-log") { Description = "Write each frame's time (ms), draw calls and triangles to this file, one line a frame" };
        var pad = new Option<string?>("--pad") { Description = "Play a recorded gamepad (a JSON file: a pad name and timed frames of buttons, sticks and triggers) in place of the real one" };
        var screenshotDir = new Option<string?>("--screenshot-dir") { Description = "Folder for F12 screenshots (default: the player's pictures folder, Ringway)" };

        var root = new RootCommand("Ringway: fly a bus through star rings, drive it, park it, pick up passengers.");
        // An option has to be in this list to be recognised on the command line; declaring it
        // above is not enough.
        foreach (var o in new Option[] { dataDir, platform, width, height, fullscreen, windowed, scene, seed, noAudio, quitAfter, screenshot, screenshotAfter, screenshotDir, frameStats, frameLog, replay, pad })
            root.Options.Add(o);
        // Runs during Parse, so a message added here ends up in parsed.Errors and is printed by
        // UsageError before any action starts.
        root.Validators.Add(r =>
        {
            // a value that did not parse (--width abc) is reported by the parser itself; these check the rest
            if (Value(r, fullscreen) && Value(r, windowed)) r.AddError("--fullscreen and --windowed cannot both be given");
            // A null matches neither side of the pattern, so a width that was not given, or did
            // not parse, passes without an error from here.
            if (Value(r, width) is < PlayerSettings.MinWidth or > PlayerSettings.MaxSide) r.AddError($"--width must be from {PlayerSettings.MinWidth} to {PlayerSettings.MaxSide}");
            if (Value(r, height) is < PlayerSettings.MinHeight or > PlayerSettings.MaxSide) r.AddError($"--height must be from {PlayerSettings.MinHeight} to {PlayerSettings.MaxSide}");
            // Written as !(q > 0) because comparisons with NaN are false: q <= 0 would let NaN
            // through, while this form refuses it. The check on --screenshot-after is turned round
            // for the same reason.
            if (Value(r, quitAfter) is { } q && !(q > 0)) r.AddError("--quit-after must be a positive number of seconds");
            if (!(Value(r, screenshotAfter, 0) >= 0)) r.AddError("--screenshot-after must be zero or more seconds");
        });
        // The replay path is passed twice: to WithFreshProgress, which wraps the window's run, and
        // in the options as ReplayFile. Fullscreen has three states: true for --fullscreen, false
        // for --windowed, and null when neither is given, which leaves this run without an
        // override. The validator has already refused both together, so the order of the two tests
        // does not matter.
        root.SetAction(r => Replays.WithFreshProgress(r.GetValue(replay), new DesktopOptions
        {
            Boot = new BootOptions { DataDir = r.GetValue(dataDir), Platform = r.GetValue(platform), Seed = r.GetValue(seed) },
            Width = r.GetValue(width),
            Height = r.GetValue(height),
            Fullscreen = r.GetValue(fullscreen) ? true : r.GetValue(windowed) ? false : null,
            StartScene = r.GetValue(scene),
            NoAudio = r.GetValue(noAudio),
            QuitAfter = r.GetValue(quitAfter),
            ScreenshotFile = r.GetValue(screenshot),
            ScreenshotAfter = r.GetValue(screenshotAfter),
            ScreenshotDir = r.GetValue(screenshotDir),
            FrameStats = r.GetValue(frameStats),
            ReplayFile = r.GetValue(replay),
            FrameLog = r.GetValue(frameLog),
            PadFile = r.GetValue(pad),
        }));

        var file = new Argument<string>("FILE") { Description = "The scenario file to play" };
        // A separate object from the root's option of the same name. A --data-dir written after
        // "scenario" fills this one, so the action must read it from here and not from dataDir.
        var scenarioDataDir = new Option<string?>("--data-dir") { Description = "Data folder to play in (default: a fresh empty one)" };
        var scenario = new Command("scenario", "Play the game headless from a scenario file and check its expectations");
        scenario.Arguments.Add(file);
        scenario.Options.Add(scenarioDataDir);
        // FILE is a required argument, so a missing one is a parse error and the action never sees
        // null. Console.Error is read when the action runs, and so is the TerminalWriter set at
        // the top of Main.
        scenario.SetAction(r => ScenarioRunner.Run(r.GetValue(file)!, r.GetValue(scenarioDataDir), Console.Out, Console.Error));
        root.Subcommands.Add(scenario);

        var runFile = new Argument<string>("FILE") { Description = "The saved run (a replay the window wrote: F9 or a finished level)" };
        var verify = new Command("verify", "Replay a saved run headless and print its mode, level, time, rings, medal and the content it was made on: exit 0 when it ends as recorded on this content, 1 when not, 2 for a file that cannot be read");
        verify.Arguments.Add(runFile);
        verify.SetAction(r => RunVerifier.Run(r.GetValue(runFile)!, Console.Out, Console.Error));
        root.Subcommands.Add(verify);

        var benchFrames = new Option<int>("--frames") { Description = "Frames drawn in each run (after 60 warm-up frames)", DefaultValueFactory = _ => 600 };
        var benchStarts = new Option<int>("--starts") { Description = "Child processes started to time the start-up, of each kind", DefaultValueFactory = _ => 5 };
        var benchStartup = new Option<bool>("--startup-only") { Description = "Time only the start-up (no drawn runs)" };
        // Hidden keeps this and the next option out of the help text, but both are still parsed
        // and handed to BenchCommand.Run.
        var benchChild = new Option<string?>("--child") { Hidden = true };
        var benchDataDir = new Option<string?>("--data-dir") { Hidden = true };
        var bench = new Command("bench", "Measure the drawn game beside a bare Raylib loop drawing the same meshes, and the start-up beside a bare window's");
        foreach (var o in new Option[] { benchFrames, benchStarts, benchStartup, benchChild, benchDataDir }) bench.Options.Add(o);
        bench.SetAction(r => Bench.BenchCommand.Run(r.GetValue(benchFrames), r.GetValue(benchStarts), r.GetValue(benchStartup), r.GetValue(benchChild), r.GetValue(benchDataDir)));
        root.Subcommands.Add(bench);

        var iconFile = new Argument<string>("FILE") { Description = "The PNG file to write" };
        var iconSize = new Option<int>("--size") { Description = "Width and height in pixels, from 8 to 1024", DefaultValueFactory = _ => 256 };
        var icon = new Command("icon", "Write the game's icon as a PNG file (for a desktop entry or a shortcut)");
        icon.Arguments.Add(iconFile);
        icon.Options.Add(iconSize);
        // Only a size the user typed is checked; Implicit is true for the default. For example,
        // --size 4 is refused here, while --size abc gives the fallback 256, which is in range, so
        // only the parser's own error is reported.
        icon.Validators.Add(r => { if (r.GetResult(iconSize) is { Implicit: false } && Value(r, iconSize, 256) is < 8 or > 1024) r.AddError("--size must be from 8 to 1024 pixels"); });
        icon.SetAction(r => GameIcon.WriteFile(r.GetValue(iconFile)!, r.GetValue(iconSize), Console.Error));
        root.Subcommands.Add(icon);

        try
        {
            var parsed = root.Parse(args);
            // Checked before Invoke, because invoking a result with errors would make the library
            // print its own report and return 1, the status that here means a failed expectation.
            if (parsed.Errors.Count > 0) return UsageError(parsed, file, runFile);
            // With the library's handler left on, it would catch exceptions from the actions
            // itself, and the catch blocks below would not see them.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (IOException e)
        {
            // the help text or another answer could not be written (its output closed, or sent to a full disk)
            Console.Error.WriteLine($"ringway: cannot write the output: {ControlText.Escape(e.Message)}");
            return 2;
        }
        catch (SceneFileException e)
        {
            // A broken scene file: one clear line naming file, object and field, never a stack trace.
            Console.Error.WriteLine($"ringway: {e.Message}");
            return 2;
        }
    }

    /// <summary>The exit status of a command line that asks for nothing the game can do.</summary>
    public const int UsageExit = 2;

    /// <summary>
    /// One line for a command line that cannot be used, naming the first thing wrong and where the help is;
    /// exit status 2, as for anything else that keeps the game from running (1 is a failed expectation).
    /// </summary>
    static int UsageError(ParseResult parsed, Argument<string> scenarioFile, Argument<string> runFile)
    {
        // The command is the innermost one that was parsed, so these two flags tell whose FILE may
        // be missing.
        bool inScenario = parsed.CommandResult.Command.Name == "scenario";
        bool inVerify = parsed.CommandResult.Command.Name == "verify";
        // The root is recognised by its type, since its name is taken from the executable; a
        // subcommand's name goes into the hint, as in "ringway icon --help".
        var help = parsed.CommandResult.Command is RootCommand ? "ringway --help" : $"ringway {parsed.CommandResult.Command.Name} --help";
        // Needs at least one error, which Main has checked. Later errors are not shown.
        var error = parsed.Errors[0];
        // An error can be attached to the option itself or to the option's argument, whose parent
        // is the option. Errors attached to anything else leave this null, and the library's
        // message is used.
        var option = error.SymbolResult switch
        {
            OptionResult o => o.Option,
            ArgumentResult { Parent: OptionResult o } => o.Option,
            _ => null,
        };
        // The first word the user typed for the faulty symbol. It is null when there is no symbol
        // or no word, since a null count compared with 0 gives false.
        var token = error.SymbolResult?.Tokens.Count > 0 ? error.SymbolResult.Tokens[0].Value : null;
        string what;
        // A missing FILE is tested first, so it is named even when the first error in the list is
        // about something else. The argument is compared by reference with the object Main made.
        if (inScenario && (error.SymbolResult is ArgumentResult { Argument: var a } && a == scenarioFile || parsed.GetResult(scenarioFile) is null))
            what = "scenario: no FILE given: name the scenario file to play";
        else if (inVerify && (error.SymbolResult is ArgumentResult { Argument: var v } && v == runFile || parsed.GetResult(runFile) is null))
            what = "verify: no FILE given: name the saved run to verify";
        else if (option is not null && token is not null && error.Message.StartsWith("Cannot parse argument", StringComparison.Ordinal))
            what = $"{option.Name}: '{token}' is not {Expected(option.ValueType)}";
        else
            what = error.Message.TrimEnd('.');
        // The text can repeat what the user typed, so it is escaped before it reaches the
        // terminal.
        Console.Error.WriteLine($"ringway: {ControlText.Escape(what)} (see '{help}')");
        return UsageExit;
    }

    /// <summary>
    /// Completes the sentence "'abc' is not ..." from the option's type: --width abc ends in "a
    /// whole number", and --platform lists the names of the enum.
    /// </summary>
    static string Expected(Type t)
    {
        // The type of --width is int?, which equals none of the types below until it is unwrapped
        // to int.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(int)) return "a whole number";
        if (t == typeof(double) || t == typeof(float)) return "a number";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        return "a value of the right kind";
    }

    /// <summary>An option's value for the checks, or the fallback when it did not parse (the parser reports that).</summary>
    static T? Value<T>(CommandResult r, Option<T> o, T? fallback = default)
    {
        // Without a fallback, an unparsed int? or double? gives null and an unparsed flag gives
        // false, values the validators let pass.
        try { return r.GetValue(o); }
        catch (InvalidOperationException) { return fallback; }
    }
}

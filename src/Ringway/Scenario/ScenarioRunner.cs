using System.Reflection;
using Ringway.Engine;

namespace Ringway.Scenario;

/// <summary>How a scenario run makes its runtime; tests swap in scenes built by code.</summary>
internal sealed class ScenarioOptions
{
    /// <summary>Makes the runtime from the boot options, writing to the given log from the start; loads no scene.</summary>
    public Func<BootOptions, DebugLog, Runtime> CreateRuntime { get; init; } = static (o, log) => GameBoot.Create(o, log);

    /// <summary>Where component types named by <c>inspect</c>, <c>expect field</c> and <c>TYPE.FIELD</c> targets are looked up, beside the engine and the game.</summary>
    public IReadOnlyList<Assembly> ExtraComponentAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>The content folder to read the scenes from; null for the one beside the executable.</summary>
    public string? ContentDir { get; init; }

    /// <summary>
    /// Set when a window plays the scenario on its own runtime (<c>ringway --replay</c>): the window runs
    /// the frames between its drawing, the sound and the browser stay the window's, and <c>screenshot</c>
    /// lines reach it.
    /// </summary>
    public ScenarioHost? Driven { get; init; }

    /// <summary>Called after every frame the scenario runs (<c>ringway verify</c> notes the level a run plays).</summary>
    public Action<Runtime>? AfterFrame { get; init; }

    /// <summary>Called with the session and its status once the lines have run (passed or not), before its data folder goes.</summary>
    internal Action<ScenarioSession, int>? Finished { get; init; }
}

/// <summary>What a window that plays a scenario offers it.</summary>
internal sealed class ScenarioHost
{
    /// <summary>Takes a screenshot named NAME (without the folder and the .png) at the end of the next drawing.</summary>
    public Action<string>? Screenshot { get; init; }
}

/// <summary>
/// Plays the game headless from a scenario file: no window, no audio device, no browser, and a fixed
/// frame length, so that the same file prints the same lines every time. The game runs in a fresh
/// empty data folder (deleted afterwards) unless one is given, so a scenario never sees or touches
/// the player's own progress.
/// </summary>
/// <remarks>
/// One command a line; a line starting with '#' is a comment, and so is the rest of a line from a '#'
/// followed by a blank. Setup commands (seed, dt, platform) may come first; the game starts at the
/// first command that needs it, and scene 0 loads at the first frame unless <c>load</c> chose one.
/// Once a script has quit the game, frame commands run no more frames; the dump shows "quit": true.
/// Every printed line is one JSON object that starts with the number of the line that printed it.
/// </remarks>
public static class ScenarioRunner
{
    public const int Passed = 0, ExpectationFailed = 1, CouldNotRun = 2;

    /// <summary>0 when every expectation held, 1 when one failed, 2 when the scenario could not be run.</summary>
    public static int Run(string file, string? dataDir, TextWriter stdout, TextWriter stderr) =>
        Run(file, dataDir, stdout, stderr, new ScenarioOptions());

    /// <summary>Whether the line holds a command: not blank, not a comment (a line that cannot be split holds a broken one).</summary>
    static bool HasCommand(string line) => ScenarioLine.Split(line, out _) is not { Count: 0 };

    internal static int Run(string file, string? dataDir, TextWriter stdout, TextWriter stderr, ScenarioOptions options)
    {
        if (InputFile.ReadLines(file, InputFile.MaxScenarioBytes, out var problem) is not { } lines)
        {
            stderr.WriteLine(ControlText.Escape($"{file}: cannot read the scenario: {problem}"));
            return CouldNotRun;
        }
        // a scenario cut down to nothing (or to its comments) would pass without playing anything
        if (!lines.Any(HasCommand))
        {
            stderr.WriteLine(ControlText.Escape(lines.All(string.IsNullOrWhiteSpace)
                ? $"{file}: the scenario is empty: there is nothing to play"
                : $"{file}: the scenario has no command, only comments and blank lines: there is nothing to play"));
            return CouldNotRun;
        }

        string? tempDir = null;
        try
        {
            if (string.IsNullOrEmpty(dataDir))
            {
                try { tempDir = Directory.CreateTempSubdirectory("ringway-scenario-").FullName; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"{file}: cannot make a temporary data folder: {e.Message}");
                    return CouldNotRun;
                }
            }
            var boot = new BootOptions { DataDir = tempDir ?? dataDir };
            if (options.ContentDir is { } content) boot.ContentDir = content;
            var session = new ScenarioSession(file, boot, stdout, options);
            int status = session.Run(lines, out var message);
            stdout.Flush();
            options.Finished?.Invoke(session, status);
            if (message is not null) stderr.WriteLine(message);
            return status;
        }
        finally
        {
            if (tempDir is not null)
            {
                try { Directory.Delete(tempDir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"{file}: could not delete the temporary data folder {tempDir}: {e.Message}");
                }
            }
        }
    }
}

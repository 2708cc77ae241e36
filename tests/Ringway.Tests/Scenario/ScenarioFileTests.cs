using System.Diagnostics;
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Scenario;

/// <summary>
/// Plays every scenarios/*.scenario on the game's own scenes. A header comment "# exit: N" gives the
/// status the file should end with (0 when absent), and each "# stderr: text" a part of its message.
/// "# scenes: code" plays it on the menu built in code instead (for what the game's scenes do not
/// have, like a hidden button), and "# content: DIR" reads the scenes from scenarios/DIR.
/// </summary>
public class ScenarioFileTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "scenarios");

    /// <summary>Every other file, from the first (half 0) or the second (half 1): the two halves play side by side
    /// (<see cref="ScenarioFileSecondHalfTests"/>).</summary>
    public static TheoryData<string> Files(int half)
    {
        var data = new TheoryData<string>();
        var files = Directory.GetFiles(Folder, "*.scenario").Order(StringComparer.Ordinal).ToArray();
        for (int i = half; i < files.Length; i += 2) data.Add(Path.GetFileName(files[i]));
        return data;
    }

    sealed record FileHeader(int Exit, List<string> Stderr, ScenarioOptions Options);

    /// <summary>
    /// The whole file is scanned, not just its top. A later exit line replaces an earlier one,
    /// stderr lines add up, and scenes and content each replace the options as a whole, so the last
    /// of those two wins.
    /// </summary>
    static FileHeader Header(string file)
    {
        int exit = 0;
        var stderr = new List<string>();
        var options = new ScenarioOptions();
        foreach (var line in File.ReadLines(file))
        {
            var t = line.Trim();
            // A status that is not a number throws here and fails the test instead of passing for
            // 0.
            if (Value(t, "exit") is { } e) exit = int.Parse(e, System.Globalization.CultureInfo.InvariantCulture);
            else if (Value(t, "stderr") is { } s) stderr.Add(s);
            else if (Value(t, "scenes") == "code") options = ScenarioHarness.CodeScenes();
            else if (Value(t, "content") is { } c) options = new ScenarioOptions { ContentDir = Path.Combine(Folder, c) };
        }
        return new FileHeader(exit, stderr, options);
    }

    /// <summary>
    /// The 3 counts the "# " before the key and the colon after it: for "# exit: 2" seven
    /// characters are cut and "2" is left after trimming. Exactly one blank must stand between #
    /// and the key.
    /// </summary>
    static string? Value(string line, string key) =>
        line.StartsWith($"# {key}:", StringComparison.Ordinal) ? line[(key.Length + 3)..].Trim() : null;

    [Theory]
    [MemberData(nameof(Files), 0)]
    public void A_scenario_file_ends_with_the_status_its_header_gives(string name) => Play(name);

    internal static void Play(string name)
    {
        var file = Path.Combine(Folder, name);
        var (exit, stderrParts, options) = Header(file);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status = ScenarioRunner.Run(file, null, stdout, stderr, options);
        Assert.True(status == exit, $"{name}: status {status}, expected {exit}\nstderr: {stderr}\nstdout: {stdout}");
        foreach (var part in stderrParts) Assert.Contains(part, stderr.ToString());
        if (exit == 0) Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void The_built_executable_runs_a_scenario_with_the_same_output_every_time_and_reports_the_status()
    {
        var home = Directory.CreateTempSubdirectory("ringway-home-").FullName;
        try
        {
            var passing = Executable("commands.scenario", home);
            Assert.True(passing.Exit == 0, passing.Err);
            Assert.NotEqual("", passing.Out);
            Assert.Equal(passing.Out, Executable("commands.scenario", home).Out);

            var failing = Executable("fail-expectation.scenario", home);
            Assert.Equal(1, failing.Exit);
            Assert.Contains("fail-expectation.scenario:", failing.Err);

            var missing = Executable("no-such.scenario", home);
            Assert.Equal(2, missing.Exit);

            // the player's own data folder was never touched
            Assert.Empty(Directory.GetFileSystemEntries(home));

            // a data folder given on the command line keeps the progress
            var kept = Path.Combine(home, "kept");
            // This has to come after the check that home is empty, because the kept folder lies
            // inside home.
            Assert.Equal(0, Executable("commands.scenario", home, "--data-dir", kept).Exit);
            Assert.True(File.Exists(Path.Combine(kept, "progress.json")));
        }
        finally { Directory.Delete(home, recursive: true); }
    }

    static (int Exit, string Out, string Err) Executable(string scenario, string home, params string[] more)
    {
        var psi = new ProcessStartInfo(TestPaths.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "ringway.dll"), "scenario", Path.Combine("scenarios", scenario) })
            psi.ArgumentList.Add(a);
        foreach (var a in more) psi.ArgumentList.Add(a);
        psi.Environment["RINGWAY_DATA_DIR"] = home;
        psi.Environment["XDG_DATA_HOME"] = home;
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read to its end. Reading one after
        // the other could hang: a child that fills the unread pipe stops writing, and the other
        // stream never ends.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("ringway scenario did not finish in a minute"); }
        return (p.ExitCode, output, err.Result);
    }

}

/// <summary>The second half of the scenario files, played beside the first (<see cref="ScenarioFileTests"/>).</summary>
public class ScenarioFileSecondHalfTests
{
    [Theory]
    [MemberData(nameof(ScenarioFileTests.Files), 1, MemberType = typeof(ScenarioFileTests))]
    public void A_scenario_file_ends_with_the_status_its_header_gives(string name) => ScenarioFileTests.Play(name);
}

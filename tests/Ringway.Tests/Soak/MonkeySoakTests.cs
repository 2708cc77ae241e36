using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Ringway.Tests.Soak;

/// <summary>
/// Random play through the real executable: a seeded monkey writes a scenario of presses a player could
/// make (buttons and sliders the hit test reaches, keys, axes, tilt, waits) across all five scenes, and
/// the ringway executable plays it. The run must log no error, count the frames it was asked for, keep
/// the time scale to what the dialogs ask, keep its routines bounded and its memory flat after warm-up.
/// A few minutes of game time here; RINGWAY_SOAK_MINUTES=60 makes it an hour (see the README).
/// </summary>
public sealed class MonkeySoakTests(ITestOutputHelper output)
{
    const int DefaultMinutes = 5;
    const int DefaultSeed = 1;
    const int GameplayScene = 4;
    const long MemorySlackBytes = 4 * 1024 * 1024;
    const int MaxRoutines = 200;

    // the dialogs that stop the level's clock while they are open
    static readonly HashSet<string> Freezing = new(StringComparer.Ordinal)
        { "Canvas/LevelCompleteDialog", "Canvas/LevelFailedDialog", "Canvas/CrashedDialog", "Canvas/Controls/PauseDialog" };

    /// <remarks>
    /// Where a monkey goes depends on its seed and on the content, so the run is played with further seeds
    /// (each one checked in full) until the five scenes and the three dialogs have all been reached, at
    /// most <see cref="MaxRuns"/> runs.
    /// </remarks>
    [Fact]
    public void Random_play_logs_no_error_and_holds_its_time_routines_and_memory()
    {
        double minutes = Env("RINGWAY_SOAK_MINUTES", DefaultMinutes);
        int seed = (int)Env("RINGWAY_SOAK_SEED", DefaultSeed);
        var scenes = new SortedSet<int>();
        var dialogs = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int run = 0; run < MaxRuns && !(scenes.Count == 5 && Wanted.All(dialogs.ContainsKey)); run++, seed++)
        {
            var (s, d) = PlayOnce(seed, minutes);
            scenes.UnionWith(s);
            foreach (var (k, v) in d) dialogs[k] = dialogs.GetValueOrDefault(k) + v;
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, scenes.ToArray());
        foreach (var d in Wanted)
            Assert.True(dialogs.ContainsKey(d), $"in {MaxRuns} runs the monkey never saw {d}");
    }

    const int MaxRuns = 3;
    static readonly string[] Wanted = ["LevelCompleteDialog", "LevelFailedDialog", "CrashedDialog"];

    (IReadOnlySet<int> Scenes, IReadOnlyDictionary<string, int> Dialogs) PlayOnce(int seed, double minutes)
    {
        using var monkey = new Monkey(seed);
        var clock = Stopwatch.StartNew();
        monkey.Play(minutes * 60);
        var generated = clock.Elapsed;
        Assert.True(monkey.ErrorsHere.Count == 0, "the game logged errors while the monkey played: " + string.Join(" | ", monkey.ErrorsHere.Take(5)));

        var dir = Directory.CreateTempSubdirectory("ringway-soak-run-");
        try
        {
            var file = Path.Combine(dir.FullName, $"monkey-{seed}.scenario");
            File.WriteAllLines(file, monkey.Lines);
            var run = RunExecutable(file, TimeSpan.FromSeconds(60 + minutes * 60 / 4));
            Assert.True(run.Status == 0, $"the executable ended with {run.Status}: {run.Err} (the scenario is kept as {Keep(file)})");
            var problems = Check(monkey, run.Out, out var figures);
            output.WriteLine($"seed {seed}: {minutes} min of game time ({monkey.Frames} frames), {monkey.Lines.Count} lines; generated in {generated.TotalSeconds:0.0} s, played in {run.Wall.TotalSeconds:0.0} s");
            output.WriteLine($"  {monkey.Presses} presses, {monkey.KeyPresses} keys, {monkey.Sliders} slider moves, {monkey.Axes} axes, {monkey.Tilts} tilts, {monkey.Waits} waits, {monkey.RingRuns} ring runs, {monkey.Crashes} crashes into buildings, {monkey.Refused} moves refused");
            output.WriteLine("  scenes visited: " + string.Join(", ", monkey.ScenesVisited.Order()));
            output.WriteLine("  dialogs open (steps): " + string.Join(", ", monkey.DialogsReached.Select(d => $"{d.Key} {d.Value}")));
            output.WriteLine("  " + figures);
            string kept = problems.Count > 0 ? Keep(file) : file;
            Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)) + $"\n(the scenario is kept as {kept})");
            return (monkey.ScenesVisited, monkey.DialogsReached);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    static double Env(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    /// <summary>Copies a scenario that showed a fault next to the test output, so it can be played again.</summary>
    static string Keep(string file)
    {
        var kept = Path.Combine(Path.GetTempPath(), Path.GetFileName(file));
        File.Copy(file, kept, overwrite: true);
        return kept;
    }

    sealed record Run(int Status, string Out, string Err, TimeSpan Wall);

    static Run RunExecutable(string file, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(TestPaths.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "ringway.dll"), "scenario", file }) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill();
            p.WaitForExit();
            Assert.Fail($"the executable did not finish the scenario in {timeout.TotalSeconds:0} s");
        }
        return new Run(p.ExitCode, stdout.Result, stderr.Result, clock.Elapsed);
    }

    /// <summary>Everything wrong with the executable's run, and the figures for the output.</summary>
    static List<string> Check(Monkey monkey, string stdout, out string figures)
    {
        var problems = new List<string>();
        var dumps = new List<JsonElement>();
        var stats = new List<JsonElement>();
        int warnings = 0;
        foreach (var text in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var e = JsonDocument.Parse(text).RootElement;
            if (e.TryGetProperty("routines", out _)) stats.Add(e);
            else if (e.TryGetProperty("log", out var log))
            {
                dumps.Add(e);
                foreach (var entry in log.EnumerateArray())
                {
                    var level = entry.GetProperty("level").GetString();
                    if (level == "error") problems.Add($"line {e.GetProperty("line")}: error logged: {entry.GetProperty("text").GetString()}");
                    else if (level == "warning") warnings++;
                }
            }
        }
        figures = "";
        if (stats.Count != monkey.Checkpoints.Count || dumps.Count != monkey.Checkpoints.Count)
        {
            problems.Add($"{monkey.Checkpoints.Count} checkpoints were written, the executable printed {dumps.Count} dumps and {stats.Count} stats");
            return problems;
        }

        double lastTime = 0;
        int lastScene = -1;
        for (int i = 0; i < stats.Count; i++)
        {
            var s = stats[i];
            var d = dumps[i];
            var here = monkey.Checkpoints[i];
            long frame = s.GetProperty("frame").GetInt64();
            int scene = s.GetProperty("scene").GetInt32();
            float scale = s.GetProperty("timeScale").GetSingle();
            string? dialog = s.GetProperty("dialog").GetString();
            string at = $"line {s.GetProperty("line")} (frame {frame}, scene {scene}, dialog {dialog ?? "none"})";

            // the executable went the monkey's way
            if (frame != here.Frame || scene != here.Scene || dialog != here.Dialog || scale != here.TimeScale)
                problems.Add($"{at}: the monkey's own run was at frame {here.Frame}, scene {here.Scene}, dialog {here.Dialog ?? "none"}, time scale {here.TimeScale}, the executable at time scale {scale}");

            // the clocks
            double unscaled = d.GetProperty("unscaledTime").GetDouble(), time = d.GetProperty("time").GetDouble();
            if (Math.Abs(unscaled - frame * (double)Monkey.FrameLength) > 1e-3 + frame * 1e-6)
                problems.Add($"{at}: {frame} frames of {Monkey.FrameLength} s, but the unscaled time is {unscaled}");
            if (time > unscaled + 1e-3) problems.Add($"{at}: the game time {time} ran ahead of the unscaled time {unscaled}");
            if (scene == lastScene && time < lastTime - 1e-6) problems.Add($"{at}: the game time went back from {lastTime} to {time}");
            lastTime = time; lastScene = scene;

            // the time scale: the menus run, a level runs unless a dialog that stops it is open
            bool frozenDialog = dialog != null && Freezing.Contains(dialog);
            if (scale is not (0 or 1)) problems.Add($"{at}: time scale {scale}");
            else if (scene != GameplayScene && scale != 1) problems.Add($"{at}: a menu scene runs at time scale {scale}");
            else if (scene == GameplayScene && frozenDialog && scale != 0) problems.Add($"{at}: {dialog} is open but the level runs");
            else if (scene == GameplayScene && dialog == null && scale != 1) problems.Add($"{at}: no dialog is open but the level stands still");

            int routines = s.GetProperty("routines").GetInt32();
            if (routines > MaxRoutines) problems.Add($"{at}: {routines} routines running");
        }

        // routines and memory against themselves, scene by scene: the second half of the run holds no
        // more than the first half after warm-up (a quarter of the checkpoints)
        int warm = Math.Max(1, stats.Count / 4), half = warm + (stats.Count - warm) / 2;
        long firstMemory = 0, lastMemory = 0;
        foreach (var group in Enumerable.Range(0, stats.Count).GroupBy(i => stats[i].GetProperty("scene").GetInt32()))
        {
            var early = group.Where(i => i >= warm && i < half).ToList();
            var late = group.Where(i => i >= half).ToList();
            if (early.Count == 0 || late.Count == 0) continue;
            long earlyMax = early.Max(i => stats[i].GetProperty("managedBytes").GetInt64());
            long lateMax = late.Max(i => stats[i].GetProperty("managedBytes").GetInt64());
            if (lateMax > earlyMax + earlyMax / 5 + MemorySlackBytes)
                problems.Add($"scene {group.Key}: managed memory grew from at most {earlyMax} bytes after warm-up to {lateMax}");
            int earlyRoutines = early.Max(i => stats[i].GetProperty("routines").GetInt32());
            int lateRoutines = late.Max(i => stats[i].GetProperty("routines").GetInt32());
            if (lateRoutines > earlyRoutines + 5)
                problems.Add($"scene {group.Key}: routines grew from at most {earlyRoutines} to {lateRoutines}");
        }
        var warmStats = stats.Skip(warm).ToList();
        if (warmStats.Count > 0)
        {
            firstMemory = warmStats[0].GetProperty("managedBytes").GetInt64();
            lastMemory = warmStats[^1].GetProperty("managedBytes").GetInt64();
        }
        figures = $"{stats.Count} checkpoints, {warnings} warnings logged, routines at most {stats.Max(s => s.GetProperty("routines").GetInt32())}, "
            + $"managed memory after warm-up {firstMemory / 1024} KB at scene {warmStats.FirstOrDefault().GetProperty("scene")}, "
            + $"at the end {lastMemory / 1024} KB at scene {stats[^1].GetProperty("scene")}, at most {stats.Skip(warm).Max(s => s.GetProperty("managedBytes").GetInt64()) / 1024} KB";
        return problems;
    }
}

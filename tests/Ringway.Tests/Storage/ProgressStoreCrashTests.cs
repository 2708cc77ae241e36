using System.Diagnostics;
using System.Text.Json;
using Ringway.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Ringway.Tests.Storage;

/// <summary>
/// Kills a process in the middle of writing progress, again and again, and checks that the file it
/// leaves is always whole: valid JSON, every key at the value of its last finished write or of the
/// write under way, and a store that opens without complaint.
/// </summary>
public sealed class ProgressStoreCrashTests : IDisposable
{
    const int Kills = 40;
    const int Keys = 7;

    readonly StoreFolder folder = new();
    readonly ITestOutputHelper output;

    public ProgressStoreCrashTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_process_killed_while_saving_leaves_every_key_at_its_old_or_new_value()
    {
        // The moments of the kills vary from run to run; the checks hold for every moment.
        var random = new Random(20261223);
        var known = new Dictionary<string, int>(StringComparer.Ordinal);
        int leftoverTemps = 0, totalWrites = 0;
        var clock = Stopwatch.StartNew();

        for (int kill = 0; kill < Kills; kill++)
        {
            var run = RunAndKill(writesBeforeKill: random.Next(2, 40), extraWaitMs: random.Next(0, 4));
            Assert.True(run.Errors.Length == 0, $"kill {kill}: the writer complained: {string.Join(" | ", run.Errors)}");
            Assert.Equal(known.Values.DefaultIfEmpty(0).Max(), run.StartedFrom);

            // The writer prints each value before writing it, so every value but the last printed one
            // was saved completely; the last one may or may not have reached the file.
            int last = run.Printed[^1];
            var expected = new Dictionary<string, int>(known, StringComparer.Ordinal);
            foreach (var c in run.Printed.Take(run.Printed.Count - 1)) expected["key" + c % Keys] = c;
            totalWrites += run.Printed.Count - 1;

            var onDisk = ReadIndependently(kill);
            foreach (var (key, value) in onDisk)
            {
                bool finished = expected.TryGetValue(key, out var e) && e == value;
                bool underWay = value == last && key == "key" + last % Keys;
                Assert.True(finished || underWay,
                    $"kill {kill}: {key} = {value}, but the last finished write was {(expected.TryGetValue(key, out var x) ? x : "none")} and the write under way {last}");
            }
            foreach (var key in expected.Keys)
                Assert.True(onDisk.ContainsKey(key), $"kill {kill}: {key} is missing from the file");

            leftoverTemps += folder.Others().Count(n => n.Contains(".tmp-", StringComparison.Ordinal));
            folder.Lines.Clear();
            var store = folder.Open();
            Assert.Empty(folder.Lines);
            Assert.Equal(onDisk, store.Snapshot());
            Assert.Empty(folder.Others());

            known = onDisk;
        }

        output.WriteLine($"{Kills} kills, {totalWrites} finished writes, {leftoverTemps} kills left a temporary file, {clock.ElapsedMilliseconds} ms");
        Assert.Equal(Keys, known.Count);
    }

    sealed record Run(int StartedFrom, List<int> Printed, string[] Errors);

    Run RunAndKill(int writesBeforeKill, int extraWaitMs)
    {
        var psi = new ProcessStartInfo(TestPaths.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ringway.StoreCrashChild.dll"));
        psi.ArgumentList.Add(folder.File);

        var lines = new List<string>();
        var errors = new List<string>();
        using var enough = new ManualResetEventSlim();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines)
            {
                lines.Add(e.Data);
                // One "ready" line, then the values; once this many are printed, that many minus one are saved.
                if (lines.Count > writesBeforeKill) enough.Set();
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            bool reached = enough.Wait(TimeSpan.FromSeconds(15));
            if (!reached)
                Assert.Fail(process.HasExited
                    ? $"the writer stopped early: {string.Join(" | ", errors)}"
                    : "the writer made too little progress in 15 s");
            if (extraWaitMs > 0) Thread.Sleep(extraWaitMs);
        }
        finally
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit(); // also drains both pipes
        }

        Assert.StartsWith("ready ", lines[0]);
        var printed = lines.Skip(1).Select(int.Parse).ToList();
        return new Run(int.Parse(lines[0]["ready ".Length..]), printed, errors.ToArray());
    }

    /// <summary>The file as plain JSON, read without the store so that the store's own reading is checked too.</summary>
    Dictionary<string, int> ReadIndependently(int kill)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(folder.File)) return result;
        var text = File.ReadAllText(folder.File);
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject()) result.Add(p.Name, p.Value.GetInt32());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            Assert.Fail($"kill {kill}: the file is not whole ({e.Message}): {text}");
        }
        return result;
    }

}

using System.Diagnostics;
using System.Text.Json;
using Ringway.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Ringway.Tests.Storage;

/// <summary>
/// Kills a process in the middle of writing progress as the game does (boardings, purchases, levels),
/// again and again, and reads the file back after each kill: it must be whole, hold every write whose
/// store call had returned, and differ from that at most by the one write under way at the kill. On a
/// disk that refuses the write, the old file stays as it was.
/// </summary>
public sealed class ProgressStoreCrashTests : IDisposable
{
    const int Kills = 60;

    readonly StoreFolder folder = new();
    readonly ITestOutputHelper output;

    public ProgressStoreCrashTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_process_killed_while_saving_keeps_every_committed_write()
    {
        // The moments of the kills vary from run to run; the checks hold for every moment.
        var random = new Random(20261224);
        var committed = new Dictionary<string, int>(StringComparer.Ordinal);
        int unreadable = 0, lost = 0, writes = 0, inFlight = 0, inFlightLanded = 0, leftoverTemps = 0;
        var problems = new List<string>();
        var clock = Stopwatch.StartNew();

        for (int kill = 0; kill < Kills; kill++)
        {
            var run = RunChild(["play", random.Next().ToString(System.Globalization.CultureInfo.InvariantCulture)],
                killAfterDone: random.Next(1, 40), extraWaitMs: random.Next(0, 4));
            Assert.True(run.Errors.Length == 0 && run.Warnings.Count == 0,
                $"kill {kill}: the writer complained: {string.Join(" | ", run.Errors.Concat(run.Warnings))}");

            var before = new Dictionary<string, int>(committed, StringComparer.Ordinal);
            foreach (var (key, value) in run.Committed) committed[key] = value;
            writes += run.Writes;
            var withPending = new Dictionary<string, int>(committed, StringComparer.Ordinal);
            if (run.Pending is var (pk, pv)) { withPending[pk] = pv; inFlight++; }

            var onDisk = ReadIndependently(out var why);
            if (onDisk is null)
            {
                unreadable++;
                problems.Add($"kill {kill}: the file is not whole ({why})");
                // carry on from the writes before this run, so every kill is counted
                committed = before;
                File.WriteAllText(folder.File, JsonSerializer.Serialize(committed));
                continue;
            }
            bool asCommitted = Same(onDisk, committed), asPending = run.Pending is not null && Same(onDisk, withPending);
            if (!asCommitted && !asPending)
            {
                lost++;
                problems.Add($"kill {kill}: the file holds {Show(onDisk)}, the committed writes make {Show(committed)}"
                    + (run.Pending is var (k, v) ? $" and the write under way was {k} = {v}" : ""));
            }
            if (asPending && !asCommitted) inFlightLanded++;

            leftoverTemps += folder.Others().Count(n => n.Contains(ProgressStore.TempInfix, StringComparison.Ordinal));
            folder.Lines.Clear();
            var store = folder.Open();
            Assert.Empty(folder.Lines);
            Assert.Equal(onDisk, store.Snapshot());
            Assert.Empty(folder.Others());
            committed = onDisk;
        }

        output.WriteLine($"{Kills} kills, {writes} committed writes, {unreadable} unreadable files, {lost} lost committed writes; "
            + $"{inFlight} kills during a write ({inFlightLanded} of those writes landed), {leftoverTemps} left a temporary file; {clock.ElapsedMilliseconds} ms");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains("cash", committed.Keys);
    }

    /// <summary>
    /// A file-size limit on the writer (RLIMIT_FSIZE, with SIGXFSZ ignored so that the write fails with
    /// EFBIG as a full disk fails it): the progress grows until a save no longer fits.
    /// </summary>
    [LinuxFact]
    public void A_file_size_limit_refuses_the_save_and_keeps_the_old_file_whole()
    {
        var run = RunChild(["fill"], killAfterDone: null, extraWaitMs: 0, fileSizeLimit: 4096);
        ExpectOldFileKept(run);
    }

    /// <summary>A small tmpfs that the progress outgrows: the disk itself is full.</summary>
    [NeedsRootMountFact]
    public void A_full_small_disk_refuses_the_save_and_keeps_the_old_file_whole()
    {
        Directory.CreateDirectory(folder.Dir);
        Assert.Equal(0, Shell("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder.Dir));
        try
        {
            var run = RunChild(["fill"], killAfterDone: null, extraWaitMs: 0);
            ExpectOldFileKept(run);
        }
        finally
        {
            Shell("umount", folder.Dir);
        }
    }

    void ExpectOldFileKept(Run run)
    {
        Assert.True(run.ExitCode == 0, $"the writer ended with {run.ExitCode}: {string.Join(" | ", run.Errors)}");
        Assert.Empty(run.Errors);
        Assert.Equal("full", run.Last);
        // one warning for the first refused save; the later ones are the same failure and stay quiet
        var warning = Assert.Single(run.Warnings);
        Assert.Contains("Progress could not be saved", warning);
        Assert.Contains("The values are kept for this run", warning);

        var onDisk = ReadIndependently(out var why);
        Assert.True(onDisk is not null, $"the file is not whole ({why})");
        Assert.True(Same(onDisk, run.Committed), $"the file holds {onDisk.Count} keys, the last save that went through {run.Committed.Count}");
        Assert.True(onDisk.Count > 10, $"only {onDisk.Count} keys fitted");
        Assert.Empty(folder.Others());
        output.WriteLine($"{onDisk.Count} keys saved ({new FileInfo(folder.File).Length} bytes) before the save was refused; the file kept them whole");
    }

    /// <summary>
    /// What one run of the writer did. Committed: every key at the value of the last write whose call
    /// returned before the first refused save. Pending: the write announced but not returned at the kill.
    /// </summary>
    sealed record Run(Dictionary<string, int> Committed, int Writes, (string Key, int Value)? Pending, List<string> Warnings,
        string[] Errors, int ExitCode, string? Last);

    Run RunChild(string[] mode, int? killAfterDone, int extraWaitMs, long? fileSizeLimit = null)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Ringway.StoreCrashChild.dll");
        ProcessStartInfo psi;
        if (fileSizeLimit is { } limit)
        {
            // An ignored signal stays ignored across exec, so the limit makes writes fail instead of killing.
            psi = new ProcessStartInfo("bash");
            foreach (var a in new[] { "-c", "trap '' XFSZ; exec prlimit --fsize=" + limit + " \"$@\"", "limited", TestPaths.DotnetHost() })
                psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo(TestPaths.DotnetHost());
        // The runtime maps its code twice through a memory file sized past any small limit; without that
        // mapping it starts under one.
        if (fileSizeLimit != null) psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add(folder.File);
        foreach (var a in mode) psi.ArgumentList.Add(a);

        var lines = new List<string>();
        var errors = new List<string>();
        int done = 0;
        using var enough = new ManualResetEventSlim();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines)
            {
                lines.Add(e.Data);
                if (e.Data == "done" && ++done >= killAfterDone) enough.Set();
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (killAfterDone is null)
            {
                if (!process.WaitForExit(TimeSpan.FromSeconds(30))) Assert.Fail("the writer did not finish in 30 s");
            }
            else
            {
                if (!enough.Wait(TimeSpan.FromSeconds(15)))
                    Assert.Fail(process.HasExited
                        ? $"the writer stopped early: {string.Join(" | ", errors)}"
                        : "the writer made too little progress in 15 s");
                if (extraWaitMs > 0) Thread.Sleep(extraWaitMs);
            }
        }
        finally
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit(); // also drains both pipes
        }

        List<string> copy;
        lock (lines) copy = lines.ToList();
        Assert.True(copy.Count > 0 && copy[0] == "ready", $"the writer did not start: {string.Join(" | ", copy.Take(3).Concat(errors))}");
        var committed = new Dictionary<string, int>(StringComparer.Ordinal);
        var warnings = new List<string>();
        (string, int)? pending = null;
        bool refused = false;
        int writes = 0;
        foreach (var l in copy.Skip(1))
        {
            if (l.StartsWith("set ", StringComparison.Ordinal))
            {
                var parts = l.Split(' ');
                pending = (parts[1], int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
            }
            else if (l.StartsWith("warn ", StringComparison.Ordinal)) { warnings.Add(l[5..]); refused = true; }
            else if (l == "done" && pending is var (k, v))
            {
                if (!refused) committed[k] = v;
                pending = null;
                writes++;
            }
        }
        return new Run(committed, writes, pending, warnings, errors.ToArray(), killAfterDone is null ? process.ExitCode : 0, copy[^1]);
    }

    /// <summary>The file as plain JSON, read without the store so that the store's own reading is checked too; null when it is not whole.</summary>
    Dictionary<string, int>? ReadIndependently(out string why)
    {
        why = "";
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(folder.File)) return result;
        var text = File.ReadAllText(folder.File);
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject()) result.Add(p.Name, p.Value.GetInt32());
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            why = e.Message + ": " + (text.Length > 200 ? text[..200] + "..." : text);
            return null;
        }
    }

    static bool Same(IReadOnlyDictionary<string, int> a, IReadOnlyDictionary<string, int> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    static string Show(IReadOnlyDictionary<string, int> d) =>
        "{" + string.Join(", ", d.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}: {p.Value}")) + "}";

    internal static int Shell(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A fact for Linux (a file-size limit through bash and prlimit).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the file-size limit is set through Linux's prlimit";
        else if (!File.Exists("/usr/bin/prlimit") && !File.Exists("/bin/prlimit")) Skip = "prlimit (util-linux) is not installed";
    }
}

/// <summary>
/// A fact that mounts a small tmpfs: only the superuser may, and only where the container lets it; tried
/// once when the tests are found, and skipped with the reason otherwise.
/// </summary>
public sealed class NeedsRootMountFactAttribute : FactAttribute
{
    static readonly string? Why = Probe();

    public NeedsRootMountFactAttribute()
    {
        if (Why != null) Skip = Why;
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs is Linux's";
        if (Environment.UserName != "root") return "not running as root, and mounting a tmpfs needs root";
        var dir = Path.Combine(Path.GetTempPath(), "ringway-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (ProgressStoreCrashTests.Shell("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) != 0)
                return "running as root, but this system refuses to mount a tmpfs (a container without the right)";
            ProgressStoreCrashTests.Shell("umount", dir);
            return null;
        }
        catch (System.ComponentModel.Win32Exception) { return "there is no mount command"; }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    }
}

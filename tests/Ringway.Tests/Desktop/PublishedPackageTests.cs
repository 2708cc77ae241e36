using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// The Linux package a player downloads, as build/publish makes it: unpacked into a folder of its own and
/// started with no .NET on the PATH, it says its version, plays a scenario headless, draws its main menu in
/// a window and quits cleanly.
/// </summary>
public class PublishedPackageTests
{
    [NeedsVirtualDisplayFact]
    public void The_published_linux_package_runs_on_its_own_without_the_sdk()
    {
        if (RuntimeInformation.OSArchitecture != Architecture.X64) return; // the package is built for linux-x64
        using var dir = new TempFolder();
        var dist = dir.File("dist");
        var publish = Run("bash", [TestPaths.RepoFile("build/publish"), "linux-x64"], TestPaths.RepoFile("."), new() { ["RINGWAY_DIST"] = dist }, TimeSpan.FromMinutes(5));
        Assert.True(publish.Code == 0, "build/publish failed:\n" + publish.Output);
        var archive = Directory.GetFiles(dist, "ringway-*-linux-x64.tar.gz").Single();
        var unpacked = dir.File("unpacked");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Run("tar", ["-C", unpacked, "-xzf", archive], unpacked, new(), TimeSpan.FromMinutes(1)).Code);
        var game = Path.Combine(Directory.GetDirectories(unpacked).Single(), "ringway");

        // no dotnet to be found: the package carries its runtime
        var alone = new Dictionary<string, string?> { ["PATH"] = "/nonexistent", ["HOME"] = dir.Path, ["DOTNET_ROOT"] = null, ["DOTNET_HOST_PATH"] = null };
        var version = Run(game, ["--version"], unpacked, alone, TimeSpan.FromSeconds(30));
        Assert.True(version.Code == 0 && version.Output.StartsWith(File.ReadAllText(TestPaths.RepoFile("Directory.Build.props")).Split("<Version>")[1].Split('<')[0]),
            "the package's version is not the build's:\n" + version.Output);

        var scenario = dir.File("menu.scenario");
        File.WriteAllLines(scenario, ["seed 1", "frames 1", "expect scene 0", "click Canvas/Menu/Play", "frames 1", "expect scene 1"]);
        var played = Run(game, ["scenario", scenario], unpacked, alone, TimeSpan.FromSeconds(60));
        Assert.True(played.Code == 0, "the package did not play a scenario:\n" + played.Output);

        using var x = new X11Session(1280, 720);
        var shot = dir.File("menu.png");
        alone["DISPLAY"] = x.Display;
        var window = Run(game, ["--no-audio", "--data-dir", dir.File("data"), "--width", "1280", "--height", "720", "--screenshot", shot, "--screenshot-after", "3", "--quit-after", "4"],
            unpacked, alone, TimeSpan.FromSeconds(60));
        Assert.True(window.Code == 0, "the package's window did not open and close cleanly:\n" + window.Output);
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 10_000, "the package drew no main menu to screenshot:\n" + window.Output);
    }

    static (int Code, string Output) Run(string file, string[] args, string cwd, Dictionary<string, string?> env, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) { if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeout)) { try { p.Kill(true); } catch (InvalidOperationException) { } return (-1, output + "\n(timed out)"); }
        return (p.ExitCode, output + err.Result);
    }
}

using System.Runtime.InteropServices;
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// The Linux package a player downloads, as build/publish makes it by default (compiled to native code whole):
/// unpacked into a folder of its own and started with no .NET on the PATH, it says its version, plays the
/// suite's scenarios exactly as the game in the tests plays them, keeps its progress, draws its main menu in a
/// window at the size its settings give, saves a setting changed on its settings screen and quits cleanly.
/// </summary>
[Trait("Tier", Tiers.Package)]
[Collection(OneAtATimeCollection.Name)]
public class PublishedPackageTests
{
    /// <summary>Loads, clicks, the handlers of buttons, inspect and get (fields found by name), a whole level
    /// flown by its pilot, and the shop's purchase saved to the progress file.</summary>
    static readonly string[] Scenarios = ["commands.scenario", "pilot-level1.scenario", "shop-buy.scenario"];

    /// <summary>The default package, natively compiled; and the .NET one (--jit), trimmed as the Windows and
    /// macOS packages are, which is the nearest this machine comes to playing those.</summary>
    [NeedsVirtualDisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_published_linux_package_runs_on_its_own_without_the_sdk(bool jit)
    {
        if (RuntimeInformation.OSArchitecture != Architecture.X64) return; // the package is built for linux-x64
        using var dir = new TempFolder();
        var dist = dir.File("dist");
        string[] publishArgs = jit ? [TestPaths.RepoFile("build/publish"), "--jit", "linux-x64"] : [TestPaths.RepoFile("build/publish"), "linux-x64"];
        var publish = ChildProgram.Run("bash", publishArgs, TestPaths.RepoFile("."), new() { ["RINGWAY_DIST"] = dist }, TimeSpan.FromMinutes(8));
        Assert.True(publish.Code == 0, "build/publish failed:\n" + publish.Output);
        var archive = Directory.GetFiles(dist, "ringway-*-linux-x64.tar.gz").Single();
        var unpacked = dir.File("unpacked");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, ChildProgram.Run("tar", ["-C", unpacked, "-xzf", archive], unpacked, new(), TimeSpan.FromMinutes(1)).Code);
        var folder = Directory.GetDirectories(unpacked).Single();
        var game = Path.Combine(folder, "ringway");
        var files = string.Join(", ", Directory.GetFiles(folder).Select(Path.GetFileName));
        if (jit) // the runtime and the game's assemblies beside it, without the parts of .NET the game never uses
            Assert.True(File.Exists(Path.Combine(folder, "ringway.dll")) && !File.Exists(Path.Combine(folder, "Microsoft.VisualBasic.dll")),
                "the --jit package is not the trimmed .NET one: " + files);
        else // the natively compiled game: no runtime of its own, no assemblies beside it
            Assert.False(File.Exists(Path.Combine(folder, "libcoreclr.so")) || File.Exists(Path.Combine(folder, "ringway.dll")),
                "the default Linux package is not the natively compiled one: " + files);

        // no dotnet to be found: the package carries all it needs
        var alone = new Dictionary<string, string?> { ["PATH"] = "/nonexistent", ["HOME"] = dir.Path, ["DOTNET_ROOT"] = null, ["DOTNET_HOST_PATH"] = null };
        var version = ChildProgram.Run(game, ["--version"], unpacked, alone, TimeSpan.FromSeconds(30));
        Assert.True(version.Code == 0 && version.Output.StartsWith(File.ReadAllText(TestPaths.RepoFile("Directory.Build.props")).Split("<Version>")[1].Split('<')[0]),
            "the package's version is not the build's:\n" + version.Output);

        // each scenario prints what the game in this test process prints for it, to the byte
        foreach (var name in Scenarios)
        {
            var file = Path.Combine(AppContext.BaseDirectory, "scenarios", name);
            var expected = new StringWriter();
            var expectedErr = new StringWriter();
            Assert.True(ScenarioRunner.Run(file, null, expected, expectedErr, new ScenarioOptions()) == 0, $"{name} does not pass in the tests:\n{expectedErr}");
            var played = ChildProgram.Run(game, ["scenario", file], unpacked, alone, TimeSpan.FromSeconds(60), splitErr: true);
            Assert.True(played.Code == 0, $"the package did not pass {name}:\n{played.Err}");
            Assert.True(played.Output == expected.ToString(), $"the package printed other than the game in the tests for {name}:\n{FirstDifference(expected.ToString(), played.Output)}");
        }

        // the progress the shop saved is there for the next start
        var data = dir.File("data");
        Assert.Equal(0, ChildProgram.Run(game, ["scenario", "--data-dir", data, Path.Combine(AppContext.BaseDirectory, "scenarios", "shop-buy.scenario")], unpacked, alone, TimeSpan.FromSeconds(60)).Code);
        var reload = dir.File("reload.scenario");
        File.WriteAllLines(reload, ["seed 1", "frames 1", "expect store vehicle1lock 1", "expect store cash 500"]);
        var reloaded = ChildProgram.Run(game, ["scenario", "--data-dir", data, reload], unpacked, alone, TimeSpan.FromSeconds(60));
        Assert.True(reloaded.Code == 0, "the package did not keep the progress saved by the shop:\n" + reloaded.Output);

        // the window: its size from the settings file, the music turned down a step on the settings screen (F2) and saved
        using var x = new X11Session(1280, 720);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "width": 1024, "height": 576 }""");
        var shot = dir.File("menu.png");
        alone["DISPLAY"] = x.Display;
        var frames = dir.File("frames.log");
        x.Game = new WindowFrames(frames);
        using var window = ChildProgram.Start(game, ["--no-audio", "--data-dir", data, "--screenshot", shot, "--screenshot-after", "3", "--quit-after", "10", "--frame-log", frames], unpacked, alone);
        var windowOut = window.StandardOutput.ReadToEndAsync();
        var windowErr = window.StandardError.ReadToEndAsync();
        var win = x.WaitForWindow("Ringway", TimeSpan.FromSeconds(20));
        Assert.True(win is not null, "the package opened no window named Ringway");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!File.Exists(shot) && DateTime.UtcNow < until) Thread.Sleep(100);   // how often to look for the screenshot
        foreach (var key in new[] { "F2", "Down", "Down", "Left", "Escape" }) { x.Key(win!, key); x.Frames(3, $"{key} on the package's settings screen"); }
        if (!window.WaitForExit(TimeSpan.FromSeconds(30))) { window.Kill(true); Assert.Fail("the package's window did not quit"); }
        var output = windowOut.Result + windowErr.Result;
        Assert.True(window.ExitCode == 0, "the package's window did not close cleanly:\n" + output);
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 10_000, "the package drew no main menu to screenshot:\n" + output);
        Assert.Equal((1024, 576), PngSize(shot));
        var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.True(settings.Contains("\"musicVolume\": 0.75") && settings.Contains("\"width\": 1024"), "the settings screen's change was not saved:\n" + settings);
    }

    static string FirstDifference(string expected, string actual)
    {
        int i = 0;
        while (i < expected.Length && i < actual.Length && expected[i] == actual[i]) i++;
        int from = Math.Max(0, i - 200);
        return $"at character {i}:\nexpected ...{expected[from..Math.Min(expected.Length, i + 200)]}\nprinted  ...{actual[from..Math.Min(actual.Length, i + 200)]}";
    }

    static (int, int) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }
}

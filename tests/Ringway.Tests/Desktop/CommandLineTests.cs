using System.Diagnostics;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>A theory about how the game finds its display, which only Linux (and its X11 window) has.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the display checks are those of Linux desktops";
    }
}

/// <summary>The built ringway started the way a player starts it, without a window.</summary>
public class CommandLineTests
{
    static (int Code, string Out, string Err) Ringway(Action<ProcessStartInfo> env, params string[] args)
    {
        var dotnet = TestPaths.DotnetHost();
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ringway.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        env(psi);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "ringway did not finish");
        return (p.ExitCode, output, err.Result);
    }

    [LinuxTheory]
    [InlineData(null, null, "no display found")]
    [InlineData(null, "wayland-0", "no X display found")]
    [InlineData(":65123", null, "the X display :65123 cannot be opened")]   // a display nobody serves
    public void Without_a_display_to_open_the_game_says_so_in_one_line_and_points_to_the_scenario_runner(string? display, string? wayland, string message)
    {
        using var dir = new TempFolder();
        var (code, output, err) = Ringway(psi =>
        {
            if (display is null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
            if (wayland is null) psi.Environment.Remove("WAYLAND_DISPLAY"); else psi.Environment["WAYLAND_DISPLAY"] = wayland;
        }, "--data-dir", dir.Path);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.Contains("ringway scenario FILE", line);
    }

    [Fact]
    public void Help_lists_every_option_of_the_window()
    {
        var (code, output, _) = Ringway(_ => { }, "--help");
        Assert.Equal(0, code);
        foreach (var o in new[] { "--data-dir", "--platform", "--width", "--height", "--fullscreen", "--windowed", "--scene", "--seed",
                     "--no-audio", "--quit-after", "--screenshot", "--screenshot-after", "--screenshot-dir", "scenario" })
            Assert.Contains(o, output);
    }

    [Theory]
    [InlineData("--width", "10", "--width must be from 320")]
    [InlineData("--quit-after", "0", "--quit-after must be a positive number")]
    public void A_wrong_option_value_is_named_before_any_window_opens(string option, string value, string message)
    {
        var (code, _, err) = Ringway(psi => psi.Environment.Remove("DISPLAY"), option, value);
        Assert.NotEqual(0, code);
        Assert.Contains(message, err);
    }
}

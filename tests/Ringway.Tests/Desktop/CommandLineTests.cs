/*
 * Runs the built ringway.dll in a child process and checks what a user meets at the prompt: the
 * exit code and, when it cannot go on, an empty standard output and a single line of error output.
 * The tests go through Ringway, which passes the arguments, lets the test alter the child's
 * environment and returns the code with both streams. Bad command lines come from UsageErrors as
 * arguments paired with the exact line expected. The display cases carry LinuxTheory, which skips
 * them on other systems.
 */
using System.Diagnostics;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>A theory about how the game finds its display, which only Linux (and its X11 window) has.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// xUnit reads Skip from the attribute, so a reason set here reports the theory as skipped;
    /// left null, it runs.
    /// </summary>
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the display checks are those of Linux desktops";
    }
}

/// <summary>The built ringway started the way a player starts it, without a window.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The env callback gets a start info that already holds the test process's own environment, so
    /// a variable it leaves alone is inherited by the child.
    /// </summary>
    static (int Code, string Out, string Err) Ringway(Action<ProcessStartInfo> env, params string[] args)
    {
        var dotnet = TestPaths.DotnetHost();
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ringway.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        env(psi);
        using var p = Process.Start(psi)!;
        // Error output is drained in the background while standard output is read to its end;
        // reading them one after the other could leave the child blocked on a full pipe.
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
            // Null has to remove the variable, or the child would inherit the display of the
            // desktop the tests run on.
            if (display is null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
            if (wayland is null) psi.Environment.Remove("WAYLAND_DISPLAY"); else psi.Environment["WAYLAND_DISPLAY"] = wayland;
        }, "--data-dir", dir.Path);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Dropping empty entries takes off what follows the closing newline, so Single holds the
        // message to one line.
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

    public static TheoryData<string[], string> UsageErrors()
    {
        // The test replaces {dir} with its temporary folder, whose path is known only once it
        // runs. The --seed row passes real ESC and BEL characters and expects them back as the
        // visible text \x1B and \x07, so the echoed argument sends the terminal no control codes.
        var data = new TheoryData<string[], string>
        {
            { ["--bogus"], "ringway: Unrecognized command or argument '--bogus' (see 'ringway --help')" },
            { ["--width", "10"], "ringway: --width must be from 320 to 16384 (see 'ringway --help')" },
            { ["--width", "abc"], "ringway: --width: 'abc' is not a whole number (see 'ringway --help')" },
            { ["--platform", "Nokia"], "ringway: --platform: 'Nokia' is not one of Desktop, Android, IPhone (see 'ringway --help')" },
            { ["--quit-after", "0"], "ringway: --quit-after must be a positive number of seconds (see 'ringway --help')" },
            { ["--fullscreen", "--windowed"], "ringway: --fullscreen and --windowed cannot both be given (see 'ringway --help')" },
            { ["--seed", "1\u001b]0;owned\u0007"], "ringway: --seed: '1\\x1B]0;owned\\x07' is not a whole number (see 'ringway --help')" },
            { ["scenario"], "ringway: scenario: no FILE given: name the scenario file to play (see 'ringway scenario --help')" },
            { ["scenario", "a.scenario", "b.scenario"], "ringway: Unrecognized command or argument 'b.scenario' (see 'ringway scenario --help')" },
            { ["scenario", "{dir}"], "{dir}: cannot read the scenario: it is a folder, not a file" },
            { ["verify"], "ringway: verify: no FILE given: name the saved run to verify (see 'ringway verify --help')" },
            { ["verify", "{dir}"], "{dir}: cannot read the run: it is a folder, not a file" },
            { ["icon", "{dir}/x.png", "--size", "4"], "ringway: --size must be from 8 to 1024 pixels (see 'ringway icon --help')" },
            { ["icon", "{dir}/no/such/folder/x.png"], "ringway: cannot write the icon to {dir}/no/such/folder/x.png: Could not find a part of the path '{dir}/no/such/folder/x.png'." },
            { ["icon"], "ringway: Required argument missing for command: 'icon' (see 'ringway icon --help')" },
        };
        // The device yields zero bytes without end, so the program has to stop at the first one,
        // offset 0, instead of reading to the end.
        if (File.Exists("/dev/zero")) data.Add(["scenario", "/dev/zero"], "/dev/zero: cannot read the scenario: it is not a text file (a zero byte at offset 0)");
        return data;
    }

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void A_command_line_that_cannot_be_used_is_one_line_and_exit_2_before_any_window_opens(string[] args, string message)
    {
        using var dir = new TempFolder();
        // Without DISPLAY on Linux, arguments checked only after trying for a window would give
        // the display message and fail the exact comparison below.
        var (code, output, err) = Ringway(psi => psi.Environment.Remove("DISPLAY"), args.Select(a => a.Replace("{dir}", dir.Path)).ToArray());
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal(message.Replace("{dir}", dir.Path), Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}

/*
 * Plays short scripts through ScenarioHarness.Run and judges them by what comes back: the exit
 * status, the JSON output lines and the error text. The scripts played on the repository's content
 * check values printed by the runner, or state their own expectations inside the script. The
 * refusal tables need no game scene and look for the CouldNotRun status together with part of the
 * message. No state is shared between tests, since each one makes its own run.
 */
using System.Text.Json;
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Scenario;

/// <summary>What a tool driving the runner reads: inherited fields, a body's velocities, the number of tagged objects.</summary>
public class ScenarioToolTests
{
    static ScenarioOptions Game => new() { ContentDir = TestPaths.RepoContent() };

    /// <summary>
    /// Parses the output lines in turn and returns the first that came from the given script line
    /// and matches the path. A record without a path matches whatever is asked, so callers reading
    /// a count pass "". When nothing matches it throws with the whole output, so the failure shows
    /// what was printed.
    /// </summary>
    static JsonElement Line(ScenarioHarness.Result r, int line, string path)
    {
        foreach (var l in r.Lines)
        {
            var e = JsonDocument.Parse(l).RootElement;
            if (e.GetProperty("line").GetInt32() == line && (!e.TryGetProperty("path", out var p) || p.GetString() == path)) return e;
        }
        throw new Xunit.Sdk.XunitException($"no output of line {line} for {path}:\n{r.Out}");
    }

    [Fact]
    public void Inspect_shows_inherited_fields_and_a_driving_body_its_velocity_and_count_tells_the_active_tagged_objects()
    {
        // The numbers later handed to Line are one-based positions in this script: "inspect
        // BoxCollider" is 4, "inspect RigidBody" 9 and the last count 15. Adding or removing a
        // command shifts them, and the checks must move too.
        var r = ScenarioHarness.Run("""
            store levelno 1
            load 4
            frames 1
            inspect BoxCollider
            click Canvas/ObjectiveDialog/Ok
            click Canvas/Controls/ControlDialog/Panel/Buttons
            key W down
            frames 90
            inspect RigidBody
            count #ring
            count #Player
            move VehicleManager/Bus at Rings/StarRing1
            frames 3
            count #ring
            count #nothing
            """, Game);
        Assert.True(r.Status == 0, r.Err);
        // centre from Collider, size from BoxCollider itself
        var ground = Line(r, 4, "Ground").GetProperty("fields");
        // Raw JSON text is compared, so the way numbers are written counts as well as their
        // values: -0.5 must not become -0.50.
        Assert.Equal("[0,-0.5,0]", ground.GetProperty("center").GetRawText());
        Assert.Equal("[1200,1,5000]", ground.GetProperty("size").GetRawText());
        var bus = Line(r, 9, "VehicleManager/Bus").GetProperty("fields");
        var v = bus.GetProperty("velocity").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        // The speed is the length of the velocity vector, so the direction of travel does not
        // matter: [0,0,2] gives 2 and passes, while a bus at rest gives 0.
        Assert.True(Math.Sqrt(v.Sum(c => c * c)) > 1, $"the bus on the accelerator shows no velocity: {bus}");
        Assert.Equal(3, bus.GetProperty("angularVelocity").GetArrayLength());
        int rings = Line(r, 10, "").GetProperty("count").GetInt32();
        // The number of rings is left to the scene, but there must be at least one for the later
        // "one fewer" check to mean anything.
        Assert.True(rings > 0);
        Assert.Equal(1, Line(r, 11, "").GetProperty("count").GetInt32());
        Assert.Equal(rings - 1, Line(r, 14, "").GetProperty("count").GetInt32()); // the ring flown through is gone
        // A tag that nothing carries is answered with a count of 0 and does not stop the script.
        // The whole last line is compared, so its property order is fixed too.
        Assert.Equal("""{"line":15,"tag":"nothing","count":0}""", r.Lines[^1]);
    }

    [Theory]
    [InlineData("count ring", "name a tag as #TAG, not \"ring\"")]
    [InlineData("count", "usage: count #TAG")]
    public void Count_wants_one_tag(string line, string message)
    {
        var r = ScenarioHarness.Run(line + "\n");
        Assert.Equal(ScenarioRunner.CouldNotRun, r.Status);
        Assert.Contains(message, r.Err);
    }
}

/// <summary>Frames as the window runs them ("window"): the pointer through the router, the window's screens, a kept frame, the close button.</summary>
public class ScenarioWindowFrameTests
{
    /// <summary>
    /// The same click at 470 420 is played three times. With the help screen open, and again right
    /// after "block", the control dialog stays; the third click closes it, which proves the
    /// position was right and that "block" held for one frame only. "dt 0" is accepted here because
    /// "window" comes first; the table below shows it refused alone.
    /// </summary>
    [Fact]
    public void The_pointer_presses_where_it_lands_and_the_windows_screens_and_a_kept_frame_keep_it_from_the_game()
    {
        var r = ScenarioHarness.Run("""
            window
            store levelno 1
            load 4
            dt 0
            frames 1
            dt 0.02
            frames 5
            pointer 560 510 down pressed
            frames 1
            pointer 560 510 up released
            frames 1
            expect active Canvas/ObjectiveDialog false
            expect active Canvas/Controls/ControlDialog true
            screen help open
            expect timescale 0
            pointer 470 420 up pressed released
            frames 2
            expect active Canvas/Controls/ControlDialog true
            screen help closed
            expect timescale 1
            block
            pointer 470 420 up pressed released
            frames 1
            expect active Canvas/Controls/ControlDialog true
            pointer 470 420 up pressed released
            frames 1
            expect active Canvas/Controls/ControlDialog false
            shortcut clear
            shortcut P PauseButtonClicked
            key P down
            frames 1
            expect timescale 0
            """, new ScenarioOptions { ContentDir = TestPaths.RepoContent() });
        // The expectations stand in the script itself, so the status is enough: one that fails
        // ends the run with a status other than 0.
        Assert.True(r.Status == 0, r.Err);
    }

    /// <summary>
    /// Rows that start with "window" get past the check for it and reach the fault in the argument;
    /// rows without it show commands that demand it, or faults reported regardless. In the canvas
    /// row both sides are too small, 640 against 1280 and 360 against 720.
    /// </summary>
    [Theory]
    [InlineData("pointer 1 2 down", "write \"window\" first")]
    [InlineData("window\npointer 1 2 sideways", "the button state must be down or up, not \"sideways\"")]
    [InlineData("window\npointer 1 2 down twice", "what the button did must be pressed or released, not \"twice\"")]
    [InlineData("screen help open", "write \"window\" first")]
    [InlineData("window\nscreen map open", "the window's screen must be help or settings")]
    [InlineData("block", "write \"window\" first")]
    [InlineData("pad start down", "the gamepad button must be up or down or left or right or accept or back")]
    [InlineData("shortcut Nokey Play", "unknown key \"Nokey\"")]
    [InlineData("screenshot ../up", "the screenshot name may have letters, digits, - and _ only")]
    [InlineData("dt 0", "the frame length must be more than 0")]
    [InlineData("canvas 0 0 640 360", "the canvas holds the 1280x720 reference screen: at least that wide and high, not 640 x 360")]
    public void Window_commands_refuse_what_they_cannot_play(string text, string message)
    {
        var r = ScenarioHarness.Run(text + "\n");
        Assert.Equal(ScenarioRunner.CouldNotRun, r.Status);
        Assert.Contains(message, r.Err);
    }
}

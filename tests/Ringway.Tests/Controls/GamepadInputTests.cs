/*
 * Covers the gamepad from two sides: merging the mapping lists of the build and the player, and
 * replaying a recorded pad from JSON. The mapping tests load both lists from folders and check the
 * count, the merged text and the log. The replay tests parse a recording, read it at a chosen time
 * into a ControlRig's snapshot and let the rig's mapper turn that into axes, buttons and held
 * keys. One of them passes the mapper's pad state on to the widgets to drive a menu, and the last
 * ones check how faulty or missing recordings are refused.
 */
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Desktop;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Controls;

public class GamepadMappingTests
{
    /// <summary>
    /// Both are 32 characters long, the length the mapping lines need before their first comma. The
    /// build's list has a line for Guid1, which the count of replaced lines below relies on.
    /// </summary>
    const string Guid1 = "03000000c82d00000090000011010000", Guid2 = "030000005e0400008e02000010010000";

    [Fact]
    public void The_builds_list_is_loaded_and_counted_and_the_players_line_for_a_pad_replaces_the_builds()
    {
        using var dir = new TempFolder();
        var log = new DebugLog();
        var lines = new List<LogEntry>();
        log.Written += lines.Add;
        // The comment and the blank line must not be counted. Guid1 replaces a line of the
        // build's, while Guid2 with its zeros turned to 'f' matches none and is added.
        File.WriteAllText(dir.File(GamepadMappings.FileName),
            $"# my pads\n{Guid1},My FC30,a:b0,b:b1,platform:Linux,\n\n{Guid2.Replace('0', 'f')},Homebrew pad,a:b2,platform:Linux,\n");

        var m = GamepadMappings.Load(TestPaths.RepoContent(), dir.Path, log);
        var build = Path.Combine(TestPaths.RepoContent(), "gamepad", GamepadMappings.FileName);
        // Counts the build's mappings apart from the loader: a line counts when a comma follows
        // its first 32 characters, so the expected numbers follow the list when it changes.
        int inBuild = File.ReadLines(build).Count(l => l.Length > 32 && l[32] == ',');
        var info = Assert.Single(lines);
        Assert.Equal(LogLevel.Info, info.Level);
        Assert.Equal($"gamepad mappings: {inBuild} from {build}, 2 from the player's {dir.File(GamepadMappings.FileName)} (1 in place of the build's)", info.Text);
        // Two player lines raise the total by only one, because one of them takes the place of a
        // build line.
        Assert.Equal(inBuild + 1, m.Count);
        Assert.StartsWith($"{Guid1},My FC30,", m.LineFor(Guid1));
        var text = m.Text();
        // A single line may start with this GUID: the build's must be gone from the text, not
        // merely be followed by the player's.
        Assert.Single(text.Split('\n'), l => l.StartsWith(Guid1, StringComparison.Ordinal));
        Assert.DoesNotContain("8BitDo FC30 Pro", text);
    }

    [Fact]
    public void A_missing_build_list_is_one_warning_and_lines_that_are_no_mapping_are_counted_out()
    {
        using var content = new TempFolder();
        using var config = new TempFolder();
        var log = new DebugLog();
        var lines = new List<LogEntry>();
        log.Written += lines.Add;
        // One good line and two bad ones: the second has no GUID at all, and the third has one cut
        // to 30 characters.
        File.WriteAllText(config.File(GamepadMappings.FileName), $"{Guid1},Pad,a:b0,\nnot a mapping\n{Guid1[..30]},short guid,a:b0,\n");

        var m = GamepadMappings.Load(content.Path, config.Path, log);
        Assert.Equal(1, m.Count);
        // The order is part of the check: the missing list first, then the rejected lines, then
        // the summary. With nothing replaced, the summary has no "in place" part.
        Assert.Collection(lines,
            l => Assert.Equal((LogLevel.Warning, true), (l.Level, l.Text.Contains("missing"))),
            l => Assert.Equal((LogLevel.Warning, true), (l.Level, l.Text.Contains("2 line(s) are not mappings"))),
            l => Assert.Equal($"gamepad mappings: 0 from {Path.Combine(content.Path, "gamepad", GamepadMappings.FileName)}, 1 from the player's {config.File(GamepadMappings.FileName)}", l.Text));
    }
}

public class RecordedPadTests
{
    /// <summary>
    /// A frame holds until the next one's time, without blending, and what it leaves out is at rest
    /// rather than carried over. At 1.5 the stick is still fully right, and at 2.5 the right
    /// trigger from the frame at 1 no longer counts.
    /// </summary>
    const string Flight = """
        {
          "name": "Xbox Wireless Controller",
          "frames": [
            { "t": 0 },
            { "t": 1, "left": [1, -0.5], "rt": 1 },
            { "t": 2, "buttons": ["RightFaceDown", "MiddleRight"], "lt": 0.6, "right": [0, 0.5] },
            { "t": 3, "connected": false }
          ]
        }
        """;

    /// <summary>
    /// For recordings that must be good: the problem is asserted to be null first, so a broken one
    /// fails with its message.
    /// </summary>
    static RecordedPad Parse(string json)
    {
        var pad = RecordedPad.Parse(json, "flight.json", out var problem);
        Assert.Null(problem);
        return pad!;
    }

    /// <summary>
    /// Runs one rig frame with the pad as recorded at t, which is the recording's time and
    /// independent of the rig's own clock. Passing the same rig again keeps its input state, so
    /// releases between two calls can be seen.
    /// </summary>
    static ControlRig At(RecordedPad pad, double t, ControlRig? rig = null)
    {
        rig ??= new ControlRig();
        rig.Frame(pad: s => pad.Read(s, t));
        return rig;
    }

    [Fact]
    public void A_recorded_pad_feeds_the_same_input_as_the_keys_would()
    {
        var pad = Parse(Flight);
        var rig = At(pad, 0.5);
        Assert.True(rig.Snap.PadAvailable);
        Assert.Equal(("Xbox Wireless Controller", PadFamily.Xbox), (rig.Snap.PadName, rig.Snap.PadFamily));
        Assert.Equal((0f, 0f, 0f), (rig.Axis("Horizontal"), rig.Axis("Vertical"), rig.Axis("Lift")));

        // steer right, half a climb, full LIFT: as D, W and Shift held, the climb half way
        At(pad, 1.5, rig);
        var keys = new ControlRig();
        keys.Frame("D LeftShift");
        // Up on the stick is negative, so the recorded -0.5 becomes a Vertical of 0.5. The other
        // two axes must equal what the keys give.
        Assert.Equal((keys.Axis("Horizontal"), 0.5f, keys.Axis("Lift")), (rig.Axis("Horizontal"), rig.Axis("Vertical"), rig.Axis("Lift")));

        // A is the air brake, Start pauses, the left trigger lowers the LIFT and the right stick tilts
        At(pad, 2.5, rig);
        Assert.True(rig.Input.GetVirtualButton("Fire1"));
        Assert.Equal("Escape LeftControl", rig.HeldKeys());
        // Only the left trigger is pulled, so Lift is 0 - 0.6. Had the earlier full right trigger
        // been kept, it would be 0.4.
        Assert.Equal(-0.6f, rig.Axis("Lift"), 4);
        Assert.Equal(new Vector2(0, -0.5f), rig.Mapper.RightStick);

        // pulled out: nothing held
        At(pad, 4, rig);
        // A was held in the frame before, so this also shows that unplugging releases what was
        // down.
        Assert.False(rig.Snap.PadAvailable);
        Assert.Equal(("", 0f, false), (rig.HeldKeys(), rig.Axis("Lift"), rig.Input.GetVirtualButton("Fire1")));
    }

    [Fact]
    public void The_players_dead_zone_sensitivity_and_invert_apply_to_a_recorded_pad()
    {
        var pad = Parse("""{ "name": "Wireless Controller", "frames": [ { "t": 0, "left": [0.25, -0.25] } ] }""");
        var rig = new ControlRig();
        At(pad, 0, rig);
        Assert.Equal((0.25f, 0.25f), (rig.Axis("Horizontal"), rig.Axis("Vertical")));
        // The dead zone only cuts off and does not rescale: 0.25 lies above 0.2 and passes whole,
        // giving 0.25 * 3 = 0.75. InvertClimb turns the sign of Vertical alone.
        rig.Sticks = new StickSettings { LeftDeadzone = 0.2f, LeftSensitivity = 3, RightDeadzone = 0.15f, RightSensitivity = 1, InvertClimb = true };
        At(pad, 0, rig);
        Assert.Equal((0.75f, -0.75f), (rig.Axis("Horizontal"), rig.Axis("Vertical")));
        // Each axis is held against the dead zone by itself. Both are 0.25, below 0.3, and read 0
        // although the stick's distance from the centre is about 0.35.
        rig.Sticks.LeftDeadzone = 0.3f;
        At(pad, 0, rig);
        Assert.Equal((0f, 0f), (rig.Axis("Horizontal"), rig.Axis("Vertical")));
    }

    [Fact]
    public void A_recorded_pad_moves_a_menus_focus_and_presses_with_a()
    {
        var rt = new Runtime(new CodeScenes(_ => { }, _ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var j = new SceneObject("Journal");
        var journal = j.AddComponent(new PressJournal());
        scene.AddRoot(j);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new UiRect { stretch = true });
        canvas.AddComponent(new FocusScreen());
        scene.AddRoot(canvas);
        // The buttons are stacked 200 apart with y growing downwards, so moving down goes from
        // Play to Shop to Quit.
        foreach (var (name, y) in new[] { ("Play", 100f), ("Shop", 300f), ("Quit", 500f) })
        {
            var o = new SceneObject(name);
            o.AddComponent(new UiRect { anchor = Vector2.Zero, pivot = Vector2.Zero, position = new(100, y), size = new(200, 60) });
            var b = o.AddComponent(new Button());
            b.onPress.Add(new ButtonBinding(journal, typeof(PressJournal).GetMethod("Down")!, o));
            b.onRelease.Add(new ButtonBinding(journal, typeof(PressJournal).GetMethod("Up")!, o));
            canvas.Add(o);
        }

        // the d-pad down twice (the first shows the focus on Play), the stick down once, then A
        var pad = Parse("""
            { "name": "PS4 Controller", "frames": [
              { "t": 0 }, { "t": 0.1, "buttons": ["LeftFaceDown"] }, { "t": 0.2 }, { "t": 0.3, "buttons": ["LeftFaceDown"] },
              { "t": 0.4 }, { "t": 0.5, "left": [0, 0.9] }, { "t": 0.6 }, { "t": 0.7, "buttons": ["RightFaceDown"] }, { "t": 0.8 } ] }
            """);
        var rig = new ControlRig();
        var seen = new List<string?>();
        // Steps of 0.05 sample each recorded frame about twice, so a held direction is seen more
        // than once and must still move the focus by a single button. The loop runs past 0.8 so
        // that the release of A is seen too.
        for (double t = 0; t < 0.9; t += 0.05)
        {
            rig.Frame(pad: s => pad.Read(s, t));
            // The mapper's pad state is refreshed by Frame and has to be handed over before Keys,
            // which moves the focus and presses from it.
            rt.Widgets.Pad = rig.Mapper.Pad;
            rt.Widgets.Keys(0.05f);
            seen.Add(rt.Widgets.Focus?.Owner.Name);
        }
        // The focus is null until the first press shows it, and those entries are dropped.
        // Distinct keeps the order of first appearance, which gives the path of the focus.
        Assert.Equal(new[] { "Play", "Shop", "Quit" }, seen.Where(n => n is not null).Distinct());
        Assert.Equal(new[] { "down Quit", "up Quit" }, journal.Calls);
    }

    /// <summary>
    /// The expected text is the start of the message: the option, the file and, where a frame is at
    /// fault, its index counted from 0. In the row with times 2 and 1, the second frame is
    /// therefore frames[1].
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "--pad p.json: must be one JSON object")]
    [InlineData("{ \"name\": \"x\" }", "--pad p.json: needs a \"frames\" list")]
    [InlineData("{ \"frames\": [] }", "--pad p.json: \"frames\" is empty")]
    [InlineData("{ \"frames\": [ { \"t\": 0 }, { \"t\": -1 } ] }", "--pad p.json: frames[1]: \"t\" must be the frame's time")]
    [InlineData("{ \"frames\": [ { \"t\": 2 }, { \"t\": 1 } ] }", "--pad p.json: frames[1]: \"t\" 1 comes before the frame above it")]
    [InlineData("{ \"frames\": [ { \"t\": 0, \"buttons\": [\"Jump\"] } ] }", "--pad p.json: frames[0]: 'Jump' is not a gamepad button")]
    [InlineData("{ \"frames\": [ { \"t\": 0, \"buttons\": [\"LeftStickUp\"] } ] }", "--pad p.json: frames[0]: 'LeftStickUp' is not a gamepad button")]
    [InlineData("{ \"frames\": [ { \"t\": 0, \"left\": [0, 2] } ] }", "--pad p.json: frames[0]: \"left\" must be the stick as [x, y]")]
    [InlineData("{ \"frames\": [ { \"t\": 0, \"rt\": -0.5 } ] }", "--pad p.json: frames[0]: \"rt\" must be the trigger's pull from 0 to 1")]
    [InlineData("{ \"frames\": [ { \"t\": 0, \"jump\": true } ] }", "--pad p.json: frames[0]: unknown field 'jump'")]
    [InlineData("{ \"frames\": [ { \"t\": 0 ", "--pad p.json: not valid JSON (line 1)")]
    public void A_bad_recorded_pad_is_refused_with_the_file_and_the_place(string json, string problem)
    {
        Assert.Null(RecordedPad.Parse(json, "p.json", out var why));
        Assert.StartsWith(problem, why);
    }

    [Fact]
    public void A_recorded_pad_that_cannot_be_read_names_the_file()
    {
        using var dir = new TempFolder();
        // The file is never created, so the failure comes from reading it and must be reported
        // through the out text, not thrown.
        Assert.Null(RecordedPad.Load(dir.File("none.json"), out var why));
        Assert.StartsWith($"--pad {dir.File("none.json")}: cannot be read", why);
    }
}

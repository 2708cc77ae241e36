/*
 * Runs short scenario scripts through the harness and checks what they print and how they change
 * the game. Commands that report, such as get, inspect and dump, write one JSON line each, tagged
 * with the script line they stand on; the others print nothing when they succeed. Most tests
 * therefore check the status first, with the error text as the failure message, and then compare
 * the output. The expected values rest on the scenes the harness supplies, so a change to those
 * scenes has to be carried into the strings here. The last test calls the key name parser
 * directly.
 */
using Xunit;

namespace Ringway.Tests.Scenario;

public class ScenarioCommandTests
{
    [Fact]
    public void Get_reports_pose_children_and_widgets_of_an_object()
    {
        var r = ScenarioHarness.Run("""
            get Canvas/Play
            get Canvas/Bar
            get Twin
            move Car 1 2 3 90
            get Car
            move Car at Rings/Ring2
            get #Player
            """);
        Assert.Equal(0, r.Status);
        Assert.Equal(new[]
        {
            """{"line":1,"path":"Canvas/Play","name":"Play","tag":"Untagged","active":true,"activeInHierarchy":true,"position":[1.5,-2,0],"rotation":[0,0,0],"scale":[1,1,1],"children":["Label"],"widget":{"enabled":true}}""",
            """{"line":2,"path":"Canvas/Bar","name":"Bar","tag":"Untagged","active":true,"activeInHierarchy":true,"position":[0,0,0],"rotation":[0,0,0],"scale":[1,1,1],"children":[],"widget":{"fill":0.25,"enabled":true}}""",
            """{"line":3,"path":"Twin","name":"Twin","tag":"Untagged","active":true,"activeInHierarchy":true,"position":[0,0,0],"rotation":[0,0,0],"scale":[2,2,2],"children":[]}""",
            """{"line":5,"path":"Car","name":"Car","tag":"Player","active":true,"activeInHierarchy":true,"position":[1,2,3],"rotation":[0,90,0],"scale":[1,1,1],"children":[]}""",
            """{"line":7,"path":"Car","name":"Car","tag":"Player","active":true,"activeInHierarchy":true,"position":[0,6,-20],"rotation":[0,90,0],"scale":[1,1,1],"children":[]}""",
        }, r.Lines);
    }

    [Fact]
    public void Click_runs_the_handler_and_dump_reports_what_happened_since_the_last_dump()
    {
        // The click asks for scene 1, yet both dumps still report scene 0: the change takes effect
        // in the following frame, so the script needs "frames 1" before it expects the new scene.
        // The time of 0.0333 is two frames of 1/60 s.
        var r = ScenarioHarness.Run("""
            frames 2
            store cash 700
            click @OpenScene(1)
            dump
            dump
            frames 1
            expect scene 1
            expect text Canvas/Title "Next"
            """);
        Assert.True(r.Status == 0, r.Err);
        var lines = r.Lines;
        // The start and the end are compared separately because the log between them holds a
        // random number that this test does not pin down.
        Assert.StartsWith("""{"line":4,"frame":2,"time":0.0333,"unscaledTime":0.0333,"scene":0,"timeScale":1,"store":{"cash":700},"log":[{"level":"info","text":"random """, lines[0]);
        Assert.EndsWith("""{"level":"info","text":"open scene 1"}],"sounds":[{"source":"Menu","clip":"buttonclick","oneShot":true}],"ads":[{"network":"display","op":"show interstitial"}],"urls":["https://example.org/more"]}""", lines[0]);
        // The first dump emptied the log, sounds, ads and urls, while the store is state and is
        // reported again. With no random text left, the whole line can be compared.
        Assert.Equal("""{"line":5,"frame":2,"time":0.0333,"unscaledTime":0.0333,"scene":0,"timeScale":1,"store":{"cash":700},"log":[],"sounds":[],"ads":[],"urls":[]}""", lines[1]);
    }

    [Fact]
    public void Inspect_lists_every_declared_field_in_order_with_references_as_paths()
    {
        var r = ScenarioHarness.Run("""
            frames 1
            click @OpenScene
            inspect TestMenu
            load 1
            inspect TestMenu
            """);
        Assert.True(r.Status == 0, r.Err);
        // After "load 1" the scene has no TestMenu: the path is null and only the field "opened"
        // is listed, still with its value 1.
        Assert.Equal(new[]
        {
            """{"line":3,"type":"TestMenu","path":"Menu","active":true,"enabled":true,"fields":{"opened":1,"title":"Canvas/Title","panel":"Canvas/Panel","throttle":"Canvas/Throttle","rings":["Rings/Ring1","Rings/Ring2"],"offset":[1,2,3],"level":"Warning","ratio":0.75,"clicks":1}}""",
            """{"line":5,"type":"TestMenu","path":null,"fields":{"opened":1}}""",
        }, r.Lines);
    }

    [Fact]
    public void Every_expectation_holds_on_a_matching_state()
    {
        // Order matters here. Panel is checked on both sides of the click that activates it, and
        // its child Close becomes active in the hierarchy along with it. The slider is set to 0.6,
        // falls back to 0 when released, and stops at 1 when given 7. The unset store key "cash"
        // reads as 0.
        var r = ScenarioHarness.Run("""
            # a comment line
              # an indented comment

            frames 1   # a trailing comment
            expect active Canvas/Panel false
            click @Select(Canvas/Panel)
            expect active Canvas/Panel true
            expect active Canvas/Panel/Close true
            expect log "select Panel"
            expect text Canvas/Title "Ringway"
            expect text TestMenu.title "Ringway"
            expect text Canvas/Play "Play"
            expect field TestMenu.ratio 0.75
            expect field TestMenu.offset [1, 2, 3]
            expect field TestMenu.level Warning
            expect field TestMenu.panel "Canvas/Panel"
            expect field TestMenu.rings ["Rings/Ring1","Rings/Ring2"]
            expect store cash 0
            expect scene 0
            expect timescale 1
            slider Canvas/Throttle 0.6
            expect field Slider.value 0.6
            release TestMenu.throttle
            expect field Slider.value 0
            slider TestMenu.throttle 7
            expect field Slider.value 1
            """);
        Assert.True(r.Status == 0, r.Err);
        // Expectations that hold print nothing, and this script contains no reporting command.
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void Keys_axes_buttons_tilt_platform_and_seed_reach_the_scripts()
    {
        // Space stays held until it is released, but "downnow" is true only in the first frame
        // after the press. The three frames thus log True/True, True/False and False/False, which
        // the assertions at the end look for. The release is written "space" in lower case and
        // still reaches the same key.
        var r = ScenarioHarness.Run("""
            seed 42
            platform android
            frames 1
            key Space down
            key Up down
            axis Horizontal -0.5
            button Fire1 down
            tilt 0.25 0 -1
            frames 2
            key space up
            frames 1
            dump
            """);
        Assert.True(r.Status == 0, r.Err);
        var again = ScenarioHarness.Run("seed 42\nframes 1\ndump\n");
        // Takes the first random number in the output, or an empty text if there is none; the
        // comparison with seed 43 would then fail, so two empty texts cannot pass unnoticed.
        string Random(string dump) => System.Text.RegularExpressions.Regex.Match(dump, "random [0-9]+").Value;
        Assert.Equal(Random(r.Out), Random(again.Out));
        Assert.NotEqual(Random(r.Out), Random(ScenarioHarness.Run("seed 43\nframes 1\ndump\n").Out));
        Assert.Contains("space True downnow True up True h -0.5 fire True tilt 0.25 Android", r.Out);
        Assert.Contains("space True downnow False up True h -0.5 fire True tilt 0.25 Android", r.Out);
        Assert.Contains("space False downnow False up True h -0.5 fire True tilt 0.25 Android", r.Out);
    }

    /// <summary>
    /// A span of seconds is played as whole frames, rounded up: 0.25 s at 0.1 s is 2.5 and gives 3
    /// frames, 1.01 s at 0.02 s gives 51. A plain round-up would turn 1 s at 0.02 s into 51 as
    /// well, because the float is slightly too small, so the count must tolerate that error.
    /// "frames 0" already loads scene 0, whereas a bare dump reports scene -1. After the game has
    /// quit, further frames and seconds leave the clock at frame 1.
    /// </summary>
    [Theory]
    [InlineData("dt 0.5\nseconds 2\ndump", "\"frame\":4,")]
    [InlineData("seconds 2\ndump", "\"frame\":120,")]
    [InlineData("dt 0.1\nseconds 0.25\ndump", "\"frame\":3,")]
    [InlineData("dt 0.02\nseconds 1\ndump", "\"frame\":50,")]      // 0.02 is a hair short as a float
    [InlineData("dt 0.02\nseconds 16\ndump", "\"frame\":800,")]
    [InlineData("dt 0.02\nseconds 1.01\ndump", "\"frame\":51,")]
    [InlineData("frames 0\ndump", "\"frame\":0,\"time\":0,\"unscaledTime\":0,\"scene\":0")]
    [InlineData("dump", "\"frame\":0,\"time\":0,\"unscaledTime\":0,\"scene\":-1")]
    [InlineData("load 1\nframes 3\ndump", "\"frame\":3,\"time\":0.05,\"unscaledTime\":0.05,\"scene\":1")]
    [InlineData("frames 1\nclick Canvas/Exit\nframes 10\nseconds 1\ndump", "\"frame\":1,\"time\":0.0167,\"unscaledTime\":0.0167,\"scene\":0,\"timeScale\":1,\"quit\":true,")]
    public void Frames_and_seconds_advance_the_clock_by_whole_frames(string scenario, string expected)
    {
        var r = ScenarioHarness.Run(scenario);
        Assert.True(r.Status == 0, r.Err);
        Assert.Contains(expected, r.Out);
    }

    [Fact]
    public void A_throwing_handler_is_logged_into_the_dump_and_the_scenario_goes_on()
    {
        // The closing expectation shows that lines after the exception still run, and status 0
        // that a script error in the game does not fail the scenario.
        var r = ScenarioHarness.Run("frames 1\nclick Canvas/Boom\ndump\nexpect scene 0\n");
        Assert.Equal(0, r.Status);
        Assert.Contains("""{"level":"error","text":"Menu TestMenu press of button 'Canvas/Boom' (Boom): InvalidOperationException: boom""", r.Out);
    }

    /// <summary>
    /// Letters are accepted in either case, and "Up" is a short form of UpArrow. "13" must give
    /// null although Enum.TryParse would accept a number, and "None" is refused even though it
    /// reads like a name.
    /// </summary>
    [Theory]
    [InlineData("Return", Ringway.Engine.Key.Return)]
    [InlineData("LeftControl", Ringway.Engine.Key.LeftControl)]
    [InlineData("RightControl", Ringway.Engine.Key.RightControl)]
    [InlineData("a", Ringway.Engine.Key.A)]
    [InlineData("Z", Ringway.Engine.Key.Z)]
    [InlineData("Up", Ringway.Engine.Key.UpArrow)]
    [InlineData("LeftArrow", Ringway.Engine.Key.LeftArrow)]
    [InlineData("Space", Ringway.Engine.Key.Space)]
    [InlineData("Escape", Ringway.Engine.Key.Escape)]
    [InlineData("F12", Ringway.Engine.Key.F12)]
    [InlineData("13", null)]
    [InlineData("None", null)]
    [InlineData("Ä", null)]
    [InlineData("Hyper", null)]
    public void Key_names_are_read_by_name_only(string name, Ringway.Engine.Key? expected) =>
        Assert.Equal(expected, Ringway.Scenario.ScenarioSession.ParseKey(name));
}

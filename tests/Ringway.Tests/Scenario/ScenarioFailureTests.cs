/*
 * Checks how a scenario ends when something goes wrong: which status it returns, what it writes to
 * the error output, and that nothing after the failing line runs. Most cases go through
 * ScenarioHarness, which plays a text under the name test.scenario. Status 1 means an expectation
 * was evaluated and did not hold, and status 2 means the scenario could not be run. The later
 * tests cover failures outside a command's own arguments: a text without commands, a missing file,
 * and scene files that fail while the game starts or loads.
 */
using Ringway.Engine;
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Scenario;

public class ScenarioFailureTests
{
    /// <summary>
    /// An expectation that can't be evaluated counts as status 2, not 1: "expect moved Car true"
    /// gives 1 after a mark and 2 without one. Log expectations use up what they match, so a second
    /// "select Panel" finds no line, and a dump in between has the same effect. Names are checked
    /// for ambiguity rather than resolved to the first match. The row with an escape character
    /// expects it printed as "?", so text from a scenario can't send control codes to the terminal.
    /// </summary>
    [Theory]
    // expectations that do not hold: status 1, "file:line: expected X, got Y"
    [InlineData("frames 1\nexpect text Canvas/Title \"Menu\"", 1, "test.scenario:2: expected text \"Menu\" at Canvas/Title, got \"Ringway\"")]
    [InlineData("expect active Canvas/Panel/Close true", 1, "test.scenario:1: expected Canvas/Panel/Close active in the hierarchy, got inactive (a parent is inactive)")]
    [InlineData("expect active Canvas/Play false", 1, "expected Canvas/Play inactive in the hierarchy, got active")]
    [InlineData("store cash 5\nexpect store cash 6", 1, "test.scenario:2: expected store cash = 6, got 5")]
    [InlineData("frames 1\nexpect scene 1", 1, "expected scene 1, got 0")]
    [InlineData("expect scene 0", 1, "expected scene 0, got no scene loaded")]
    [InlineData("frames 1\nexpect timescale 0", 1, "expected time scale 0, got 1")]
    [InlineData("frames 1\nexpect field TestMenu.ratio 0.5", 1, "expected TestMenu.ratio = 0.5, got 0.75")]
    [InlineData("frames 1\nexpect field TestMenu.title \"Canvas/Play\"", 1, "expected TestMenu.title = \"Canvas/Play\", got \"Canvas/Title\"")]
    [InlineData("frames 1\nexpect field Menu:TestMenu.ratio 0.5", 1, "expected Menu:TestMenu.ratio = 0.5, got 0.75")]
    [InlineData("mark Car\nexpect moved Car true", 1, "expected Car moved since its mark, got 0 m")]
    [InlineData("mark Car\nmove Car 0 0 2\nexpect moved Car false", 1, "expected Car still since its mark, got 2 m")]
    [InlineData("frames 1\nclick Canvas/Open\nexpect log \"select Pane\"", 1, "expected log \"select Pane\", got [\"random ")]
    [InlineData("frames 1\nclick Canvas/Open\nexpect log \"select Panel\"\nexpect log \"select Panel\"", 1, "test.scenario:4: expected log \"select Panel\", got no line since")]
    [InlineData("frames 1\nclick Canvas/Open\ndump\nexpect log \"select Panel\"", 1, "test.scenario:4:")]
    // the scenario cannot be run: status 2, "file:line: why"
    [InlineData("frames 1\nfly away", 2, "test.scenario:2: unknown command \"fly\" (commands: ads, axis, block, button, canvas, click, closebutton, comfort, content, count, course,")]
    [InlineData("expect colour Canvas red", 2, "unknown expectation \"colour\"")]
    [InlineData("frames ten", 2, "test.scenario:1: the number of frames must be a whole number, not \"ten\" (usage: frames N)")]
    [InlineData("frames -1", 2, "the number of frames must be 0 to 1000000")]
    [InlineData("seconds NaN", 2, "the seconds must be a number")]
    [InlineData("dt 0", 2, "the frame length must be more than 0")]
    [InlineData("frames", 2, "test.scenario:1: usage: frames N")]
    [InlineData("platform windows", 2, "the platform must be desktop or android or iphone, not \"windows\"")]
    [InlineData("key Hyper down", 2, "unknown key \"Hyper\"")]
    [InlineData("key Space sideways", 2, "the key state must be down or up")]
    [InlineData("move Car 1 2", 2, "give X Y Z, or at and another target")]
    [InlineData("get \"Canvas/Title", 2, "test.scenario:1: a quoted text is not closed")]
    [InlineData("get \"Can\u001b[2Jvas\"", 2, "test.scenario:1: no object at \"Can?[2Jvas\"")]
    [InlineData("load 7", 2, "scene 7 is not in the build (0 to 1)")]
    [InlineData("get Canvas/Nothing", 2, "test.scenario:1: no object at \"Canvas/Nothing\"")]
    [InlineData("press @Fly", 2, "no button calls Fly")]
    [InlineData("press @OpenScene(4)", 2, "no button calls OpenScene(4)")]
    [InlineData("get #building", 2, "no active object is tagged \"building\"")]
    [InlineData("get #ring[2]", 2, "there are 2 active object(s) tagged \"ring\"")]
    [InlineData("get TestMenu.nothing", 2, "TestMenu has no field \"nothing\"")]
    [InlineData("get TestMenu.ratio", 2, "TestMenu.ratio is a Single, not an object or a widget")]
    [InlineData("expect field Nothing.x 1", 2, "unknown component type \"Nothing\"")]
    [InlineData("inspect Nothing", 2, "unknown component type \"Nothing\"")]
    [InlineData("get #ring", 2, "target \"#ring\" is ambiguous: 2 active objects are tagged \"ring\": Rings/Ring1, Rings/Ring2")]
    [InlineData("get Pair", 2, "target \"Pair\" is ambiguous: 2 active matches: Pair, Pair")]
    [InlineData("expect text Button.onPress \"x\"", 2, "Button.onPress: the Button is ambiguous: 5 active matches: Canvas/Play, Canvas/Open, Canvas/Locked, Canvas/Boom, Canvas/Exit")]
    [InlineData("load 1\nget TestMenu.title", 2, "TestMenu.title: there is no TestMenu in the scene")]
    [InlineData("click Canvas/Panel/Close", 2, "test.scenario:1: button Canvas/Panel/Close cannot be clicked: it is not active in the hierarchy")]
    [InlineData("press @Settings", 2, "button Canvas/Locked cannot be pressed: it is not interactable")]
    [InlineData("release Canvas/Locked", 2, "button Canvas/Locked cannot be released: it is not interactable")]
    [InlineData("slider Canvas/Play 1", 2, "Canvas/Play is a button, not a slider")]
    [InlineData("press Canvas/Title", 2, "Canvas/Title has no button or slider to be pressed")]
    [InlineData("expect text Car \"x\"", 2, "Car has no text label")]
    [InlineData("expect field Car:TestMenu.ratio 1", 2, "Car:TestMenu.ratio: Car has no TestMenu")]
    [InlineData("expect moved Car true", 2, "Car has no mark: write \"mark Car\" first")]
    [InlineData("mark Car\nexpect moved Car maybe", 2, "whether it moved must be true or false")]
    public void A_failure_stops_the_scenario_with_its_status_and_one_message(string scenario, int status, string message)
    {
        // The appended dump is a marker: its output would show that the run went on after the
        // failure.
        var r = ScenarioHarness.Run(scenario + "\ndump\n");
        Assert.Equal(status, r.Status);
        // Rows give just a part of the message, some without the file and line. The error text is
        // passed along so that a mismatch shows what was written.
        Assert.True(r.Err.Contains(message), r.Err);
        Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        int dumpLine = scenario.Split('\n').Length + 1;
        Assert.DoesNotContain($"{{\"line\":{dumpLine},", r.Out); // the dump after the failure never ran
    }

    /// <summary>A file that plays nothing would pass: an empty one, and one of comments and blank lines only (a
    /// replay cut down to its opening comments) are refused alike, before the game starts.</summary>
    [Theory]
    [InlineData("", "the scenario is empty")]
    [InlineData("\n  \n\t\n", "the scenario is empty")]
    [InlineData("# Ringway replay, saved with F9\n# ringway scenario FILE plays it\n", "the scenario has no command, only comments and blank lines")]
    [InlineData("\n   # indented\n\n#\n", "the scenario has no command, only comments and blank lines")]
    public void A_file_with_no_command_is_refused(string text, string message)
    {
        var r = ScenarioHarness.Run(text);
        Assert.Equal(2, r.Status);
        // The message names the file without a line number, as there is no command to point at. It
        // is compared whole, so wording and the final newline matter here.
        Assert.Equal($"test.scenario: {message}: there is nothing to play\n", r.Err);
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void A_missing_scenario_file_is_status_2()
    {
        var err = new StringWriter();
        // Calls the runner directly instead of the harness, because the path itself has to fail to
        // open.
        int status = ScenarioRunner.Run("no/such.scenario", null, new StringWriter(), err);
        Assert.Equal(2, status);
        // The reason after this prefix is left unchecked.
        Assert.StartsWith("no/such.scenario: cannot read the scenario: ", err.ToString());
    }

    [Fact]
    public void A_broken_scene_file_is_status_2_with_its_message_on_the_line_that_started_the_game()
    {
        // The exception is thrown while the runtime is being created, before any scene is asked
        // for.
        var options = new ScenarioOptions { CreateRuntime = (_, _) => throw new SceneFileException("scenes/mainmenu.json: Canvas/Play: unknown component type \"Buton\"") };
        var r = ScenarioHarness.Run("seed 1\n\nframes 1\n", options);
        Assert.Equal(2, r.Status);
        Assert.Equal("test.scenario:3: scenes/mainmenu.json: Canvas/Play: unknown component type \"Buton\"\n", r.Err);
    }

    [Fact]
    public void A_scene_that_fails_while_loading_is_status_2()
    {
        var options = new ScenarioOptions
        {
            CreateRuntime = (o, log) => new Runtime(new FailingScenes(), ProgressStore.InMemory(), o.Seed, log),
        };
        var r = ScenarioHarness.Run("frames 1\n", options);
        Assert.Equal(2, r.Status);
        Assert.Equal("test.scenario:1: scenes/broken.json: Crate: \"size\" must be 3 numbers\n", r.Err);
    }

    sealed class FailingScenes : ISceneSource
    {
        /// <summary>
        /// One scene has to exist, so that index 0 is valid and loading gets as far as Populate.
        /// </summary>
        public int SceneCount => 1;
        public string NameOf(int index) => "broken";
        public void Populate(int index, Scene scene) => throw new SceneFileException("scenes/broken.json: Crate: \"size\" must be 3 numbers");
    }
}

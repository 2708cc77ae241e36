using Xunit;

namespace Ringway.Tests.Scenario;

public class ScenarioTargetTests
{
    [Theory]
    [InlineData("Canvas/Title", "Canvas/Title")]
    [InlineData("\"Canvas/Title\"", "Canvas/Title")]
    [InlineData("@OpenScene", "Canvas/Play")]
    [InlineData("@OpenScene(1)", "Canvas/Play")]
    [InlineData("@Select(Panel)", "Canvas/Open")]
    [InlineData("@Select(Canvas/Panel)", "Canvas/Open")]
    [InlineData("@LiftUnPressed", "Canvas/Throttle")]       // a release binding counts too
    [InlineData("@Settings", "Canvas/Locked")]              // Canvas/Panel/Close calls it as well, but is hidden
    [InlineData("#Player", "Car")]
    [InlineData("#ring[0]", "Rings/Ring1")]
    [InlineData("#ring[1]", "Rings/Ring2")]
    [InlineData("TestMenu.title", "Canvas/Title")]          // a widget field: its object
    [InlineData("TestMenu.panel", "Canvas/Panel")]          // an object field, inactive
    [InlineData("TestMenu.rings[1]", "Rings/Ring2")]
    [InlineData("Ringway.Tests.Scenario.TestMenu.title", "Canvas/Title")]
    [InlineData("Twin", "Twin")]                            // two roots named Twin; the active one is meant
    public void A_target_names_one_object(string target, string path)
    {
        var r = ScenarioHarness.Run($"frames 1\nget {target}\n");
        Assert.True(r.Status == 0, r.Err);
        Assert.Contains($"\"path\":\"{path}\"", r.Out);
    }

    [Fact]
    public void The_active_one_of_several_matches_is_meant_and_hiding_one_of_two_tags_leaves_one()
    {
        var r = ScenarioHarness.Run("""
            frames 1
            expect active Twin true
            click @Select(Canvas/Panel)
            press @Settings
            """);
        // Close came into view, so two live buttons call Settings
        Assert.Equal(2, r.Status);
        Assert.Contains("target \"@Settings\" is ambiguous: 2 active matches: Canvas/Panel/Close, Canvas/Locked", r.Err);
    }
}

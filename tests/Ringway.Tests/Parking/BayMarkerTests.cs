/*
 * Checks the blinking of a parking marker by counting frames. Marker builds three children under a
 * ParkingAnimScript, the runtime runs a number of frames, and Lit turns the children's active
 * flags into a string such as "101", where 0 is the dark one.
 */
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Traffic;
using Xunit;

namespace Ringway.Tests.Parking;

public class BayMarkerTests
{
    static string Lit(SceneObject marker) => string.Concat(marker.Children.Select(c => c.ActiveSelf ? '1' : '0'));

    /// <summary>The dark child sweeps 0, 1, 2, 1, half a second (30 frames) each, and round again.</summary>
    [Theory]
    [InlineData(1, "011")]
    [InlineData(30, "011")]
    [InlineData(31, "101")]
    [InlineData(60, "101")]
    [InlineData(61, "110")]
    [InlineData(91, "101")]
    [InlineData(120, "101")]
    [InlineData(121, "011")]
    [InlineData(151, "101")]
    [InlineData(181, "110")]
    public void The_marker_blinks_its_three_children_in_a_sweep(int frame, string lit)
    {
        var t = new TrafficFixture();
        var marker = Marker(t);
        t.RunFrames(frame);
        Assert.Equal(lit, Lit(marker));
    }

    [Fact]
    public void The_marker_stands_still_while_the_game_is_frozen()
    {
        var t = new TrafficFixture();
        var marker = Marker(t);
        // Frame 40 is 10 frames into the second step, which lasts from 31 to 60. After the freeze
        // 20 more frames reach 60 and the next one changes the picture, so frozen frames count for
        // nothing.
        t.RunFrames(40);
        t.Rt.Clock.TimeScale = 0;
        t.RunFrames(300);
        Assert.Equal("101", Lit(marker));
        t.Rt.Clock.TimeScale = 1;
        t.RunFrames(20);
        Assert.Equal("101", Lit(marker));
        t.RunFrames(1);
        Assert.Equal("110", Lit(marker));
        Assert.Equal(1, t.Scene.Routines.CountFor(marker.GetComponent<ParkingAnimScript>()!));
    }

    static SceneObject Marker(TrafficFixture t)
    {
        var marker = new SceneObject("Marker");
        // Starts as "010", which is no step of the sweep, so the states tested must come from the
        // script.
        for (int i = 0; i < 3; i++) marker.Add(new SceneObject("Arrow" + i)).SetActive(i == 1);
        marker.AddComponent(new ParkingAnimScript());
        t.Scene.AddRoot(marker);
        return marker;
    }
}

/*
 * Checks the timing of the left, right and hazard indicators and how their buttons affect each
 * other. The tests call the handlers on the fixture's GameControl and read the lamps as the short
 * pattern from Lit, where nothing but dashes means dark. Watch turns a run of frames into a list
 * of pattern changes, so a blink is checked by exact frame numbers and a steady state by an empty
 * list.
 */
using Xunit;

namespace Ringway.Tests.Control;

public class IndicatorTests
{
    /// <summary>Runs frames at 60 per second and returns the frame numbers (from 1) at which the lit pattern changed.</summary>
    static List<(int Frame, string Lit)> Watch(ControlFixture f, int frames)
    {
        var changes = new List<(int, string)>();
        // Read before the first frame, so a lamp already lit by the button press is not listed as
        // a change.
        string last = f.Lit();
        for (int i = 1; i <= frames; i++)
        {
            f.Rt.RunFrame(1 / 60f);
            var now = f.Lit();
            if (now != last) changes.Add((i, now));
            last = now;
        }
        return changes;
    }

    [Theory]
    [InlineData("left", "-L-l-")]
    [InlineData("right", "R-r--")]
    [InlineData("hazard", "RL--h")]
    public void An_indicator_blinks_lit_for_0_3_s_and_dark_for_0_5_s(string which, string lit)
    {
        var f = new ControlFixture();
        Press(f, which);
        Assert.Equal(lit, f.Lit()); // lit at once
        var changes = Watch(f, 120);
        // 60 frames a second: dark after 18 frames (0.3 s), lit again 30 frames (0.5 s) later, and so on
        Assert.Equal(new[] { (18, "-----"), (48, lit), (66, "-----"), (96, lit), (114, "-----") }, changes);
    }

    [Fact]
    public void Any_indicator_button_turns_a_blinking_one_off_and_the_next_press_starts_the_pressed_one()
    {
        var f = new ControlFixture();
        f.Gc.leftSignal(null);
        f.Run(0.1f);
        f.Gc.rightSignal(null);
        Assert.Equal("-----", f.Lit());
        Assert.Empty(Watch(f, 60)); // nothing blinks
        // Dark lamps alone could be the dark half of a blink. A count of 0 shows that the blinking
        // routine has ended too.
        Assert.Equal(0, f.Scene.Routines.CountFor(f.Gc));

        f.Gc.rightSignal(null);
        Assert.Equal("R-r--", f.Lit());
        f.Gc.ParkingSignal(null);
        Assert.Equal("-----", f.Lit());
        f.Gc.leftSignal(null);
        Assert.Equal("-L-l-", f.Lit());
        // One routine after several presses: the earlier ones were stopped and do not go on
        // blinking beside the new one.
        Assert.Equal(1, f.Scene.Routines.CountFor(f.Gc));
    }

    [Fact]
    public void Left_after_hazard_lights_the_left_lamp_in_a_shown_parent()
    {
        var f = new ControlFixture();
        f.Gc.ParkingSignal(null);
        // 0.4 s falls in the dark half, which runs from 0.3 to 0.8 s.
        f.Run(0.4f); // in the dark half: the parent is hidden
        f.Gc.leftSignal(null); // off
        f.Gc.leftSignal(null); // left on
        Assert.True(f.Carsignals.ActiveSelf);
        Assert.Equal("-L-l-", f.Lit());
    }

    [Fact]
    public void An_indicator_pressed_while_paused_lights_at_once_and_stays_lit_until_the_game_resumes()
    {
        var f = new ControlFixture();
        f.Gc.PauseButtonClicked(f.Button);
        f.Gc.leftSignal(null);
        Assert.Equal("-L-l-", f.Lit());
        Assert.Empty(Watch(f, 120));

        f.Gc.ResumeButtonClicked(f.Button);
        var changes = Watch(f, 30);
        // Dark 18 frames after resuming, a full 0.3 s, so the two seconds of paused frames took
        // nothing off the lit time.
        Assert.Equal((18, "-----"), changes[0]);
    }

    static void Press(ControlFixture f, string which)
    {
        // A name other than "left" or "right" presses the hazard button, so a misspelt one would
        // not be reported here.
        if (which == "left") f.Gc.leftSignal(null);
        else if (which == "right") f.Gc.rightSignal(null);
        else f.Gc.ParkingSignal(null);
    }
}

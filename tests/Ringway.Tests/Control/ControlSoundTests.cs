/*
 * Checks which clips the control handlers play, in what order and how often, on the scene that
 * ControlFixture builds. Each test drains the audio record through Sounds, calls a GameControl
 * handler or runs frames, then drains it again and compares the result. The last test follows a
 * crash to the level-fail dialog by two routes and expects the same end state from both.
 */
using Xunit;

namespace Ringway.Tests.Control;

/// <summary>What the controls make the sound player play, and the crashed dialog's two ways out.</summary>
public class ControlSoundTests
{
    /// <summary>
    /// Taking the record also empties it, so each call returns what was played since the previous
    /// one. Clips that were not one-shots get " (source)" appended, as the held horn does.
    /// </summary>
    static List<string> Sounds(ControlFixture f) => f.Rt.Audio.TakePlayed().Select(p => p.Clip + (p.OneShot ? "" : " (source)")).ToList();

    [Fact]
    public void Buttons_click_once_and_the_control_style_buttons_twice()
    {
        var f = new ControlFixture();
        Sounds(f);
        f.Gc.GearPress();
        Assert.Equal(new[] { "click" }, Sounds(f));
        f.Gc.objectiveok();
        Assert.Equal(new[] { "click" }, Sounds(f));
        f.Gc.TiltControl(f.Button);
        Assert.Equal(new[] { "click", "click" }, Sounds(f));
        f.Gc.ButtonControl(f.Button);
        Assert.Equal(new[] { "click", "click" }, Sounds(f));
        // Pause and resume are read together: one click each makes the two.
        f.Gc.PauseButtonClicked(f.Button);
        f.Gc.ResumeButtonClicked(f.Button);
        Assert.Equal(new[] { "click", "click" }, Sounds(f));
        f.Gc.RaceButtonPressed();
        f.Gc.LeftButtonPressed(f.Button);
        f.Gc.BreakButtonPressed();
        Assert.Empty(Sounds(f)); // pedals and steering make no sound
    }

    [Fact]
    public void Horn_sounds_while_held()
    {
        var f = new ControlFixture();
        Sounds(f);
        f.Gc.HornBtnClick(f.Button);
        Assert.Equal(new[] { "horn (source)" }, Sounds(f));
        Assert.True(f.Sound.source2!.IsPlaying);
        f.Gc.HornBtnOff(f.Button);
        Assert.False(f.Sound.source2!.IsPlaying);
        Assert.Equal(System.Numerics.Vector3.One, f.Button.LocalScale);
    }

    [Fact]
    public void Hazard_ticks_once_at_each_lighting_and_a_paused_press_ticks_at_once()
    {
        var f = new ControlFixture();
        Sounds(f);
        f.Gc.ParkingSignal(null);
        Assert.Equal(new[] { "click", "tick" }, Sounds(f));
        // The lamps light every 0.8 s, so 2 s hold two relightings; the tick at the press was
        // already taken above.
        f.Run(2f); // lit again at 0.8 s and 1.6 s
        Assert.Equal(new[] { "tick", "tick" }, Sounds(f));

        var g = new ControlFixture();
        // Pausing sets the time scale to 0, so the blink timer stands still during the 3 s of
        // frames below, and the press supplies the lone tick.
        g.Gc.PauseButtonClicked(g.Button);
        Sounds(g);
        g.Gc.rightSignal(null);
        Assert.Equal(new[] { "click", "tick" }, Sounds(g));
        g.Run(3f);
        Assert.Empty(Sounds(g));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Continue_without_a_ready_video_fails_the_level_exactly_like_giving_up(bool viaVideoButton)
    {
        var f = new ControlFixture();
        f.Outcome.Crashed();
        Assert.True(f.CrashedDialog.ActiveSelf);
        Assert.Equal(0f, f.Rt.Clock.TimeScale);
        Sounds(f);
        if (viaVideoButton) f.Gc.WatchVideo(); else f.Gc.Cancel();
        Assert.Equal(new[] { "click" }, Sounds(f));
        Assert.False(f.CrashedDialog.ActiveSelf);
        Assert.True(f.Outcome.LevelFailDialog!.ActiveSelf);
        Assert.Equal(0f, f.Rt.Clock.TimeScale);
        Assert.False(f.HeliSound.ActiveSelf);
        Assert.Contains("level Fail", f.LogLines());
    }
}

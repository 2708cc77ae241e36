/*
 * Checks what GameControl's button handlers do to the vehicle's DriveInput, the dialogs, the
 * clock, the lamps and the ads. Each test builds its own ControlFixture, calls handlers directly
 * in the order a player would press them, and reads the result from the objects the fixture
 * exposes. Most effects are visible as soon as the handler returns; a frame is run where a scene
 * change or a dialog's text has to follow. The handlers build on state left by earlier calls, such
 * as the gear indicator shown, so the order of calls within a test matters.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Control;

public class GameControlTests
{
    /// <summary>
    /// The gear is held by which of the two indicator objects is active, and just one may show
    /// after a press. The line "1" is logged only on the way into reverse, so three presses
    /// (reverse, drive, reverse) leave two lines.
    /// </summary>
    [Fact]
    public void Gear_press_alternates_reverse_and_drive_and_logs_1_on_reverse()
    {
        var f = new ControlFixture();
        f.Gc.GearPress();
        Assert.True(f.GearReverse.ActiveSelf);
        Assert.False(f.GearDrive.ActiveSelf);
        Assert.Equal(new[] { "1" }, f.LogLines());

        f.Gc.GearPress();
        Assert.True(f.GearDrive.ActiveSelf);
        Assert.False(f.GearReverse.ActiveSelf);
        Assert.Single(f.LogLines());

        f.Gc.GearPress();
        Assert.True(f.GearReverse.ActiveSelf);
        Assert.Equal(new[] { "1", "1" }, f.LogLines());
    }

    /// <summary>
    /// A press writes 1 only to the pedal of the gear shown and leaves the other alone; only the
    /// release sets both to 0. That is why a gear change under a held pedal ends in (1, 1).
    /// </summary>
    [Fact]
    public void Accelerator_follows_the_gear_indicator_and_release_clears_both_pedals()
    {
        var f = new ControlFixture();
        f.Gc.RaceButtonPressed();
        Assert.Equal((1f, 0f), (f.Drive.forwardInput, f.Drive.reverseInput));
        f.Gc.RaceButtonReleased();

        f.Gc.GearPress(); // reverse
        f.Gc.RaceButtonPressed();
        Assert.Equal((0f, 1f), (f.Drive.forwardInput, f.Drive.reverseInput));

        // back to drive with the pedal still held: reverse stays until the pedal is let go
        f.Gc.GearPress();
        f.Gc.RaceButtonPressed();
        Assert.Equal((1f, 1f), (f.Drive.forwardInput, f.Drive.reverseInput));
        f.Gc.RaceButtonReleased();
        Assert.Equal((0f, 0f), (f.Drive.forwardInput, f.Drive.reverseInput));
    }

    [Fact]
    public void Accelerator_does_nothing_when_no_gear_indicator_shows()
    {
        var f = new ControlFixture();
        f.GearDrive.SetActive(false);
        // A value of 0.5 that no handler writes makes it visible if the press sets or clears the
        // reverse pedal.
        f.Drive.reverseInput = 0.5f;
        f.Gc.RaceButtonPressed();
        Assert.Equal((0f, 0.5f), (f.Drive.forwardInput, f.Drive.reverseInput));
    }

    [Fact]
    public void Steering_buttons_set_the_steer_value_with_press_feedback()
    {
        var f = new ControlFixture();
        f.Rt.Input.Platform = Platform.Android; // on a desktop the keyboard axis would overwrite the value at each step
        f.Gc.LeftButtonPressed(f.Button);
        Assert.Equal(-1f, f.Drive.steerInput);
        Assert.Equal(new Vector3(0.8f), f.Button.LocalScale);
        // Frames run while the button is held, to show that nothing resets the steer value before
        // the release.
        f.Run(0.1f);
        Assert.Equal(-1f, f.Drive.steerInput);
        f.Gc.LeftButtonReleased(f.Button);
        Assert.Equal(0f, f.Drive.steerInput);
        Assert.Equal(Vector3.One, f.Button.LocalScale);
        f.Gc.RightButtonPressed(f.Button);
        Assert.Equal(1f, f.Drive.steerInput);
        f.Gc.RightButtonReleased(f.Button);
        Assert.Equal(0f, f.Drive.steerInput);
    }

    [Fact]
    public void The_vehicle_is_found_when_it_is_shown_after_the_controls_were_created()
    {
        // The bus is inactive while the controls are created, so a lookup made only at that moment
        // would miss it. The pedal has to find the vehicle when it is pressed.
        var f = new ControlFixture(busActive: false);
        f.Bus.SetActive(true);
        f.Gc.RaceButtonPressed();
        Assert.Equal(1f, f.Drive.forwardInput);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void Without_a_player_vehicle_the_pedals_report_once_and_do_not_throw()
    {
        // The bus stays inactive, which counts as no player vehicle. Three handlers need it, yet
        // only one error may be logged, and it has to name both the tag and the component looked
        // for.
        var f = new ControlFixture(busActive: false);
        f.Gc.RaceButtonPressed();
        f.Gc.RaceButtonReleased();
        f.Gc.LeftButtonPressed(f.Button);
        var e = Assert.Single(f.Errors());
        Assert.Contains("\"Player\"", e.Text);
        Assert.Contains("DriveInput", e.Text);
        Assert.Equal(new Vector3(0.8f), f.Button.LocalScale); // the press feedback still happens
    }

    [Fact]
    public void Brake_pedal_switches_the_brake_lights_and_holds_the_brake()
    {
        var f = new ControlFixture();
        f.Gc.BreakButtonPressed();
        Assert.True(f.Backlights.ActiveSelf);
        // The brake has its own input. Forward and reverse stay at 0, so the brake pedal can't
        // make the bus back up as the reverse pedal can.
        Assert.Equal((0f, 0f, 1f), (f.Drive.forwardInput, f.Drive.reverseInput, f.Drive.brakeInput));
        f.Gc.BreakButtonReleased();
        Assert.False(f.Backlights.ActiveSelf);
        Assert.Equal(0f, f.Drive.brakeInput);

        // A vehicle may have no brake lights, so the handlers must cope with a null reference
        // without logging an error.
        f.Gc.backlights = null;
        f.Gc.BreakButtonPressed();
        f.Gc.BreakButtonReleased();
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void Set_default_controls_takes_the_vehicles_lamps_and_keeps_what_a_vehicle_lacks()
    {
        var f = new ControlFixture();
        var other = new SceneObject("Other");
        var lights = other.Add(new SceneObject("backlights"));
        f.Scene.AddRoot(other);
        // This object has a child named "backlights" but no "carsignals": the first reference is
        // replaced and the second keeps its old lamp. The bare object below has neither, so both
        // references must outlast that call.
        f.Gc.setDefaultControls(other);
        Assert.Same(lights, f.Gc.backlights);
        Assert.Same(f.Carsignals, f.Gc.carsignals);

        var bare = f.Scene.AddRoot(new SceneObject("Bare"));
        f.Gc.setDefaultControls(bare);
        Assert.Same(lights, f.Gc.backlights);
    }

    [Fact]
    public void Pause_freezes_the_game_and_resume_lets_it_go_on()
    {
        var f = new ControlFixture(videoReady: true);
        // Building the fixture may already have logged ad operations. Skipping that many leaves
        // only what the pause itself caused.
        int before = f.Ads!.Activity.Operations.Count;
        f.Gc.PauseButtonClicked(f.Button);
        Assert.True(f.PauseDialog.ActiveSelf);
        Assert.Equal(0f, f.Rt.Clock.TimeScale);
        Assert.Equal(new Vector3(0.8f), f.Button.LocalScale);
        // the pause shows the display network's interstitial (and asks for the next one)
        Assert.Contains(f.Ads.Activity.Operations.Skip(before), o => o.Network == "display" && o.Op.Contains("interstitial"));
        Assert.DoesNotContain(f.Ads.Activity.Operations.Skip(before), o => o.Network == "video");

        f.Gc.ResumeButtonClicked(f.Button);
        Assert.False(f.PauseDialog.ActiveSelf);
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
    }

    [Theory]
    [InlineData("restart", 1)]
    [InlineData("next", 1)]
    [InlineData("menu", 0)]
    public void Scene_buttons_unfreeze_the_game_and_load_their_scene(string button, int scene)
    {
        var f = new ControlFixture(videoReady: true);
        var before = f.Rt.Current;
        int ads = f.Ads!.Activity.Operations.Count;
        // The clock is stopped by hand, as a pause or a failed level would leave it. If a handler
        // did not set it back to 1, the next scene would start frozen.
        f.Rt.Clock.TimeScale = 0;
        if (button == "restart") f.Gc.RestartButtonClicked(f.Button);
        else if (button == "next") f.Gc.NextLevelButtonClicked(f.Button);
        else f.Gc.MainMenuClicked(f.Button);
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
        Assert.Equal(new Vector3(0.8f), f.Button.LocalScale);
        // only the way back to the main menu shows a video ad
        Assert.Equal(button == "menu", f.Ads.Activity.Operations.Skip(ads).Any(o => o.Network == "video" && o.Op.StartsWith("show")));
        // The new scene is looked for only after a frame has run, whereas the clock and the
        // button's scale are checked straight after the click.
        f.Rt.RunFrame(1 / 60f);
        Assert.NotSame(before, f.Rt.Current);
        Assert.Equal(scene, f.Rt.SceneIndex);
    }

    [Fact]
    public void Objective_ok_opens_the_control_style_dialog()
    {
        var f = new ControlFixture();
        f.Gc.objectiveok();
        Assert.False(f.ObjectiveDialog.ActiveSelf);
        Assert.True(f.ControlDialog.ActiveSelf);
    }

    /// <summary>
    /// Both choices close the dialog and set starttime. They differ in the stored tiltcontrol and
    /// in the steering buttons, which would be of no use while tilt steers.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Control_style_choice_starts_the_clock_and_shows_steering_buttons_only_without_tilt(bool tilt)
    {
        var f = new ControlFixture();
        f.Gc.objectiveok();
        if (tilt) f.Gc.TiltControl(f.Button); else f.Gc.ButtonControl(f.Button);
        Assert.True(f.State.starttime);
        Assert.Equal(tilt, f.State.tiltcontrol);
        Assert.False(f.ControlDialog.ActiveSelf);
        Assert.Equal(!tilt, f.SteerControls.ActiveSelf);
        Assert.Equal(new Vector3(0.8f), f.Button.LocalScale);
    }

    /// <summary>
    /// On a phone the LIFT springs back to 0 when the finger leaves it; with a mouse it stays where the pointer
    /// left it, so that the one pointer can go on to the joystick (it used to drop to 0 and idle the engine).
    /// </summary>
    [Theory]
    [InlineData(Platform.Android, 0f)]
    [InlineData(Platform.IPhone, 0f)]
    [InlineData(Platform.Desktop, 0.7f)]
    public void Lift_released_puts_the_throttle_slider_back_to_0_on_a_phone_and_leaves_it_on_the_desktop(Platform platform, float after)
    {
        var f = new ControlFixture();
        // The platform is set after the controls were created, so it has to be read when the LIFT
        // is used and not remembered from creation.
        f.Rt.Input.Platform = platform;
        f.Throttle.Value = 0.7f;
        f.Gc.LiftUp(true);
        Assert.Equal(0.7f, f.Throttle.Value);
        f.Gc.LiftUnPressed();
        Assert.Equal(after, f.Throttle.Value);
    }

    /// <summary>
    /// Mode 1 is the free mode. The panel is checked with no call or frame in between, so it has to
    /// be hidden during creation.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Free_mode_hides_the_countdown_background_on_creation(int mode, bool shown)
    {
        var f = new ControlFixture(mode);
        Assert.Equal(shown, f.TimerBack.ActiveSelf);
    }

    /// <summary>CONTINUE with the player's house ads switched off: there is no video, and the continue is given all
    /// the same, the dialog saying so (with the ads on and no video ready the level fails, as it always did).</summary>
    [Fact]
    public void Continue_with_the_ads_switched_off_goes_on_free_and_the_dialog_says_so()
    {
        var f = new ControlFixture(videoReady: true);
        // The fixture starts with a video ready. Switching the ads off has to make IsVideoReady
        // false, or the continue below would take the path that shows the video.
        f.Ads!.ApplyAdsEnabled(false);
        Assert.False(f.State.adsManager!.IsVideoReady());
        var message = f.CrashedDialog.AddComponent(new TextLabel { text = "Watch a video to continue?" });
        f.CrashedDialog.AddComponent(new TextWhenAdsOff { label = message, adsOff = "Ads are off: continue for free?" });
        f.Outcome.Crashed();
        f.Rt.RunFrame(0.02f);
        Assert.Equal("Ads are off: continue for free?", message.Text);
        // Counted after the crash and before the continue, so that any ad shown by the crash
        // itself is not blamed on WatchVideo.
        int shows = f.Ads.Activity.Operations.Count(o => o.Op.StartsWith("show"));
        f.Gc.WatchVideo();
        Assert.False(f.CrashedDialog.ActiveSelf);
        Assert.True(f.HeliSound.ActiveSelf);
        Assert.False(f.Outcome.LevelFailDialog!.ActiveSelf);
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
        Assert.Equal(shows, f.Ads.Activity.Operations.Count(o => o.Op.StartsWith("show")));   // no ad at all

        // The label now holds the free-continue text. TextWhenAdsOff must therefore have kept the
        // first text, to put it back when the dialog opens with ads on.
        f.Ads.ApplyAdsEnabled(true);     // switched on again: the dialog asks for the video once more
        f.Outcome.Crashed();
        f.Rt.RunFrame(0.02f);
        Assert.Equal("Watch a video to continue?", message.Text);
    }

    [Fact]
    public void Continue_with_a_ready_video_shows_it_and_the_level_goes_on()
    {
        var f = new ControlFixture(videoReady: true);
        Assert.True(f.State.adsManager!.IsVideoReady());
        // The crashed state is set up by hand, with the dialog open and the clock stopped, so the
        // test covers WatchVideo alone and not the crash handling.
        f.CrashedDialog.SetActive(true);
        f.Rt.Clock.TimeScale = 0;
        f.Gc.WatchVideo();
        Assert.False(f.CrashedDialog.ActiveSelf);
        Assert.True(f.HeliSound.ActiveSelf);
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
        Assert.False(f.Outcome.LevelFailDialog!.ActiveSelf);
        Assert.Contains(f.Ads!.Activity.Operations, o => o.Network == "video" && o.Op.StartsWith("show"));
    }
}

using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Vehicles;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>
/// A new player's first flight in the shipped gameplay scene, on the desktop: Enter through the dialogs picks
/// button steering, the controls hint holds the clock, and the LIFT alone, as the hint says, takes the bus
/// off and up clear of the town.
/// </summary>
public class FirstFlightTests
{
    const float Frame = 1 / 60f;
    const string ClockLabel = "Canvas/HUD/TimerBack/Timer";

    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);
    static string Text(Scene scene, string path) => At(scene, path).GetComponent<TextLabel>()!.Text;

    static void Click(Scene scene, string path)
    {
        var b = At(scene, path).GetComponent<Pressable>()!;
        b.Press();
        b.Release();
    }

    static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.RunFrame(Frame);
    }

    // as the window does each frame: the keys held reach the shortcut keys and the focus, then the frame runs
    static void Tap(Runtime rt, Key key)
    {
        foreach (bool down in new[] { true, false })
        {
            rt.Input.SetKey(key, down);
            rt.Widgets.Keys(Frame);
            rt.RunFrame(Frame);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_through_the_objective_and_the_controls_dialog_picks_button_steering_whether_the_focus_shows_or_not(bool focusShown)
    {
        var (rt, scene, log) = GameplaySceneTests.Load(1);
        rt.Widgets.SetShortcuts(GameSettings.Load(TestPaths.RepoContent(), rt.Log).Shortcuts.Select(s => s.ForRouter()));
        if (focusShown)
        {
            Tap(rt, Key.DownArrow); // the focus shows, on OK
            Assert.Equal("Ok", rt.Widgets.Focus?.Owner.Name);
        }
        Tap(rt, Key.Return);
        Assert.True(At(scene, "Canvas/Controls/ControlDialog").ActiveSelf);
        if (focusShown) Assert.Equal("Buttons", rt.Widgets.Focus?.Owner.Name); // it used to land on Tilt
        Tap(rt, Key.Return);

        Assert.False(At(scene, "Canvas/Controls/ControlDialog").ActiveSelf);
        Assert.True(GameState.Of(rt).starttime);
        Assert.False(GameState.Of(rt).tiltcontrol);
        Assert.True(At(scene, "Canvas/Controls/SteerControls").ActiveSelf);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// On a first flight the controls hint shows as the controls are chosen, and the clock waits while it is up:
    /// it starts when a key closes the hint or the hint's time is up. A returning player's clock starts at once.
    /// </summary>
    [Theory]
    [InlineData("a key")]
    [InlineData("its time up")]
    [InlineData("a returning player")]
    public void The_clock_waits_while_the_controls_hint_shows(string closes)
    {
        bool returning = closes == "a returning player";
        var (rt, scene, _) = GameplaySceneTests.Load(1, store: s => s.SetInt(StoreKeys.hintShown, returning ? 1 : 0));
        var hint = At(scene, "Canvas/ControlsHint/HintDialog");
        Click(scene, "Canvas/ObjectiveDialog/Ok");
        Click(scene, "Canvas/Controls/ControlDialog/Panel/Buttons");
        Frames(rt, 1);
        if (returning)
        {
            Assert.False(hint.ActiveSelf);
            Assert.Equal("00 : 58", Text(scene, ClockLabel));
            return;
        }

        Assert.True(hint.ActiveSelf);
        Frames(rt, 5 * 60);
        Assert.True(hint.ActiveSelf);
        Assert.Equal("00 : 59", Text(scene, ClockLabel)); // it used to read 00 : 54 under the hint
        if (closes == "a key")
        {
            rt.Input.SetKey(Key.LeftShift, true);
            Frames(rt, 1);
            rt.Input.SetKey(Key.LeftShift, false);
        }
        else Frames(rt, 15 * 60);
        Assert.False(hint.ActiveSelf);
        Assert.Equal("00 : 59", Text(scene, ClockLabel));
        Frames(rt, 60);
        Assert.Equal("00 : 58", Text(scene, ClockLabel));
        Frames(rt, 10 * 60);
        Assert.Equal("00 : 48", Text(scene, ClockLabel));
    }

    /// <summary>
    /// What the hint says and nothing else: the LIFT to the top, by the keys or by dragging its knob with the mouse
    /// (on the desktop it stays there when let go), and not a touch of the stick. The bus runs up the road, lifts
    /// off and climbs away by itself, through the first ring and clear of every building for 30 s. It used to
    /// skim the road at 0.3 m and hit the building at the T junction.
    /// </summary>
    [Theory]
    [InlineData("keys")]
    [InlineData("mouse")]
    public void The_lift_alone_takes_the_bus_off_level_1s_road_and_up_clear_of_every_building(string how)
    {
        var (rt, scene, log) = GameplaySceneTests.Load(1);
        Assert.Equal(Platform.Desktop, rt.Input.Platform);
        Click(scene, "Canvas/ObjectiveDialog/Ok");
        Click(scene, "Canvas/Controls/ControlDialog/Panel/Buttons");
        Frames(rt, 1);
        var slider = At(scene, "Canvas/Controls/Throttle").GetComponent<Slider>()!;
        if (how == "keys")
        {
            rt.Input.SetAxis("Lift", 1); // Shift held until the knob is at the top
            Frames(rt, 60);
            rt.Input.SetAxis("Lift", 0);
        }
        else
        {
            slider.Press();
            slider.Value = 1;
            Frames(rt, 10);
            slider.Release();
        }
        Assert.Equal(1f, slider.Value);

        var bus = At(scene, "VehicleManager/Bus");
        var plane = bus.GetComponent<AeroplaneController>()!;
        var crash = At(scene, "VehicleManager/Bus/CrashEffect");
        var firstRing = At(scene, "Rings").GetChild(0);
        float lowestClimbInAir = float.MaxValue, highest = 0;
        for (int i = 0; i < 30 * 60; i++)
        {
            rt.RunFrame(Frame);
            Assert.False(crash.ActiveSelf, $"crashed at {bus.Position} after {i * Frame:0.0} s");
            if (plane.Airborne) lowestClimbInAir = MathF.Min(lowestClimbInAir, bus.GetComponent<RigidBody>()!.Velocity.Y);
            highest = MathF.Max(highest, bus.Position.Y);
        }

        Assert.Equal(1f, slider.Value);
        Assert.True(plane.Airborne);
        Assert.True(lowestClimbInAir > -0.1f, $"it sank at {lowestClimbInAir} m/s on the way up");
        Assert.True(bus.Position.Y > firstRing.Position.Y + 30, $"at {bus.Position.Y} m (highest {highest} m)");
        Assert.False(firstRing.ActiveSelf, "the climb did not take the first ring");
        Assert.False(At(scene, "Canvas/CrashedDialog").ActiveSelf);
        Assert.False(At(scene, "Canvas/LevelFailedDialog").ActiveSelf);
        Assert.Equal(1, rt.Clock.TimeScale);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }
}

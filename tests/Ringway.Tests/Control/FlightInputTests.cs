/*
 * Checks how FlightInput turns joystick, tilt, slider and fire button into the move that
 * AeroplaneController receives. A test builds its own Rig, sets the inputs and the plane's present
 * state, runs frames of 0.02 s and then reads Plane.LastMove. Inputs must be set before Step,
 * because the move is worked out while the frame runs and LastMove shows only the latest one.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Vehicles;
using Ringway.Game;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Control;

public class FlightInputTests
{
    sealed class Rig
    {
        public readonly Runtime Rt;
        public readonly SceneObject Bus;
        public readonly AeroplaneController Plane;
        public readonly FlightInput Flight;
        public readonly Slider Slider;

        /// <summary>
        /// The tilt choice is stored before the scene exists. The bus gets its body, plane and
        /// input before it joins the scene, so they are all in place when it does.
        /// </summary>
        public Rig(bool tilt = false)
        {
            Rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
            GameState.Of(Rt).tiltcontrol = tilt;
            var scene = Rt.NewEmptyScene();
            var sliderObj = scene.AddRoot(new SceneObject("Throttle"));
            Slider = sliderObj.AddComponent(new Slider());
            Bus = new SceneObject("Bus") { Position = new Vector3(0, 100, 0) };
            Bus.AddComponent(new RigidBody());
            Plane = Bus.AddComponent(new AeroplaneController());
            Flight = Bus.AddComponent(new FlightInput { ThrotleInput = Slider });
            scene.AddRoot(Bus);
        }

        public void Step() => Rt.RunFrame(0.02f);
    }

    /// <summary>
    /// Roll and pitch are the wanted angle minus the present one, in radians, clamped to -1..1.
    /// Full stick asks for about 53.3 degrees of bank (0.9308) or 40 of pitch (0.6981); banked 20
    /// already, roll is 0.9308 - 0.3491, about 0.582. A slider at s asks for throttle 0.5 + s / 2,
    /// so 0.4 at throttle 0.6 gives 0.7 - 0.6 = 0.1.
    /// </summary>
    [Theory]
    // stick or tilt x and y, current bank and pitch (degrees), current throttle, slider -> roll, pitch, throttle passed on
    [InlineData("stick full right, level", false, 1f, 0f, 0f, 0f, 0.5f, 0f, 0.9308f, 0f, 0f)]
    [InlineData("stick full up", false, 0f, 1f, 0f, 0f, 0.5f, 0f, 0f, 0.6981f, 0f)]
    [InlineData("stick full left and down", false, -1f, -1f, 0f, 0f, 0.5f, 0f, -0.9308f, -0.6981f, 0f)]
    [InlineData("stick centred, banked 30 right", false, 0f, 0f, 30f, 0f, 0.5f, 0f, -0.5236f, 0f, 0f)]
    [InlineData("stick full right, banked 20 right", false, 1f, 0f, 20f, 0f, 0.5f, 0f, 0.5818f, 0f, 0f)]
    [InlineData("stick centred, nose up 70: clamped", false, 0f, 0f, 0f, 70f, 0.5f, 0f, 0f, -1f, 0f)]
    [InlineData("tilt y 0.5: wants 80 up, clamped", true, 0f, 0.5f, 0f, 0f, 0.5f, 0f, 0f, 1f, 0f)]
    [InlineData("tilt x 0.5", true, 0.5f, 0f, 0f, 0f, 0.5f, 0f, 0.6981f, 0f, 0f)]
    [InlineData("tilt x 2: clamped", true, 2f, 0f, 0f, 0f, 0.5f, 0f, 1f, 0f, 0f)]
    [InlineData("slider 0 at full throttle", false, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, -0.5f)]
    [InlineData("slider 0 at half throttle", false, 0f, 0f, 0f, 0f, 0.5f, 0f, 0f, 0f, 0f)]
    [InlineData("slider 1 at half throttle", false, 0f, 0f, 0f, 0f, 0.5f, 1f, 0f, 0f, 0.5f)]
    [InlineData("slider 1 with the engine off", false, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData("slider 0.4 at 0.6", false, 0f, 0f, 0f, 0f, 0.6f, 0.4f, 0f, 0f, 0.1f)]
    public void Stick_tilt_and_slider_ask_for_an_attitude_and_a_throttle_and_the_model_gets_the_clamped_difference(
        string name, bool tilt, float x, float y, float bankDeg, float pitchDeg, float throttleNow, float slider,
        float roll, float pitch, float throttle)
    {
        var r = new Rig(tilt);
        if (tilt) r.Rt.Input.Acceleration = new Vector3(x, y, 0);
        else { r.Rt.Input.SetVirtualAxis("Horizontal", x); r.Rt.Input.SetVirtualAxis("Vertical", y); }
        // The first component is 0.3 in every case and enters none of the expected values: roll
        // and pitch may depend only on the other two.
        r.Bus.Rotation = VehicleMath.RotationOf(new Attitude(0.3f, pitchDeg * MathUtil.Deg2Rad, bankDeg * MathUtil.Deg2Rad));
        r.Plane.Throttle = throttleNow;
        r.Slider.Value = slider;
        r.Step();
        var m = r.Plane.LastMove;
        Assert.True(Math.Abs(m.Roll - roll) < 1e-3f, $"{name}: roll {m.Roll}");
        Assert.True(Math.Abs(m.Pitch - pitch) < 1e-3f, $"{name}: pitch {m.Pitch}");
        Assert.True(Math.Abs(m.Throttle - throttle) < 1e-4f, $"{name}: throttle {m.Throttle}");
        Assert.Equal(0f, m.Yaw);
    }

    [Fact]
    public void The_joystick_falls_back_to_the_input_axes()
    {
        // No virtual axis is set here, so the full-stick results can only come from the plain
        // axes.
        var r = new Rig();
        r.Rt.Input.SetAxis("Horizontal", 1f);
        r.Rt.Input.SetAxis("Vertical", 1f);
        r.Step();
        Assert.True(Math.Abs(r.Plane.LastMove.Roll - 0.9308f) < 1e-3f);
        Assert.True(Math.Abs(r.Plane.LastMove.Pitch - 0.6981f) < 1e-3f);
    }

    [Fact]
    public void Air_brakes_are_on_only_in_steps_in_which_fire1_is_held()
    {
        var r = new Rig();
        var seen = new List<bool>();
        // Two held steps in a row show that the brake follows the button's state and does not
        // toggle on a press.
        foreach (var held in new[] { false, true, true, false })
        {
            r.Rt.Input.SetVirtualButton("Fire1", held);
            r.Step();
            seen.Add(r.Plane.LastMove.AirBrakes);
            Assert.Equal(0f, r.Plane.LastMove.Yaw);
        }
        Assert.Equal(new[] { false, true, true, false }, seen);
    }

    [Fact]
    public void An_unbound_slider_reads_0_with_one_warning()
    {
        var r = new Rig();
        r.Flight.ThrotleInput = null;
        r.Plane.Throttle = 0.5f;
        r.Step();
        r.Step();
        // A slider read as 0 asks for throttle 0.5, which the plane already has, so the difference
        // is near 0. The tolerance is wider than in the table because the first step may already
        // have moved the throttle.
        Assert.True(Math.Abs(r.Plane.LastMove.Throttle) < 0.02f);
        // Two steps ran without a slider, so a count of 1 shows that the warning is not repeated
        // at each step.
        Assert.Equal(1, Enumerable.Range(0, r.Rt.Log.RecentCount).Count(i => r.Rt.Log.Recent(i).Text.Contains("ThrotleInput")));
    }
}

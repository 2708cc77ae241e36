using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Vehicles;
using Ringway.Game;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Control;

public class DriveInputTests
{
    /// <summary>A vehicle whose model does not move it, so that its speed stays as the test sets it.</summary>
    sealed class Rig
    {
        public readonly Runtime Rt;
        public readonly SceneObject Bus;
        public readonly RigidBody Body;
        public readonly CarController Car;
        public readonly DriveInput Drive;

        public Rig(Platform platform = Platform.Desktop, bool tilt = false)
        {
            Rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
            GameState.Of(Rt).tiltcontrol = tilt;
            Rt.Input.Platform = platform;
            var scene = Rt.NewEmptyScene();
            Bus = new SceneObject("Bus");
            Body = Bus.AddComponent(new RigidBody { useGravity = false });
            Car = Bus.AddComponent(new CarController { Enabled = false });
            Drive = Bus.AddComponent(new DriveInput());
            scene.AddRoot(Bus);
        }

        /// <summary>One frame of 0.02 s: one frame step and one physics step.</summary>
        public void Step() => Rt.RunFrame(0.02f);

        public int LogCount(string line) => Enumerable.Range(0, Rt.Log.RecentCount).Count(i => Rt.Log.Recent(i).Text == line);
    }

    [Fact]
    public void The_model_on_the_same_object_is_taken_on_activation_unless_one_is_bound()
    {
        var r = new Rig();
        Assert.Same(r.Car, r.Drive.target);

        var other = new CarController();
        var o = new SceneObject("Other");
        o.AddComponent(new RigidBody());
        o.AddComponent(new CarController());
        var bound = o.AddComponent(new DriveInput { target = other });
        r.Rt.Current!.AddRoot(o);
        Assert.Same(other, bound.target);
    }

    [Theory]
    // speed, forward, reverse -> throttle, brake
    [InlineData(0.05f, 0f, 1f, -1f, 0f)]   // nearly still: reverse backs up
    [InlineData(0.2f, 0f, 1f, 0f, 1f)]     // rolling forwards: reverse brakes
    [InlineData(0.2f, 1f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 1f, 0f, 0f, 1f)]    // rolling backwards: the accelerator brakes
    [InlineData(-0.05f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0.1f, 0.1f, 0f, 0f)]   // the thresholds are strict
    [InlineData(0.1f, 1f, 0f, 1f, 0f)]     // exactly 0.1 is not "moving forwards"
    [InlineData(-0.1f, 1f, 0f, 1f, 0f)]    // nor "rolling backwards"
    [InlineData(-3f, 0f, 1f, -1f, 0f)]     // backing up with reverse held
    [InlineData(-3f, 1f, 1f, -1f, 0f)]     // both pedals while backing up: reverse wins
    [InlineData(0.2f, 0.4f, 0.7f, 0.4f, 0.7f)] // moving forwards: both pedals pass on as they are
    [InlineData(0f, 0.6f, 0.3f, -0.3f, 0f)]    // reverse is tested before forward
    [InlineData(-0.5f, 0.6f, 0f, 0f, 0.6f)]
    [InlineData(0f, 0.6f, 0f, 0.6f, 0f)]
    [InlineData(0f, 0f, 0.11f, -0.11f, 0f)]
    [InlineData(5f, 0f, 0f, 0f, 0f)]       // no pedal: coast
    [InlineData(-5f, 0f, 0f, 0f, 0f)]
    public void Pedals_become_throttle_and_brake_by_speed(float speed, float forward, float reverse, float throttle, float brake)
    {
        var r = new Rig(Platform.Android);
        r.Body.Velocity = r.Bus.Forward * speed;
        r.Drive.forwardInput = forward;
        r.Drive.reverseInput = reverse;
        r.Step();
        Assert.Equal((throttle, brake), (r.Car.ThrottleInput, r.Car.BrakeInput));
    }

    [Theory]
    [InlineData(false, 0.6f, 0.3f, 0.6f, 0.3f)]
    [InlineData(true, 0.6f, 0.3f, -0.3f, 0f)]
    public void Without_the_speed_mapping_control_keys_choose_between_drive_and_reverse(bool control, float forward, float reverse, float throttle, float brake)
    {
        var r = new Rig();
        r.Drive.continuousForwardAndReverse = false;
        r.Body.Velocity = r.Bus.Forward * 3f;
        r.Drive.forwardInput = forward;
        r.Drive.reverseInput = reverse;
        r.Rt.Input.SetKey(Key.LeftControl, control);
        r.Step();
        Assert.Equal((throttle, brake), (r.Car.ThrottleInput, r.Car.BrakeInput));
        r.Rt.Input.SetKey(Key.LeftControl, false);
        r.Rt.Input.SetKey(Key.RightControl, control);
        r.Step();
        Assert.Equal((throttle, brake), (r.Car.ThrottleInput, r.Car.BrakeInput));
    }

    [Fact]
    public void Handbrake_and_steer_are_handed_over_as_they_are()
    {
        var r = new Rig(Platform.Android);
        r.Drive.handbrakeInput = 0.4f;
        r.Drive.steerInput = -1f;
        r.Step();
        Assert.Equal((-1f, 0.4f), (r.Car.SteerInput, r.Car.HandbrakeInput));
    }

    [Fact]
    public void Desktop_buttons_mode_steers_from_the_keyboard_axis_clamped()
    {
        var r = new Rig(Platform.Desktop);
        r.Rt.Input.SetAxis("Horizontal", 0.7f);
        r.Drive.steerInput = -1f; // a steering button: overwritten by the axis
        r.Step();
        Assert.Equal(0.7f, r.Car.SteerInput);

        r.Drive.steerAxis = "Wheel";
        r.Rt.Input.SetAxis("Wheel", 1f);
        r.Step();
        Assert.Equal(1f, r.Car.SteerInput);
    }

    [Fact]
    public void Desktop_buttons_steer_while_the_keyboard_axis_rests_and_letting_go_of_a_key_steers_straight_once()
    {
        var r = new Rig(Platform.Desktop);
        r.Drive.steerInput = 1f; // the right button held, no key
        r.Step();
        Assert.Equal(1f, r.Car.SteerInput);

        r.Rt.Input.SetAxis("Horizontal", -0.4f); // a key: it wins
        r.Step();
        Assert.Equal(-0.4f, r.Car.SteerInput);

        r.Rt.Input.SetAxis("Horizontal", 0f); // the key let go: straight, not the last reading
        r.Step();
        Assert.Equal(0f, r.Car.SteerInput);

        r.Drive.steerInput = -1f; // and the buttons steer again
        r.Step();
        Assert.Equal(-1f, r.Car.SteerInput);
    }

    [Theory]
    [InlineData(Platform.Android)]
    [InlineData(Platform.IPhone)]
    public void Phone_buttons_mode_never_reads_the_axis(Platform platform)
    {
        var r = new Rig(platform);
        r.Rt.Input.SetAxis("Horizontal", 0.7f);
        foreach (var v in new[] { -1f, 0f, 1f })
        {
            r.Drive.steerInput = v;
            r.Step();
            Assert.Equal(v, r.Car.SteerInput);
        }
    }

    [Fact]
    public void Phone_tilt_mode_follows_the_accelerometer_each_frame_unclamped()
    {
        var r = new Rig(Platform.Android, tilt: true);
        r.Rt.Input.Acceleration = new Vector3(1.4f, 0.2f, -0.9f);
        r.Rt.RunFrame(0.005f); // a frame step without a physics step
        Assert.Equal(1.4f, r.Drive.steerInput);
        r.Rt.Input.Acceleration = new Vector3(-0.3f, 0, 0);
        r.Step();
        Assert.Equal(-0.3f, r.Drive.steerInput);
        r.Rt.Input.Acceleration = new Vector3(-1.6f, 0, 0);
        r.Step();
        r.Step(); // the frame step of the last frame came after its physics step
        Assert.Equal(-1.6f, r.Car.SteerInput);
        Assert.Equal(0, r.LogCount("tilt controls"));
    }

    [Fact]
    public void Desktop_tilt_mode_logs_tilt_controls_at_every_physics_step_and_ignores_the_axis()
    {
        var r = new Rig(Platform.Desktop, tilt: true);
        r.Rt.Input.SetAxis("Horizontal", 0.7f);
        r.Drive.steerInput = 0.25f;
        r.Rt.RunFrame(0.02f);
        r.Rt.RunFrame(0.05f); // two steps in this frame
        Assert.Equal(3, r.LogCount("tilt controls"));
        Assert.Equal(0f, r.Car.SteerInput); // the desktop reports no tilt: the frame step read 0
    }

    [Theory]
    [InlineData(null, Key.Return, Key.R)]  // Return unless the scene sets another key
    [InlineData(Key.R, Key.R, Key.Return)]
    public void The_reset_key_asks_for_one_reset_at_the_next_physics_step(Key? bound, Key key, Key other)
    {
        var r = new Rig();
        if (bound is { } b) r.Drive.resetVehicleKey = b;
        r.Bus.Position = new Vector3(3, 4, 5);
        r.Rt.Input.SetKey(other, true);
        r.Step();
        r.Rt.Input.SetKey(other, false);
        Assert.Equal(new Vector3(3, 4, 5), r.Bus.Position); // another key does nothing
        for (int i = 0; i < 2; i++)
        {
            r.Rt.Input.SetKey(key, true);
            r.Rt.RunFrame(0.004f);
            r.Rt.Input.SetKey(key, false);
            r.Rt.RunFrame(0.004f);
        }
        Assert.Equal(new Vector3(3, 4, 5), r.Bus.Position); // no physics step yet
        r.Rt.RunFrame(0.006f);
        Assert.Equal(new Vector3(3, 0, 5), r.Bus.Position);

        r.Bus.Position = new Vector3(3, 4, 5);
        r.Step();
        Assert.Equal(new Vector3(3, 4, 5), r.Bus.Position); // the request was used up
    }

    [Fact]
    public void Without_a_model_nothing_is_read_or_written()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        GameState.Of(rt).tiltcontrol = true;
        var scene = rt.NewEmptyScene();
        var o = new SceneObject("Walker");
        var d = o.AddComponent(new DriveInput { steerInput = 0.5f });
        scene.AddRoot(o);
        rt.Input.Acceleration = new Vector3(1, 0, 0);
        rt.RunFrame(0.02f);
        Assert.Equal(0.5f, d.steerInput);
        Assert.Equal(0, rt.Log.RecentCount);
    }
}

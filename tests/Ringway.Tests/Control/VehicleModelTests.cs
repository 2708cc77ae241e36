using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Vehicles;
using Xunit;

namespace Ringway.Tests.Control;

/// <summary>The bus driven and flown through its input scripts, over many physics steps.</summary>
public class VehicleModelTests
{
    [Fact]
    public void Accelerates_to_a_bus_like_top_speed_and_no_further()
    {
        var sim = new BusSim();
        sim.Drive.forwardInput = 1;
        sim.Run(10);
        Assert.InRange(sim.Speed, 17f, 24.5f);
        Assert.True(sim.Bus.Position.Z < -100, "drove forwards (−Z)");
        float max = 0;
        sim.Run(50, () => max = MathF.Max(max, sim.Speed));
        Assert.InRange(max, 23f, 25.01f);
        Assert.Equal(0f, sim.Height, 3);
        Assert.Equal(0f, sim.HeadingDeg, 2);
    }

    [Fact]
    public void Brakes_firmly_and_coasts_slowly_but_both_come_to_a_stop_without_rolling_back()
    {
        var braking = new BusSim();
        braking.Body.Velocity = braking.Bus.Forward * 20;
        braking.Drive.reverseInput = 1; // reverse pedal while moving forwards: brake
        float tBrake = braking.RunUntil(() => braking.Speed < 0.1f, 10);
        Assert.InRange(tBrake, 1f, 2.5f);

        var coasting = new BusSim();
        coasting.Body.Velocity = coasting.Bus.Forward * 20;
        float tCoast = coasting.RunUntil(() => coasting.Speed <= 0f, 40);
        Assert.InRange(tCoast, 8f, 30f);
        coasting.Run(3);
        Assert.Equal(0f, coasting.Speed);
        Assert.Equal(Vector3.Zero, coasting.Body.Velocity);
    }

    /// <summary>The brake pedal stops the bus in either direction and holds it, even with a pedal of the gear held.</summary>
    [Theory]
    [InlineData(20f, 0f, 0f)]
    [InlineData(20f, 1f, 0f)]   // accelerator and brake together: the brake wins
    [InlineData(-6f, 0f, 0f)]   // backing up
    [InlineData(-6f, 0f, 1f)]   // still on the reverse pedal
    public void The_brake_pedal_stops_the_bus_and_holds_it(float speed, float forward, float reverse)
    {
        var f = new ControlFixture(); // only for the handler: the brake reaches the driven bus's input
        f.Gc.BreakButtonPressed();
        Assert.Equal(1f, f.Drive.brakeInput);

        var sim = new BusSim();
        sim.Body.Velocity = sim.Bus.Forward * speed;
        sim.Drive.forwardInput = forward;
        sim.Drive.reverseInput = reverse;
        sim.Drive.brakeInput = 1;
        float t = sim.RunUntil(() => MathF.Abs(sim.Speed) < 0.05f, 5);
        Assert.InRange(t, 0.2f, 2.5f); // 12 m/s² of brake, less what the accelerator gives
        sim.Run(3);
        Assert.InRange(sim.Speed, -0.05f, 0.05f);
    }

    [Fact]
    public void Reverse_pedal_brakes_then_backs_up_slowly()
    {
        var sim = new BusSim();
        sim.Body.Velocity = sim.Bus.Forward * 5;
        sim.Drive.reverseInput = 1;
        sim.Run(8);
        Assert.InRange(sim.Speed, -8.01f, -5f);
        Assert.True(sim.Bus.Position.Z > 0, "ended up behind the start");
    }

    static float TurnRadius(float speed)
    {
        var sim = new BusSim();
        sim.Body.Velocity = sim.Bus.Forward * speed;
        sim.Car.rollingDeceleration = 0; sim.Car.dragCoefficient = 0; // hold the speed
        sim.Drive.steerInput = 1;
        sim.Run(1);
        float yawRate = MathF.Abs(sim.Body.AngularVelocity.Y);
        return speed / yawRate;
    }

    [Fact]
    public void Steers_right_on_a_right_input_and_turns_tighter_at_low_speed()
    {
        var sim = new BusSim();
        sim.Drive.forwardInput = 1;
        sim.Drive.steerInput = 1;
        sim.Run(3);
        Assert.True(sim.HeadingDeg < -5, $"heading {sim.HeadingDeg}"); // right turn: heading falls
        Assert.True(sim.Bus.Position.X > 0.5f);

        float slow = TurnRadius(4), fast = TurnRadius(22);
        Assert.True(slow < 12, $"slow radius {slow}");
        Assert.True(fast > 2.5f * slow, $"fast radius {fast}");

        var still = new BusSim();
        still.Drive.steerInput = -1;
        still.Run(1);
        Assert.Equal(0f, still.HeadingDeg, 3); // a bus standing still does not turn
    }

    [Fact]
    public void Reset_puts_a_tipped_airborne_bus_upright_and_still_on_the_road_with_its_heading()
    {
        var sim = new BusSim(new Vector3(4, 6, -9));
        sim.Bus.Rotation = VehicleMath.RotationOf(new Attitude(1f, 0.4f, -0.7f));
        sim.Body.Velocity = new Vector3(3, -2, 1);
        sim.Car.Reset();
        Assert.Equal(new Vector3(4, 0, -9), sim.Bus.Position);
        var a = VehicleMath.AttitudeOf(sim.Bus.Rotation);
        Assert.Equal(1f, a.Heading, 4);
        Assert.Equal(0f, a.Pitch, 4);
        Assert.Equal(0f, a.Bank, 4);
        Assert.Equal(Vector3.Zero, sim.Body.Velocity);
        sim.Run(2);
        Assert.Equal(new Vector3(4, 0, -9), sim.Bus.Position);
    }

    /// <summary>The boarding freeze makes the bus kinematic while the player may still hold a pedal or the
    /// throttle: neither model moves it then, and released it picks up from a standstill.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_bus_stays_put_with_the_pedal_held_and_starts_from_rest_when_released(bool takeOffRun)
    {
        var sim = new BusSim();
        sim.Drive.forwardInput = 1;
        if (takeOffRun) sim.Slider.Value = 1;
        sim.Run(2);
        Assert.True(sim.Speed > 5f, $"speed {sim.Speed}");
        Assert.Equal(takeOffRun, sim.Plane.InControl);

        sim.Body.IsKinematic = true;
        var (at, facing, engine) = (sim.Bus.Position, sim.Bus.Rotation, sim.Plane.Throttle);
        if (takeOffRun) sim.Slider.Value = 0; // the engine setting is not wound down meanwhile either
        sim.Run(3);
        Assert.Equal(at, sim.Bus.Position);
        Assert.Equal(facing, sim.Bus.Rotation);
        Assert.Equal(Vector3.Zero, sim.Body.Velocity);
        Assert.Equal(0f, sim.Speed);
        Assert.Equal(engine, sim.Plane.Throttle);
        if (takeOffRun) sim.Slider.Value = 1;

        sim.Body.IsKinematic = false;
        sim.Frame();
        Assert.InRange(sim.Speed, 0f, 0.5f);
        sim.Run(1);
        Assert.InRange(sim.Speed, 1f, 12f);
    }

    [Fact]
    public void With_the_slider_at_0_the_bus_stands_still_and_drives_as_a_bus()
    {
        var sim = new BusSim();
        sim.Run(10);
        Assert.Equal(Vector3.Zero, sim.Bus.Position);
        Assert.InRange(sim.Plane.Throttle, 0.45f, 0.55f); // idling
        Assert.False(sim.Plane.InControl);

        sim.Drive.forwardInput = 1;
        sim.Run(10);
        Assert.InRange(sim.Speed, 17f, 25f);
        Assert.Equal(0f, sim.Height, 3); // no take-off below the engine's take-off setting
    }

    [Fact]
    public void Full_throttle_takes_off_past_the_take_off_speed_and_the_stick_climbs()
    {
        var sim = new BusSim();
        sim.Slider.Value = 1;
        float liftOff = sim.RunUntil(() => sim.Plane.Airborne, 20);
        Assert.InRange(liftOff, 3f, 12f);
        Assert.InRange(sim.Speed, 19f, 30f);

        // stick centred: it climbs away by itself with a level nose (it used to skim the road at 0.3 m for good)
        Assert.True(sim.Plane.ClimbingOut);
        sim.Run(3);
        Assert.InRange(sim.Height, 8f, 20f);
        Assert.InRange(sim.Plane.PitchAngle, -0.01f, 0.01f);

        sim.Stick(0, 1); // nose up
        float tClimb = sim.RunUntil(() => sim.Height > 40, 30);
        Assert.False(float.IsNaN(tClimb), $"height {sim.Height}");
        Assert.True(sim.Plane.PitchAngle > 0.3f);
        Assert.True(sim.Speed > 19f, $"speed {sim.Speed}"); // full throttle keeps the climb flying
    }

    /// <summary>
    /// W is both the accelerator and stick up: held from a standstill on a solid road with the lift at the top,
    /// the nose comes up on the take-off run only as far as the tail clears the road, so the bus reaches its
    /// take-off speed and climbs away (it used to drag its tail below the take-off speed for good).
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void On_a_solid_road_the_lift_takes_off_whatever_the_stick_holds(float stick, bool pedal)
    {
        var sim = new BusSim();
        sim.Rt.Current!.AddRoot(new SceneObject("Road")).AddComponent(new BoxCollider { size = new Vector3(400, 1, 4000), center = new Vector3(0, -0.5f, 0) });
        sim.Slider.Value = 1;
        sim.Stick(0, stick);
        if (pedal) sim.Drive.forwardInput = 1;
        float lowestTail = float.MaxValue;
        float liftOff = sim.RunUntil(() =>
        {
            // the tail end of the body's underside (0.5 m up, 5.5 m behind the origin)
            var tail = Vector3.Transform(new Vector3(0, 0.5f, 5.5f), sim.Bus.Rotation) + sim.Bus.Position;
            lowestTail = MathF.Min(lowestTail, tail.Y);
            return sim.Plane.Airborne;
        }, 15);
        Assert.InRange(liftOff, 3f, 12f);
        Assert.True(lowestTail > -0.02f, $"the tail reached {lowestTail} m");
        if (stick > 0)
        {
            float climb = sim.RunUntil(() => sim.Height > 30, 15);
            Assert.False(float.IsNaN(climb), $"height {sim.Height}, speed {sim.Speed}");
        }
    }

    [Fact]
    public void The_lift_alone_climbs_away_to_the_climb_out_height_and_levels_off_there()
    {
        var sim = new BusSim();
        sim.Slider.Value = 1;
        float top = sim.Plane.climbOutHeight;
        float vyAtHalf = float.NaN;
        float reached = sim.RunUntil(() =>
        {
            if (float.IsNaN(vyAtHalf) && sim.Height > top / 2) vyAtHalf = sim.Body.Velocity.Y;
            return sim.Height > top - 0.5f;
        }, 60);
        Assert.False(float.IsNaN(reached), $"height {sim.Height}");
        Assert.InRange(vyAtHalf, sim.Plane.climbOutRate - 0.5f, sim.Plane.climbOutRate + 0.5f);
        Assert.True(sim.Speed > 30, $"speed {sim.Speed}"); // the climb costs a little speed, not the flight
        sim.Run(10);
        Assert.InRange(sim.Height, top - 0.5f, top + 0.1f); // level there, never past it
        Assert.False(sim.Plane.ClimbingOut);
        Assert.InRange(sim.Plane.PitchAngle, -0.01f, 0.01f);
    }

    /// <summary>
    /// The pilot who takes the bus down ends the climb-out for good: the climb fades within two seconds and does
    /// not come back when the stick is centred or the LIFT raised again; only the next take-off climbs out again.
    /// </summary>
    [Theory]
    [InlineData("the nose put down")]
    [InlineData("the lift down to idle")]
    public void Taking_the_bus_down_ends_the_climb_out_until_the_next_take_off(string what)
    {
        var sim = new BusSim();
        sim.Slider.Value = 1;
        Assert.False(float.IsNaN(sim.RunUntil(() => sim.Height > 15, 20)), what);
        Assert.True(sim.Plane.ClimbingOut);
        if (what == "the nose put down") sim.Stick(0, -0.4f); else sim.Slider.Value = 0;
        sim.Run(3); // the engine setting follows the LIFT down to idle in about 2.3 s
        Assert.False(sim.Plane.ClimbingOut, what);
        sim.Stick(0, 0);
        sim.Slider.Value = 1;
        sim.Run(3);
        float h = sim.Height;
        sim.Run(5);
        Assert.False(sim.Plane.ClimbingOut, what);
        Assert.InRange(sim.Height, h - 1.5f, h + 0.5f); // level flight, no climb of its own
    }

    [Fact]
    public void A_bus_put_in_the_air_or_leaving_the_road_at_idle_does_not_climb_out()
    {
        var air = Flying(1f, 35f);
        air.Bus.Position = new Vector3(0, 20, 0);
        air.Run(3);
        Assert.False(air.Plane.ClimbingOut);
        Assert.InRange(air.Height, 19f, 20.5f);

        var sim = new BusSim();
        sim.Body.Velocity = sim.Bus.Forward * 30;
        sim.Bus.Position = new Vector3(0, 0.5f, 0); // off the road, engine idling
        sim.Frame();
        Assert.True(sim.Plane.Airborne);
        Assert.False(sim.Plane.ClimbingOut);
    }

    /// <summary>A bus flying level at 60 m with the given slider setting.</summary>
    static BusSim Flying(float slider = 1f, float speed = 30f)
    {
        var sim = new BusSim(new Vector3(0, 60, 0));
        sim.Plane.Throttle = slider * 0.5f + 0.5f;
        sim.Slider.Value = slider;
        sim.Body.Velocity = sim.Bus.Forward * speed;
        sim.Frame();
        Assert.True(sim.Plane.Airborne);
        return sim;
    }

    [Fact]
    public void Stick_centred_holds_the_height()
    {
        var sim = Flying(0.6f);
        sim.Run(10);
        Assert.InRange(sim.Height, 59f, 61f);
        Assert.InRange(sim.Speed, 20f, 45f);
    }

    [Fact]
    public void Stick_right_banks_and_turns_right_and_centring_levels_out()
    {
        var sim = Flying();
        sim.Stick(1, 0);
        sim.Run(2);
        Assert.InRange(sim.Plane.RollAngle, 0.7f, 0.95f); // toward the wanted 53 degrees
        sim.Run(3);
        Assert.True(sim.HeadingDeg < -30, $"heading {sim.HeadingDeg}");
        Assert.True(sim.Bus.Position.X > 10);

        sim.Stick(0, 0);
        sim.Run(3);
        Assert.InRange(sim.Plane.RollAngle, -0.05f, 0.05f);
        float h = sim.HeadingDeg;
        sim.Run(2);
        Assert.Equal(h, sim.HeadingDeg, 0);
        Assert.InRange(sim.Height, 50f, 70f);
    }

    [Fact]
    public void Stick_down_dives_and_gains_speed()
    {
        var sim = Flying(0.5f, 25f);
        sim.Stick(0, -1);
        sim.Run(3);
        Assert.True(sim.Plane.PitchAngle < -0.4f);
        Assert.True(sim.Height < 40, $"height {sim.Height}");
        Assert.True(sim.Speed > 26, $"speed {sim.Speed}");
    }

    [Fact]
    public void Air_brakes_slow_the_bus_faster_than_idling()
    {
        var idle = Flying(0f);
        idle.Run(1.5f);
        var braked = Flying(0f);
        braked.Rt.Input.SetVirtualButton("Fire1", true);
        braked.Run(1.5f);
        Assert.True(braked.Speed < idle.Speed - 5, $"braked {braked.Speed}, idle {idle.Speed}");
    }

    [Fact]
    public void Slowed_down_it_sinks_lands_and_rolls_to_a_stop_on_the_road()
    {
        var sim = Flying(0f, 25f);
        float fastestSink = 0, touchdownSink = 0;
        float landed = sim.RunUntil(() =>
        {
            fastestSink = MathF.Min(fastestSink, sim.Body.Velocity.Y);
            if (sim.Height < 1) touchdownSink = MathF.Min(touchdownSink, sim.Body.Velocity.Y);
            return !sim.Plane.Airborne;
        }, 60);
        Assert.False(float.IsNaN(landed), $"height {sim.Height}");
        Assert.InRange(fastestSink, -8.2f, -3f); // it comes down, but not like a stone
        Assert.InRange(touchdownSink, -2.6f, 0f); // and touches down softly
        Assert.Equal(0f, sim.Height, 1);
        sim.Run(30);
        Assert.False(sim.Plane.InControl);
        Assert.Equal(0f, sim.Speed, 2);
        Assert.Equal(0f, sim.Height, 2);
        Assert.InRange(sim.Plane.PitchAngle, -0.01f, 0.01f);

        sim.Drive.forwardInput = 1; // and drives off again as a bus
        sim.Run(3);
        Assert.True(sim.Speed > 5);
    }

    [Fact]
    public void Models_take_hostile_inputs_in_their_stride()
    {
        var sim = new BusSim();
        sim.Car.SteerInput = float.NaN;
        sim.Plane.Move(float.NaN, 5, -5, float.PositiveInfinity, true);
        sim.Drive.forwardInput = 7;
        sim.Drive.steerInput = 3;
        sim.Run(5);
        Assert.True(float.IsFinite(sim.Bus.Position.X) && float.IsFinite(sim.Bus.Position.Z));
        Assert.InRange(sim.Speed, 0f, 25.01f);
        Assert.InRange(sim.Plane.Throttle, 0f, 1f);
    }

    [Fact]
    public void A_building_stops_the_bus_at_its_face_and_the_bus_backs_away_from_it()
    {
        var sim = new BusSim();
        var scene = sim.Rt.Current!;
        scene.AddRoot(new SceneObject("Road")).AddComponent(new BoxCollider { size = new Vector3(400, 1, 400), center = new Vector3(0, -0.5f, 0) });
        var wall = scene.AddRoot(new SceneObject("Building") { Position = new Vector3(0, 5, -60), Tag = "building" });
        wall.AddComponent(new BoxCollider { size = new Vector3(40, 10, 2) });
        sim.Drive.forwardInput = 1;
        sim.Run(10);
        Assert.InRange(sim.Bus.Position.Z, -54f, -52f); // the nose (5.6 m ahead) at the wall's face (z = -59)
        Assert.InRange(sim.Height, -0.05f, 0.05f);
        Assert.True(sim.Speed < 0.5f);

        sim.Drive.forwardInput = 0;
        sim.Drive.reverseInput = 1;
        sim.Run(3);
        Assert.True(sim.Bus.Position.Z > -45, sim.Bus.Position.ToString());
    }
}

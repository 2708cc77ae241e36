/*
 * Checks the speedometer and the turning wheels in small scenes built by hand, without the game's
 * content. Each test sets a velocity or a mounting angle, runs frames and compares the resulting
 * rotation with one worked out separately. Both include a time scale of 0, because these scripts
 * go on working while the game is paused.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Control;

public class GaugeTests
{
    /// <summary>
    /// The text is cut to whole numbers, not rounded: 10.9 km/h still reads "10". The speed is the
    /// length of the whole velocity, so (3, 0, 4) is 5 m/s and reads "18".
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, "0")]
    [InlineData(0f, 0f, -27.78f, "100")]         // 100.008 km/h
    [InlineData(10.1f / 3.6f, 0f, 0f, "10")]
    [InlineData(10.9f / 3.6f, 0f, 0f, "10")]
    [InlineData(0f, 0f, 5f, "18")]               // backing up counts
    [InlineData(0f, -10f, 0f, "36")]             // and so does falling
    [InlineData(3f, 0f, 4f, "18")]               // sliding: the length of the velocity
    [InlineData(0f, 0f, -111.11f, "399")]        // past a full turn of the needle
    public void Speedometer_shows_whole_km_h_and_turns_the_needle_one_degree_per_km_h(float vx, float vy, float vz, string text)
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var needle = scene.AddRoot(new SceneObject("needle")).AddComponent(new Image());
        var label = scene.AddRoot(new SceneObject("speed")).AddComponent(new TextLabel());
        var bus = new SceneObject("Bus");
        var body = bus.AddComponent(new RigidBody());
        bus.AddComponent(new SpeedoMeterWorking { needleSprite = needle, sppedText = label });
        scene.AddRoot(bus);
        body.Velocity = new Vector3(vx, vy, vz);
        rt.Clock.TimeScale = 0; // nothing moves the body; the gauge works while paused too
        rt.RunFrame(1 / 60f);

        float kph = new Vector3(vx, vy, vz).Length() * 3.6f;
        Assert.Equal(text, label.Text);
        // The needle turns by a negative angle about z. At 111.11 m/s that is -399.996 degrees,
        // which the Euler check below expects as about 320.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -kph * MathUtil.Deg2Rad);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, needle.Owner.LocalRotation)) > 0.99999f);
        var e = needle.Owner.LocalEulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Y, 3);
        Assert.Equal(MathUtil.Wrap360(-kph), e.Z, 1);
    }

    /// <summary>
    /// The first two rows both come to 50 degrees a frame (3000 / 60 and 1500 / 30), so the turn
    /// depends on the number of frames and not on their length.
    /// </summary>
    [Theory]
    [InlineData(60, 1 / 60f, 1f, 3000f)]
    [InlineData(30, 1 / 30f, 1f, 1500f)]
    [InlineData(60, 1 / 60f, 0f, 3000f)] // paused: the wheels go on turning
    public void Wheels_turn_their_speed_in_degrees_every_frame_about_their_own_x_axis(int frames, float dt, float timeScale, float degrees)
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var bus = scene.AddRoot(new SceneObject("Bus"));
        bus.EulerAngles = new Vector3(0, 30, 0);
        var wheel = new SceneObject("wheel");
        wheel.AddComponent(new rotateTyres());
        bus.SetParent(null);
        scene.AddRoot(wheel);
        wheel.SetParent(bus, keepWorldPose: false);
        var mounted = MathUtil.FromEuler(new Vector3(0, 90, 20)); // a wheel fitted turned, so its own x is not the bus's
        // Set after the parenting, so this is the wheel's rotation relative to the turned bus.
        wheel.LocalRotation = mounted;
        rt.Clock.TimeScale = timeScale;
        for (int i = 0; i < frames; i++) rt.RunFrame(dt);
        // The spin is the right-hand factor, so it acts first and turns about the wheel's own x
        // axis. With the factors swapped it would turn about the parent's. 3000 degrees is eight
        // full turns and 120 degrees more, so a wheel that stood still would fail.
        var expected = mounted * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, wheel.LocalRotation)) > 0.9999f, wheel.LocalEulerAngles.ToString());
    }
}

/*
 * Checks how far two spinning scripts turn an object about its own z axis, one by game time and
 * one by frame. Spin puts the script on an object in an otherwise empty scene, the test sets the
 * clock and runs frames, and TurnedAboutOwnZ measures the turn against the start that Spin
 * returned. As that start is yawed and pitched, a turn about a world axis would not pass for one
 * about the object's own.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Level;

public class SpinnerTests
{
    /// <summary>Degrees turned about the object's own z axis from a start that is already yawed and pitched.</summary>
    static float TurnedAboutOwnZ(SceneObject o, Quaternion start)
    {
        var delta = Quaternion.Inverse(start) * o.LocalRotation; // in the object's own axes
        float angle = 2 * MathF.Atan2(new Vector3(delta.X, delta.Y, delta.Z).Length(), delta.W) * MathUtil.Rad2Deg;
        // The angle comes from the whole vector part, so a tilt about x or y would count as a turn
        // if it were not ruled out here.
        Assert.True(MathF.Abs(delta.X) < 1e-4f && MathF.Abs(delta.Y) < 1e-4f, "turned about another axis");
        return MathF.Sign(delta.Z * delta.W) * angle;
    }

    static (Runtime rt, SceneObject o, Quaternion start) Spin(Script spinner)
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var start = MathUtil.FromEuler(new Vector3(30, 90, 0));
        var o = new SceneObject("StarRing") { LocalRotation = start };
        o.AddComponent(spinner);
        scene.AddRoot(o);
        return (rt, o, start);
    }

    [Theory]
    [InlineData(60, 1 / 60f, 1f, 20f)]     // 20 degrees per second of game time
    [InlineData(30, 1 / 30f, 1f, 20f)]     // whatever the frame rate
    [InlineData(60, 1 / 60f, 0.5f, 10f)]
    [InlineData(60, 1 / 60f, 0f, 0f)]      // frozen
    public void A_starRotation_turns_at_its_speed_per_second_of_game_time(int frames, float dt, float timeScale, float degrees)
    {
        var (rt, o, start) = Spin(new starRotation());
        rt.Clock.TimeScale = timeScale;
        for (int i = 0; i < frames; i++) rt.RunFrame(dt);
        Assert.Equal(degrees, TurnedAboutOwnZ(o, start), 2);
    }

    [Theory]
    [InlineData(10, 1 / 60f, 1f, 20f)]     // 2 degrees per frame
    [InlineData(10, 1 / 30f, 1f, 20f)]     // per frame, not per second: slower frames turn it less per second
    [InlineData(10, 1 / 60f, 0f, 0f)]      // frozen
    public void RotateCoin_turns_by_its_value_per_frame_scaled_by_the_game_time_scale(int frames, float dt, float timeScale, float degrees)
    {
        var (rt, o, start) = Spin(new RotateCoin { rotationvalue = 2 });
        rt.Clock.TimeScale = timeScale;
        for (int i = 0; i < frames; i++) rt.RunFrame(dt);
        Assert.Equal(degrees, TurnedAboutOwnZ(o, start), 2);
    }

    sealed class Covering : IGameCover
    {
        public bool CoversGame => true;
    }

    /// <summary>
    /// Each read builds new scripts, so none is carried over from another test's scene.
    /// </summary>
    public static TheoryData<Script> BothSpinners() => new() { new starRotation(), new RotateCoin { rotationvalue = 2 } };

    /// <summary>
    /// Uncovered, 30 frames would turn the starRotation by 10 degrees and the RotateCoin by 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(BothSpinners))]
    public void Both_spinners_stand_still_under_a_full_screen_ad_at_time_scale_1(Script spinner)
    {
        var (rt, o, start) = Spin(spinner);
        rt.AddCover(new Covering());
        for (int i = 0; i < 30; i++) rt.RunFrame(1 / 60f);
        // Shows that the cover held the spinner, not a time scale of 0.
        Assert.Equal(1f, rt.Clock.TimeScale);
        Assert.Equal(0f, TurnedAboutOwnZ(o, start), 2);
    }
}

using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>
/// The result the level complete and level failed dialogs of the shipped gameplay scene show: rings taken
/// (against the target in Career), the time used and the cash earned in the level, for each way a level ends.
/// </summary>
public class LevelResultTests
{
    const float Frame = 1 / 60f;

    public enum Ending
    {
        /// <summary>The ring target reached.</summary>
        Complete,
        /// <summary>The clock ran out; the level fails 1.2 s later.</summary>
        TimeOut,
        /// <summary>A tower flown into; the level fails 2.3 s later.</summary>
        FlownIntoATower,
        /// <summary>Crashed on the road, the crashed dialog left open a while, then GIVE UP.</summary>
        CrashedAndGaveUp,
    }

    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);

    static string Text(Scene scene, string path) => At(scene, path).GetComponent<TextLabel>()!.Text;

    /// <param name="seconds">Seconds of play (of the running clock in Career, after the choice of controls) before the rings are taken.</param>
    /// <param name="earned">Cash the level pays on the way (as a boarding passenger pays it into the store).</param>
    [Theory]
    [InlineData(Ending.Complete, 0, 1, 42, 5, 1000, "LevelCompleteDialog", "5 / 5", "0:42.20", "$1000")]
    // level 2's clock (1 : 25) runs out after 82 s, and the level fails 1.2 s later: 83 s used, not the 85 s the limit reads
    [InlineData(Ending.TimeOut, 0, 2, 10, 2, 500, "LevelFailedDialog", "2 / 8", "1:23", "$500")]
    // 20 s, three rings, the 40 m to the tower at 30 m/s and the 2.3 s before the failure
    [InlineData(Ending.FlownIntoATower, 0, 1, 20, 3, 0, "LevelFailedDialog", "3 / 5", "0:23", "$0")]
    // the 30 s the crashed dialog stood open (the game frozen) are not time used
    [InlineData(Ending.CrashedAndGaveUp, 0, 3, 75, 1, 1500, "LevelFailedDialog", "1 / 13", "1:15", "$1500")]
    // Free: no target, and the time is the flight's, from the start (no clock runs); a completed run's time reads to the hundredth
    [InlineData(Ending.Complete, 1, 3, 70, 55, 500, "LevelCompleteDialog", "55", "1:12.72", "$500")]
    public void The_dialog_that_ends_the_level_shows_the_rings_taken_the_time_used_and_the_cash_earned(
        Ending ending, int mode, int level, int seconds, int rings, int earned, string dialog, string shownRings, string shownTime, string shownCash)
    {
        // a player who has seen the controls hint, so that the clock runs from the choice of controls; the time-out
        // is a first flight, whose clock waits for the hint: the time used waits with it
        var (rt, scene, log) = GameplaySceneTests.Load(level, mode, ending == Ending.TimeOut ? null : s => s.SetInt(StoreKeys.hintShown, 1));
        int startCash = rt.Store.GetInt(StoreKeys.cash);
        Assert.Equal(2500, startCash);
        if (mode == 0)
        {
            // the objective read for 5 s: the clock has not started, and neither has the time used
            Run(rt, 5 * 60);
            StartLevel(scene);
        }
        var result = At(scene, "Canvas/" + dialog + "/Result");
        // what the scene shows before the dialog opens is no result: the dialog must write every figure
        foreach (var part in new[] { "Rings", "Time", "Cash" })
            result.FindChild(part)!.FindChild("Value")!.GetComponent<TextLabel>()!.Text = "-";

        Run(rt, seconds * 60);
        rt.Store.SetInt(StoreKeys.cash, rt.Store.GetInt(StoreKeys.cash) + earned);
        var bus = At(scene, "VehicleManager/Bus");
        var (home, facing) = (bus.Position, bus.Rotation);
        var all = At(scene, "Rings").Children.ToList();
        for (int i = 0; i < rings; i++)
        {
            bus.Position = all[i].Position;
            Run(rt, 3);
        }
        if (ending != Ending.Complete)
        {
            // back on the road where the level began, standing
            bus.Position = home;
            bus.Rotation = facing;
            bus.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
            bus.GetComponent<RigidBody>()!.AngularVelocity = Vector3.Zero;
            Run(rt, 1);
        }
        switch (ending)
        {
            case Ending.TimeOut:
                RunUntil(rt, () => At(scene, "Canvas/LevelFailedDialog").ActiveSelf, 100 * 60);
                Assert.Contains(log, e => e.Text == "level Fail");
                break;
            case Ending.FlownIntoATower:
            {
                var tower = scene.Find("Tower1")!;
                bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                bus.Position = new Vector3(tower.Position.X + 8 + 40, 20, tower.Position.Z);
                bus.GetComponent<RigidBody>()!.Velocity = new Vector3(-30, 0, 0);
                At(scene, "Canvas/Controls/Throttle").GetComponent<Slider>()!.Value = 1;
                RunUntil(rt, () => At(scene, "Canvas/LevelFailedDialog").ActiveSelf, 10 * 60);
                Assert.True(At(scene, "VehicleManager/Bus/CrashEffect").ActiveSelf);
                break;
            }
            case Ending.CrashedAndGaveUp:
                // what the parking detector does when the bus drives into a building on the road
                At(scene, "GameComplete").GetComponent<GameCompleteScript>()!.Crashed();
                Run(rt, 30 * 60);
                At(scene, "Canvas/CrashedDialog/GiveUp").GetComponent<Button>()!.Press();
                Run(rt, 1);
                break;
        }

        Assert.True(At(scene, "Canvas/" + dialog).ActiveSelf, dialog + " did not open");
        Assert.Equal(0, rt.Clock.TimeScale);
        Assert.Equal(shownRings, Text(scene, "Canvas/" + dialog + "/Result/Rings/Value"));
        Assert.Equal(shownTime, Text(scene, "Canvas/" + dialog + "/Result/Time/Value"));
        Assert.Equal(shownCash, Text(scene, "Canvas/" + dialog + "/Result/Cash/Value"));
        // the result is only shown: the store keeps the cash as the level paid it
        Assert.Equal(startCash + earned, rt.Store.GetInt(StoreKeys.cash));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error || e.Text.StartsWith("LevelResult", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_dialog_that_ends_a_level_has_its_result_and_the_crashed_dialog_has_none()
    {
        var (_, scene, _) = GameplaySceneTests.Load(1);
        var tally = At(scene, "LevelTally").GetComponent<LevelTally>()!;
        Assert.Same(At(scene, "VehicleManager/Bus").GetComponent<AirCraftWorking>(), tally.rings);
        foreach (var dialog in new[] { "LevelCompleteDialog", "LevelFailedDialog" })
        {
            var result = At(scene, $"Canvas/{dialog}/Result").GetComponent<LevelResult>()!;
            Assert.Same(tally, result.tally);
            Assert.Same(At(scene, $"Canvas/{dialog}/Result/Rings/Value").GetComponent<TextLabel>(), result.ringstext);
            Assert.Same(At(scene, $"Canvas/{dialog}/Result/Time/Value").GetComponent<TextLabel>(), result.timetext);
            Assert.Same(At(scene, $"Canvas/{dialog}/Result/Cash/Value").GetComponent<TextLabel>(), result.cashtext);
        }
        Assert.Null(At(scene, "Canvas/CrashedDialog").FindChild("Result"));
    }

    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(9.5f, "0:09")]
    [InlineData(59.99f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(83.2f, "1:23")]
    [InlineData(605f, "10:05")]
    [InlineData(-0.5f, "0:00")]
    public void Time_used_reads_as_minutes_and_two_digit_seconds(float seconds, string shown) =>
        Assert.Equal(shown, LevelResult.Clock(seconds));

    static void StartLevel(Scene scene)
    {
        At(scene, "Canvas/ObjectiveDialog/Ok").GetComponent<Button>()!.Press();
        At(scene, "Canvas/Controls/ControlDialog/Panel/Buttons").GetComponent<Button>()!.Press();
    }

    static void Run(Runtime rt, int frames)
    {
        for (int i = 0; i < frames; i++) rt.RunFrame(Frame);
    }

    static void RunUntil(Runtime rt, Func<bool> done, int most)
    {
        for (int i = 0; i < most && !done(); i++) rt.RunFrame(Frame);
        Assert.True(done(), $"not over after {most} frames");
    }
}

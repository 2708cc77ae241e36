using Xunit;

namespace Ringway.Tests.Control;

/// <summary>The bus at a parking pace, through its drive input as the pedals work it: what a tap of the pedal,
/// a hold and a brake do from a standstill.</summary>
public class ParkingPaceTests
{
    /// <summary>From a standstill, the pedal (the accelerator in drive, or in reverse) held for the given time and
    /// let go: the metres the bus moves until it stands again, how long it rolls on once let go, and whether it
    /// ever rolled the other way.</summary>
    static (float Metres, float RollsOn, bool Back) Press(bool reverse, float seconds)
    {
        var sim = new BusSim();
        if (reverse) sim.Drive.reverseInput = 1; else sim.Drive.forwardInput = 1;
        bool back = false;
        sim.Run(seconds, () => back |= reverse ? sim.Speed > 0.001f : sim.Speed < -0.001f);
        sim.Drive.forwardInput = sim.Drive.reverseInput = 0;
        float rolls = sim.RunUntil(() => { back |= reverse ? sim.Speed > 0.001f : sim.Speed < -0.001f; return sim.Speed == 0; }, 20);
        return (MathF.Abs(sim.Bus.Position.Z), rolls, back);
    }

    [Theory]
    [InlineData(false, 0.1f, 0.25f, 0.6f)]     // a quick tap of a key or the GO button
    [InlineData(false, 0.15f, 0.4f, 1f)]
    [InlineData(false, 0.25f, 0.5f, 1f)]
    [InlineData(false, 0.5f, 1f, 2f)]          // holding moves it more, still at a walk
    [InlineData(false, 1f, 2.5f, 4.5f)]
    [InlineData(true, 0.1f, 0.25f, 0.6f)]      // the same backing up
    [InlineData(true, 0.25f, 0.5f, 1f)]
    [InlineData(true, 0.5f, 1f, 3.5f)]
    public void A_tap_of_the_pedal_moves_the_bus_a_little_and_a_hold_more(bool reverse, float seconds, float least, float most)
    {
        var (metres, rollsOn, back) = Press(reverse, seconds);
        Assert.InRange(metres, least, most);
        Assert.InRange(rollsOn, 0.02f, 1.5f);   // let go, it stops soon
        Assert.False(back);
    }

    [Fact]
    public void The_longer_the_pedal_is_held_the_further_the_bus_goes_with_no_jump_at_the_creep()
    {
        float last = 0;
        for (float t = 0.06f; t <= 1.02f; t += 0.04f)
        {
            float metres = Press(false, t).Metres;
            Assert.True(metres > last, $"{t:0.00} s: {metres} m, no more than {last} m");
            Assert.True(metres < last + 0.25f, $"{t:0.00} s: {metres} m, a jump from {last} m");
            last = metres;
        }
    }

    [Fact]
    public void Held_from_a_standstill_the_bus_creeps_at_a_walk_first_then_drives_on()
    {
        var sim = new BusSim();
        sim.Drive.forwardInput = 1;
        sim.Run(0.2f);
        Assert.InRange(sim.Speed, 1.4f, 1.7f);
        sim.Run(0.3f);
        Assert.InRange(sim.Speed, 1.5f, 2.2f);
        sim.Run(0.5f);
        Assert.InRange(sim.Speed, 2f, 3.2f);
        sim.Run(4f);
        Assert.InRange(sim.Speed, 11f, 17f);   // well on the way to the road's speeds
    }

    /// <summary>The brake pedal, or the reverse pedal while still rolling forwards (the drive input's brake),
    /// stops the bus at a parking pace within a few centimetres, and a pedal held on past the stop does not at
    /// once run it back the other way.</summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    [InlineData(1.5f, true)]
    [InlineData(3f, true)]
    public void Braked_at_a_parking_pace_the_bus_stops_short_and_stands_a_moment(float speed, bool reversePedal)
    {
        var sim = new BusSim();
        sim.Drive.forwardInput = 1;
        sim.RunUntil(() => sim.Speed >= speed, 10);
        float at = sim.Bus.Position.Z, v = sim.Speed;
        sim.Drive.forwardInput = 0;
        if (reversePedal) sim.Drive.reverseInput = 1; else sim.Drive.brakeInput = 1;
        float stopped = sim.RunUntil(() => sim.Speed <= 0.1f, 2);
        float stopAt = sim.Bus.Position.Z;
        Assert.InRange(at - stopAt, 0f, v * v / (2 * 12f) + v * 2 * BusSim.Dt);
        Assert.InRange(stopped, 0.02f, 0.4f);

        sim.Run(0.26f);                          // the pedal still held
        Assert.InRange(sim.Bus.Position.Z - stopAt, -0.02f, 0.02f);
        sim.Run(1f);
        if (reversePedal) Assert.True(sim.Speed < -1f, $"speed {sim.Speed}");   // then it backs up
        else Assert.Equal(0f, sim.Speed);
    }

    [Fact]
    public void Let_go_at_the_stop_and_pressed_again_the_reverse_pedal_backs_up_at_once()
    {
        var sim = new BusSim();
        sim.Drive.forwardInput = 1;
        sim.RunUntil(() => sim.Speed >= 1.5f, 10);
        sim.Drive.forwardInput = 0;
        sim.Drive.reverseInput = 1;
        sim.RunUntil(() => sim.Speed <= 0.1f, 2);
        sim.Drive.reverseInput = 0;
        sim.Run(0.04f);
        sim.Drive.reverseInput = 1;
        sim.Run(0.16f);
        Assert.True(sim.Speed < -1f, $"speed {sim.Speed}");
    }
}

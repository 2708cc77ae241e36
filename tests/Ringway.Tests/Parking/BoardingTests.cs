using System.Numerics;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Parking;

public class BoardingTests
{
    /// <summary>What a boarding phase showed, in frames counted from its success (the success frame is 0).</summary>
    sealed record Timeline(int[] Sent, int PhaseOff, int Released);

    /// <summary>Parks the bus in <paramref name="bay"/>, then runs frames until the boarding is over and the
    /// bus released (at most 20 s), noting when each passenger is sent.</summary>
    static Timeline Board(ParkingFixture f, Bay bay)
    {
        f.ParkIn(bay);
        f.RunUntilBarStarts();
        f.RunFrames(19);
        Assert.False(f.State.parksucces);
        var sent = new[] { -1, -1, -1 };
        int off = -1, released = -1;
        for (int frame = 0; frame < 1200 && released < 0; frame++)
        {
            f.RunFrames(1);
            for (int i = 0; i < 3; i++)
                if (sent[i] < 0 && bay.Started[i] != '0') sent[i] = frame;
            Assert.DoesNotContain('?', bay.Started);
            if (off < 0 && !f.State.parksucces)
            {
                off = frame;
                Assert.False(f.Controls.ActiveSelf);       // the routine ended it after this frame's step
                Assert.True(f.Body.IsKinematic);
            }
            else if (off >= 0 && f.Controls.ActiveSelf)
            {
                released = frame;
                Assert.False(f.Body.IsKinematic);
            }
            else if (off < 0)
            {
                Assert.False(f.Controls.ActiveSelf);
                Assert.True(f.Body.IsKinematic);
            }
        }
        return new Timeline(sent, off, released);
    }

    [Fact]
    public void At_60_frames_a_second_passengers_1_and_2_go_61_and_62_frames_after_passenger_0_and_the_bus_is_released_after_4_5_s()
    {
        var f = new ParkingFixture(new Vector3(0, 0, 100));
        var bay = f.AddBay(Vector3.Zero);
        var t = Board(f, bay);
        Assert.Equal(new[] { 0, 61, 62 }, t.Sent);
        Assert.Equal(272, t.PhaseOff);                      // 62 + 210 frames of the 3.5 s clearing wait
        Assert.Equal(273, t.Released);
        // every passenger walked to the door, boarded and paid
        Assert.All(bay.Walkers, w => Assert.False(w.Owner.ActiveSelf));
        Assert.Equal(1500, f.Rt.Store.GetInt(StoreKeys.cash));
        Assert.Equal("1500", f.L.Cash.Text);
        Assert.Equal(3, f.L.SoundsPlayed.Count(s => s == "hurrah"));
        Assert.True(f.Controls.ActiveSelf);
    }

    [Fact]
    public void The_boarding_routines_die_out_about_twenty_seconds_after_the_success()
    {
        var f = new ParkingFixture(new Vector3(0, 0, 100));
        Board(f, f.AddBay(Vector3.Zero));
        f.RunFrames(10 * 60);                               // 14.5 s after the success
        Assert.NotEqual(0, f.Scene.Routines.CountFor(f.Parking));
        f.RunFrames(10 * 60);
        Assert.Equal(0, f.Scene.Routines.CountFor(f.Parking));
        Assert.False(f.State.parksucces);
        Assert.True(f.Controls.ActiveSelf);
    }

    /// <summary>A second bay parked in some seconds after the first success: while the first phase's routines
    /// still run they share its count and end its phase early; later it unfolds like the first.</summary>
    [Theory]
    [InlineData(15, "110", false)]  // over within a second: passenger 2 is never sent
    [InlineData(19, "110", false)]
    [InlineData(25, "111", true)]   // the first phase's routines are gone
    public void A_second_parking_shares_the_count_of_the_first(int secondsAfterFirst, string sent, bool likeTheFirst)
    {
        var f = new ParkingFixture(new Vector3(0, 0, 100));
        var first = f.AddBay(Vector3.Zero);
        var second = f.AddBay(new Vector3(40, 0, 0), name: "Bay2");
        Board(f, first);
        // 20 frames of filling before the second success, and Board ran up to the release, 273 frames after the first
        f.RunFrames(secondsAfterFirst * 60 - 273 - 21);
        var t = Board(f, second);
        if (likeTheFirst)
        {
            Assert.Equal(new[] { 0, 61, 62 }, t.Sent);
            Assert.Equal(272, t.PhaseOff);
        }
        else Assert.InRange(t.PhaseOff, 0, 59);
        Assert.Equal(t.PhaseOff + 1, t.Released);
        f.RunFrames(120);                               // the walkers sent have boarded
        Assert.Equal(sent, second.Started);
        Assert.Equal(1500 + 500 * sent.Count(c => c == '1'), f.Rt.Store.GetInt(StoreKeys.cash));
    }

    [Fact]
    public void A_frozen_game_holds_the_boarding_where_it_is()
    {
        var f = new ParkingFixture(new Vector3(0, 0, 100));
        var bay = f.AddBay(Vector3.Zero);
        f.ParkIn(bay);
        f.RunUntilBarStarts();
        f.RunFrames(20 + 30);
        f.Rt.Clock.TimeScale = 0;
        f.RunFrames(600);
        Assert.Equal("100", bay.Started);
        Assert.True(f.State.parksucces);
        f.Rt.Clock.TimeScale = 1;
        f.RunFrames(31);
        Assert.Equal("110", bay.Started);
    }
}

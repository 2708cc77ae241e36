using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Parking;

public class WalkerTests
{
    /// <summary>The bus stands at the origin; the bay's passengers wait 2.7, 3.7 and 4.7 units right of its
    /// door, facing it. Each walker is enabled by hand, as the boarding does.</summary>
    static (ParkingFixture f, Bay bay) Pavement(int cash = 1200)
    {
        var f = new ParkingFixture(Vector3.Zero);
        f.Rt.Store.SetInt(StoreKeys.cash, cash);
        var bay = f.AddBay(new Vector3(0, 0, 0), corners: "");
        f.RunFrames(1);
        return (f, bay);
    }

    [Fact]
    public void A_passenger_walks_to_the_door_boards_cheers_and_pays_500_once_in_one_frame()
    {
        var (f, bay) = Pavement(cash: 1200);
        var walker = bay.Walkers[0].Owner;
        bay.Walkers[0].Enabled = true;
        var start = walker.Position;
        f.RunFrames(1);                       // created and a first step
        Assert.Equal(0.06f, Vector3.Distance(start, walker.Position), 1e-4f);
        Assert.Equal(start.Y, walker.Position.Y, 1e-4f);   // straight towards the door, which is at its height
        int frames = 2;
        while (walker.ActiveSelf && frames++ < 100)
        {
            int heard = f.L.SoundsPlayed.Count();
            f.RunFrames(1);
            if (walker.ActiveSelf)
            {
                Assert.Equal(1200, f.Rt.Store.GetInt(StoreKeys.cash));
                Assert.Equal(heard, f.L.SoundsPlayed.Count());
            }
        }
        Assert.False(walker.ActiveSelf);
        Assert.Equal(1700, f.Rt.Store.GetInt(StoreKeys.cash));
        Assert.Equal("1700", f.L.Cash.Text);
        Assert.Equal(new[] { "hurrah" }, f.L.SoundsPlayed);
        Assert.True(f.Dollar.GetComponent<Animation>()!.IsPlayingClip("dollar-pay"));
        // it reached the vehicle a unit short of the door's side, facing it
        Assert.InRange(walker.Position.X - 1.25f, 0.9f, 1.0f);

        bay.Walkers[0].Enabled = true;        // enabled again after boarding: nothing
        f.RunFrames(30);
        Assert.Equal(1700, f.Rt.Store.GetInt(StoreKeys.cash));
        Assert.Single(f.L.SoundsPlayed);
    }

    /// <summary>Sent together, the three board about 17 frames apart, all within the 1.5 s of the payment effect:
    /// it plays from the first payment on and is not started again; each still pays.</summary>
    [Fact]
    public void Passengers_boarding_while_the_payment_shows_each_pay_and_the_effect_is_not_restarted()
    {
        var (f, bay) = Pavement(cash: 0);
        var pay = f.Dollar.GetComponent<Animation>()!;
        foreach (var w in bay.Walkers) w.Enabled = true;
        var paid = new List<int>();
        float scale = 1;
        for (int frame = 0; frame < 200; frame++)
        {
            int before = f.Rt.Store.GetInt(StoreKeys.cash);
            f.RunFrames(1);
            int cash = f.Rt.Store.GetInt(StoreKeys.cash);
            if (cash != before)
            {
                paid.Add(frame);
                Assert.Equal(cash.ToString(), f.L.Cash.Text);
            }
            if (paid.Count == 0) continue;
            Assert.InRange(f.Dollar.LocalScale.X, 0, scale);      // shrinking on, never back to full size
            scale = f.Dollar.LocalScale.X;
        }
        Assert.Equal(3, paid.Count);
        Assert.InRange(paid[2] - paid[0], 1, 80);
        Assert.All(bay.Walkers, w => Assert.False(w.Owner.ActiveSelf));
        Assert.Equal(1500, f.Rt.Store.GetInt(StoreKeys.cash));
        Assert.Equal(3, f.L.SoundsPlayed.Count(s => s == "hurrah"));
        Assert.False(pay.IsPlaying);                               // over 1.5 s after the first payment
    }

    [Fact]
    public void A_payment_after_the_effect_ended_shows_it_again()
    {
        var (f, bay) = Pavement(cash: 0);
        var pay = f.Dollar.GetComponent<Animation>()!;
        bay.Walkers[0].Enabled = true;
        f.RunFrames(150);
        Assert.False(pay.IsPlaying);
        bay.Walkers[2].Enabled = true;
        while (bay.Walkers[2].Owner.ActiveSelf) f.RunFrames(1);
        Assert.True(pay.IsPlaying);
        Assert.Equal(1f, f.Dollar.LocalScale.X);                   // from its start
        Assert.Equal("1000", f.L.Cash.Text);
    }

    [Fact]
    public void The_label_shows_what_the_store_holds_after_the_payment()
    {
        var (f, bay) = Pavement(cash: 40);
        f.L.Cash.Text = "99999";              // whatever the label showed before
        bay.Walkers[2].Enabled = true;
        f.RunFrames(120);
        Assert.Equal("540", f.L.Cash.Text);
    }

    [Fact]
    public void A_walker_facing_away_stands_at_the_door_and_never_boards()
    {
        var (f, bay) = Pavement(cash: 0);
        var walker = bay.Walkers[1].Owner;
        walker.LocalEulerAngles = new Vector3(0, -90, 0);   // facing +X, away from the bus
        bay.Walkers[1].Enabled = true;
        f.RunFrames(200);
        Assert.True(walker.ActiveSelf);
        Assert.Equal(f.Door.Position, walker.Position);
        Assert.Equal(0, f.Rt.Store.GetInt(StoreKeys.cash));
        Assert.Empty(f.L.SoundsPlayed);
    }

    [Fact]
    public void Walkers_step_a_frame_also_while_the_game_is_frozen()
    {
        var (f, bay) = Pavement();
        var walker = bay.Walkers[2].Owner;
        bay.Walkers[2].Enabled = true;
        f.RunFrames(1);
        f.Rt.Clock.TimeScale = 0;
        var start = walker.Position;
        f.RunFrames(10);
        Assert.Equal(0.6f, Vector3.Distance(start, walker.Position), 1e-4f);
    }

    [Fact]
    public void The_drop_walker_faces_the_drop_point_and_stays_on_it()
    {
        var (f, bay) = Pavement();
        var drop = bay.Root.GetChild(2);
        var walker = f.Scene.AddRoot(new SceneObject("Dropped") { LocalPosition = new Vector3(6, 1.6f, 5) });
        walker.AddComponent(new PassengerDropMovement { lastparking = bay.Root });
        f.RunFrames(1);
        Assert.Equal(5 - 0.06f, walker.Position.Z, 1e-4f);
        var toward = Vector3.Normalize(drop.Position - walker.Position);
        Assert.Equal(1f, Vector3.Dot(walker.Forward, toward), 1e-4f);
        f.Rt.Clock.TimeScale = 0;
        f.RunFrames(200);
        Assert.Equal(drop.Position, walker.Position);
        var heading = walker.Rotation;
        f.RunFrames(5);
        Assert.Equal(drop.Position, walker.Position);
        Assert.Equal(heading, walker.Rotation);
    }
}

using System.Numerics;
using Xunit;

namespace Ringway.Tests.Traffic;

public class TrafficCarTests
{
    // The car stands at the origin facing -Z; its probes start at z -2.3 and reach to z -12.3.

    [Fact]
    public void The_player_standing_ahead_halts_the_car_in_every_second_frame()
    {
        var f = new TrafficFixture();
        var (_, agent) = f.Car(speed: 7);
        f.Bus(rearZ: -7.3f);              // 5 units ahead of the centre probe
        var speeds = new List<float>();
        var logged = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            int before = f.Count("speeeeed : 0");
            f.RunFrames(1);
            speeds.Add(agent.speed);
            logged.Add(f.Count("speeeeed : 0") - before);
        }
        Assert.Equal(new float[] { 0, 7, 0, 7, 0, 7, 0, 7 }, speeds);
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1, 0, 1 }, logged);   // the speed as it stood, before it is set back
        Assert.Equal(4, f.Log.Count(l => l.StartsWith("speeeeed", StringComparison.Ordinal)));
    }

    /// <summary>What is in front of the car, and its speed after each of four frames.</summary>
    [Theory]
    [InlineData("player before the centre", "0707")]
    [InlineData("player before the left probe only", "0707")]
    [InlineData("player before the right probe only", "0707")]
    [InlineData("player 12 units ahead", "7777")]
    [InlineData("player behind a post that the centre probe meets first", "7777")]
    public void Only_a_probe_that_meets_the_player_first_halts_the_car(string ahead, string speeds)
    {
        var f = new TrafficFixture();
        var (_, agent) = f.Car(speed: 7);
        Place(f, ahead);
        var seen = "";
        for (int i = 0; i < 4; i++)
        {
            f.RunFrames(1);
            seen += agent.speed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.Equal(speeds, seen);
    }

    /// <summary>The car was halted from outside (as the traffic zone does) before a frame: anything but the player
    /// ahead sets it back to its cruising speed at once; with nothing ahead the follower is left alone.</summary>
    [Theory]
    [InlineData("wall 5 units ahead", 7f)]
    [InlineData("another car 5 units ahead", 7f)]
    [InlineData("player behind a post that the centre probe meets first", 7f)]
    [InlineData("nothing", 0f)]
    [InlineData("player 12 units ahead", 0f)]
    public void What_the_probes_meet_decides_whether_a_halted_car_moves_again(string ahead, float after)
    {
        var f = new TrafficFixture();
        var (_, agent) = f.Car(speed: 7);
        Place(f, ahead);
        f.RunFrames(1);                   // created: the cruising speed is 7
        for (int i = 0; i < 5; i++)
        {
            agent.speed = 0;
            f.RunFrames(1);
            Assert.Equal(after, agent.speed);
        }
        Assert.DoesNotContain(f.Log, l => l.StartsWith("speeeeed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cruising_speed_is_the_one_the_car_had_when_it_was_created()
    {
        var f = new TrafficFixture();
        var (_, agent) = f.Car(speed: 9.5f);
        f.RunFrames(1);
        agent.speed = 3;                  // set later by someone else
        f.Bus(rearZ: -7.3f);
        f.RunFrames(2);
        Assert.Equal(9.5f, agent.speed);
        Assert.Equal(1, f.Count("speeeeed : 0"));
    }

    static void Place(TrafficFixture f, string ahead)
    {
        switch (ahead)
        {
            case "player before the centre": f.Bus(rearZ: -7.3f); break;
            // the bus is 2.5 wide: centred at x -2.0 it covers only the left probe's line (x -0.8)
            case "player before the left probe only": f.Bus(rearZ: -7.3f, x: -2.0f); break;
            case "player before the right probe only": f.Bus(rearZ: -7.3f, x: 2.0f); break;
            case "player 12 units ahead": f.Bus(rearZ: -14.3f); break;
            case "player behind a post that the centre probe meets first":
                f.Wall(nearZ: -5.3f, width: 0.4f);
                f.Bus(rearZ: -9.3f);
                break;
            case "wall 5 units ahead": f.Wall(nearZ: -7.3f); break;
            case "another car 5 units ahead": f.Car(speed: 4, at: new Vector3(0, 0, -9.55f), detector: false); break;
            case "nothing": break;
            default: throw new ArgumentException(ahead);
        }
    }
}

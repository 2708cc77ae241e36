using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Traffic;

public class SignalCycleTests
{
    // green 1 s, yellow 0.5 s, "red" 2 s: 60, 30 and 120 frames at 60 frames per second
    const float Green = 1, Yellow = 0.5f, Red = 2;

    // Each step as a four-post intersection shows it (a three-post cycle never touches the fourth post,
    // which keeps its lamps dark as authored), and how many frames its wait lasts.
    static readonly (int step, string lamps, int frames)[] ThreePost =
    {
        (0, "GRR-", 60), (1, "YYR-", 30), (2, "RGR-", 120), (3, "RYY-", 30), (4, "RRG-", 60), (5, "YRY-", 30),
    };

    static readonly (int step, string lamps, int frames)[] FourPost =
    {
        (0, "GRRR", 60), (7, "YYRR", 30), (8, "RGRR", 120), (9, "RYYR", 30),
        (10, "RRGR", 60), (11, "RRYY", 30), (12, "RRRG", 120), (13, "YRRY", 30),
    };

    public static TheoryData<int, int> Steps()
    {
        var d = new TheoryData<int, int>();
        foreach (var s in ThreePost) d.Add(3, s.step);
        foreach (var s in FourPost) d.Add(4, s.step);
        return d;
    }

    /// <summary>One row of the cycle: from the frame its step begins to the last frame of its wait, in the
    /// first cycle and again in the second (a fresh cycle follows the last yellow with no gap).</summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_shows_its_lamps_for_its_own_delay(int type, int step)
    {
        var table = type == 3 ? ThreePost : FourPost;
        int row = Array.FindIndex(table, s => s.step == step);
        int start = 1 + table.Take(row).Sum(s => s.frames);   // step 0 shows in the creation frame, frame 1
        int cycle = table.Sum(s => s.frames);
        var (_, lamps, frames) = table[row];

        var f = new TrafficFixture();
        var chowk = f.Intersection(posts: 4, type, Green, Yellow, Red);
        var seen = new List<string>();
        for (int frame = 1; frame <= start + cycle + frames; frame++)
        {
            f.RunFrames(1);
            seen.Add(TrafficFixture.Lamps(chowk));
        }
        foreach (int begin in new[] { start, start + cycle })
        {
            if (begin > 1) Assert.NotEqual(lamps, seen[begin - 2]);
            Assert.All(seen.Skip(begin - 1).Take(frames), s => Assert.Equal(lamps, s));
            Assert.NotEqual(lamps, seen[begin - 1 + frames]);
        }
    }

    /// <summary>With all three delays unset (0) every step lasts exactly one frame; any type but 3 runs four posts.</summary>
    [Theory]
    [InlineData(3, "GRR- YYR- RGR- RYY- RRG- YRY- GRR- YYR-")]
    [InlineData(4, "GRRR YYRR RGRR RYYR RRGR RRYY RRRG YRRY GRRR YYRR")]
    [InlineData(0, "GRRR YYRR RGRR RYYR RRGR RRYY RRRG YRRY GRRR YYRR")]
    [InlineData(2, "GRRR YYRR RGRR RYYR RRGR RRYY RRRG YRRY GRRR YYRR")]
    [InlineData(-1, "GRRR YYRR RGRR RYYR RRGR RRYY RRRG YRRY GRRR YYRR")]
    public void Zero_delays_step_once_a_frame(int type, string frames)
    {
        var f = new TrafficFixture();
        var chowk = f.Intersection(posts: 4, type, 0, 0, 0);
        var seen = new List<string>();
        foreach (var _ in frames.Split(' '))
        {
            f.RunFrames(1);
            seen.Add(TrafficFixture.Lamps(chowk));
        }
        Assert.Equal(frames, string.Join(' ', seen));
    }

    [Fact]
    public void The_first_step_shows_before_the_first_frame_step()
    {
        var f = new TrafficFixture();
        var chowk = f.Intersection(posts: 3, 3, Green, Yellow, Red);
        string? atFirstFrame = null;
        f.Scene.AddRoot(new SceneObject("Watcher")).AddComponent(new Watch(() => atFirstFrame ??= TrafficFixture.Lamps(chowk)));
        f.RunFrames(1);
        Assert.Equal("GRR", atFirstFrame);
    }

    sealed class Watch(Action onFrame) : Script
    {
        public override void OnFrame() => onFrame();
    }

    [Fact]
    public void A_type_changed_mid_cycle_lets_the_cycle_finish_and_selects_the_next()
    {
        var f = new TrafficFixture();
        var chowk = f.Intersection(posts: 4, 3, Green, Yellow, Red);
        f.RunFrames(1 + 60 + 30 + 120);   // into step 3
        Assert.Equal("RYY-", TrafficFixture.Lamps(chowk));
        chowk.signalChowkType = 4;
        f.RunFrames(29);
        Assert.Equal("RYY-", TrafficFixture.Lamps(chowk));
        f.RunFrames(1);
        Assert.Equal("RRG-", TrafficFixture.Lamps(chowk));
        f.RunFrames(60);
        Assert.Equal("YRY-", TrafficFixture.Lamps(chowk));
        f.RunFrames(30);                  // the next cycle: four posts
        Assert.Equal("GRRR", TrafficFixture.Lamps(chowk));
        f.RunFrames(60);
        Assert.Equal("YYRR", TrafficFixture.Lamps(chowk));
    }

    [Fact]
    public void Delays_are_read_as_each_wait_begins()
    {
        var f = new TrafficFixture();
        var chowk = f.Intersection(posts: 3, 3, Green, Yellow, Red);
        f.RunFrames(10);
        chowk.greenLightDelay = 0.25f;    // the wait under way keeps its second
        f.RunFrames(51);
        Assert.Equal("YYR", TrafficFixture.Lamps(chowk));
        f.RunFrames(30 + 120 + 30);
        Assert.Equal("RRG", TrafficFixture.Lamps(chowk));
        f.RunFrames(14);
        Assert.Equal("RRG", TrafficFixture.Lamps(chowk));
        f.RunFrames(1);                   // 15 frames for the new green
        Assert.Equal("YRY", TrafficFixture.Lamps(chowk));
    }

    [Fact]
    public void The_lamps_stand_still_while_the_game_is_frozen_and_the_wait_goes_on_after()
    {
        var f = new TrafficFixture();
        var chowk = f.Intersection(posts: 3, 3, Green, Yellow, Red);
        f.RunFrames(1 + 60 + 30 + 50);    // 50 frames into post 1's 120-frame green
        Assert.Equal("RGR", TrafficFixture.Lamps(chowk));
        f.Rt.Clock.TimeScale = 0;
        f.RunFrames(600);
        Assert.Equal("RGR", TrafficFixture.Lamps(chowk));
        f.Rt.Clock.TimeScale = 1;
        f.RunFrames(69);
        Assert.Equal("RGR", TrafficFixture.Lamps(chowk));
        f.RunFrames(1);
        Assert.Equal("RYY", TrafficFixture.Lamps(chowk));
    }

    [Fact]
    public void One_cycle_routine_runs_at_a_time()
    {
        var f = new TrafficFixture();
        var chowk = f.Intersection(posts: 4, 4, 0, 0, 0);
        for (int i = 0; i < 40; i++)
        {
            f.RunFrames(1);
            Assert.Equal(1, f.Scene.Routines.CountFor(chowk));
        }
    }

    /// <summary>A post or lamp the scene left out is reported once, naming the intersection, and skipped.</summary>
    [Theory]
    [InlineData(2, 3, 3, "GR", "signalChowkType 3 cycles 3 signal posts but the intersection has 2 children")]
    [InlineData(3, 4, 3, "GRR", "signalChowkType 4 cycles 4 signal posts but the intersection has 3 children")]
    [InlineData(3, 3, 2, "-RR", "signal post 'Chowk/Post0' has 2 children")]
    public void A_missing_post_or_lamp_is_reported_once_and_the_rest_cycle(int posts, int type, int lamps, string first, string problem)
    {
        var f = new TrafficFixture();
        var chowk = f.Intersection(posts, type, 0, 0, 0, lamps);
        f.RunFrames(1);
        Assert.Equal(first, TrafficFixture.Lamps(chowk));
        f.RunFrames(30);
        var errors = f.Log.Where(l => l.StartsWith("ChowkSignalManager on 'Chowk': ", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains(problem, errors[0]);
    }
}

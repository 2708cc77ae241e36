/*
 * Checks the level clock: the limit it loads, the label it writes, how it counts down, and the
 * time-out that hides the controls and 1.2 s later fails the level. Each test builds a
 * LevelFixture, sets starttime on its state and then runs frames, 60 to the second unless a frame
 * length is given. The flag has to be set after the fixture is built, because creating a level
 * clears it. A minute ends when its seconds drop below 1 and the next starts at 59, so a full
 * minute lasts 58 s.
 */
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

public class TimeerScriptTests
{
    /// <summary>
    /// Level, minutes and seconds. No row equals the 7 : 13 that the tests give the scene, so a
    /// limit that was not loaded can't pass for one that was.
    /// </summary>
    public static TheoryData<int, int, float> Limits => new()
    {
        { 1, 0, 59 }, { 2, 1, 25 }, { 3, 2, 30 }, { 4, 3, 20 }, { 5, 3, 50 }, { 6, 4, 20 }, { 7, 4, 50 }, { 8, 5, 30 },
        { 9, 6, 0 }, { 10, 6, 30 }, { 11, 7, 0 }, { 12, 7, 30 }, { 13, 8, 0 }, { 14, 8, 30 }, { 15, 9, 0 },
        { 0, 7, 13 }, { 16, 7, 13 }, { -4, 7, 13 },   // outside the table the scene's 7 : 13 stays
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Creation_loads_the_level_time_limit(int level, int min, float sec)
    {
        var f = new LevelFixture(level, clockMin: 7, clockSec: 13);
        Assert.Equal(min, f.Timer.min);
        Assert.Equal(sec, f.Timer.sec);
    }

    [Theory]
    [InlineData(1, "00 : 59")]
    [InlineData(4, "03 : 20")]
    [InlineData(9, "06 : 00")]
    [InlineData(15, "09 : 00")]
    [InlineData(0, "07 : 13")]   // outside the table: the scene's values
    public void Before_the_clock_starts_the_label_shows_the_level_limit(int level, string shown)
    {
        var f = new LevelFixture(level, clockMin: 7, clockSec: 13);
        Assert.Equal(shown, f.Clock.Text);
        f.RunFrames(30);
        Assert.Equal(shown, f.Clock.Text);
    }

    /// <summary>
    /// The 70 s run is longer than the 58 s level 1 takes to time out, so a clock that ran by
    /// mistake would have hidden the controls by the end.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]    // Free flight has no clock
    [InlineData(true, 2)]    // nor has any other mode
    [InlineData(true, -1)]
    public void The_clock_stands_until_the_control_style_is_chosen_and_never_runs_outside_Career(bool started, int mode)
    {
        var f = new LevelFixture(1, mode);
        f.State.starttime = started;
        f.RunFrames(70 * 60);
        Assert.Equal(0, f.Timer.min);
        Assert.Equal(59f, f.Timer.sec);
        Assert.Equal("00 : 59", f.Clock.Text);
        Assert.True(f.Controls.ActiveSelf);
        Assert.False(f.FailDialog.ActiveSelf);
    }

    [Fact]
    public void A_new_level_waits_for_the_control_style_even_when_the_last_level_had_started()
    {
        var f = new LevelFixture(1, state: s => s.starttime = true);     // its Constants clears the flag on creation
        Assert.False(f.State.starttime);
        f.RunFrames(60);
        Assert.Equal("00 : 59", f.Clock.Text);
    }

    /// <summary>
    /// The label drops the fraction: one frame leaves about 58.98 s, which shows as 58.
    /// </summary>
    [Fact]
    public void Level_1_shows_00_58_in_the_first_running_frame()
    {
        var f = new LevelFixture(1);
        f.State.starttime = true;
        f.RunFrames(1);
        Assert.Equal("00 : 58", f.Clock.Text);
    }

    /// <summary>
    /// 38 frames take 19 s off 3 : 20 and leave exactly 1 s, which is not yet below 1. The 39th
    /// leaves 0.5 s, so the minute changes and the seconds restart at 59.
    /// </summary>
    [Fact]
    public void Level_4_shows_02_59_after_19_5_s_in_half_second_frames()
    {
        var f = new LevelFixture(4);
        f.State.starttime = true;
        f.RunFrames(38, 0.5f);
        Assert.Equal("03 : 01", f.Clock.Text);
        f.RunFrames(1, 0.5f);
        Assert.Equal("02 : 59", f.Clock.Text);
        Assert.Equal(2, f.Timer.min);
    }

    [Fact]
    public void The_minute_changes_as_soon_as_the_seconds_drop_below_1_and_59_shows_for_that_frame_only()
    {
        var f = new LevelFixture(4);
        f.State.starttime = true;
        // Each label with the number of frames in a row that it stayed up. The 21 s run passes the
        // minute change at 19 s and goes on long enough to reach 02 : 57.
        var shown = new List<(string text, int frames)>();
        for (int i = 0; i < 21 * 60; i++)
        {
            f.RunFrames(1);
            if (shown.Count > 0 && shown[^1].text == f.Clock.Text) shown[^1] = (f.Clock.Text, shown[^1].frames + 1);
            else shown.Add((f.Clock.Text, 1));
        }
        var texts = shown.Select(s => s.text).ToList();
        int at = texts.IndexOf("02 : 59");
        Assert.Equal(new[] { "03 : 19", "03 : 18" }, texts.Take(2));
        Assert.Equal(new[] { "03 : 01", "02 : 59", "02 : 58", "02 : 57" }, texts.Skip(at - 1).Take(4));
        Assert.DoesNotContain("03 : 00", texts);
        // The next frame takes the seconds from 59 to about 58.98, so 59 can't last longer.
        Assert.Equal(1, shown[at].frames);
        Assert.InRange(shown[at - 1].frames, 59, 61);
    }

    /// <summary>
    /// Level 0 is outside the table, so the given values stay. Their fractions are large enough
    /// that the one frame run here does not change the whole second, and 45.9 shows that it is cut,
    /// not rounded.
    /// </summary>
    [Theory]
    [InlineData(2, 10.5f, "02 : 10")]
    [InlineData(2, 9.5f, "02 : 09")]
    [InlineData(0, 45.9f, "00 : 45")]
    [InlineData(11, 30.5f, "011 : 30")]   // minutes are not padded, only prefixed with 0
    public void The_label_prefixes_the_minutes_with_0_and_pads_single_seconds(int min, float sec, string label)
    {
        var f = new LevelFixture(0, clockMin: min, clockSec: sec);
        f.State.starttime = true;
        f.RunFrames(1);
        Assert.Equal(label, f.Clock.Text);
    }

    /// <summary>Runs until the controls go away; the number of running frames it took.</summary>
    static int FramesToTimeOut(LevelFixture f, int limit)
    {
        for (int i = 1; i <= limit; i++)
        {
            f.RunFrames(1);
            if (!f.Controls.ActiveSelf) return i;
        }
        // No time-out within the limit. Both callers' assertions reject -1, so it fails the test.
        return -1;
    }

    /// <summary>
    /// Level 2 has 1 : 25, which gives 24 s down to 1 and 58 s for the minute, 82 in all. Level 9
    /// has 6 : 00, which gives 6 x 58 = 348.
    /// </summary>
    [Theory]
    [InlineData(1, 58, 2)]
    [InlineData(2, 82, 3)]
    [InlineData(9, 348, 10)]   // a limit with 0 seconds changes the minute in the first running frame
    public void The_clock_times_out_after_the_seconds_less_one_plus_58_per_minute_then_fails_1_2_s_later(int level, int seconds, int slackFrames)
    {
        var f = new LevelFixture(level);
        f.State.starttime = true;
        int frames = FramesToTimeOut(f, 400 * 60);
        // each minute ends in the first frame below 1 s, so up to a frame of overshoot per minute adds up
        Assert.InRange(frames, seconds * 60, seconds * 60 + slackFrames);
        Assert.Equal("00 : 00", f.Clock.Text);
        Assert.Equal(1, f.Scene.Routines.CountFor(f.Timer));
        // 1.2 s is 72 frames: after 71 the failure is still waiting, and the next one brings it.
        f.RunFrames(71);
        Assert.False(f.FailDialog.ActiveSelf);
        Assert.Equal(1, f.Scene.Routines.CountFor(f.Timer));   // the time-out fired once, though the clock read 0 : 0 all along
        f.RunFrames(1);
        Assert.True(f.FailDialog.ActiveSelf);
        Assert.Equal(0, f.Rt.Clock.TimeScale);
        Assert.Equal(1, f.Count("level Fail"));
        // A failed level stays the stored one; completing it would move the number on.
        Assert.Equal(level, f.Rt.Store.GetInt(StoreKeys.levelno));
    }

    [Fact]
    public void Half_a_second_on_a_clock_at_0_1_4_reads_0_0_and_times_out()
    {
        var f = new LevelFixture(0, clockMin: 0, clockSec: 1.4f);
        f.State.starttime = true;
        f.RunFrames(1, 0.5f);
        Assert.Equal(0.9f, f.Timer.sec, 4);
        Assert.False(f.Controls.ActiveSelf);
        Assert.Equal(1, f.Scene.Routines.CountFor(f.Timer));
        Assert.Equal("00 : 00", f.Clock.Text);
    }

    /// <summary>
    /// The clock runs on below zero while the failure waits. The label cuts towards zero, so it
    /// reads 0 until the seconds reach -1: from 0.15 s that takes about 69 frames, just before the
    /// failure at 72. The single-digit prefix then turns -1 into 0-1.
    /// </summary>
    [Fact]
    public void A_time_out_that_leaves_little_of_the_second_shows_minus_one_before_the_failure_and_does_not_fire_again()
    {
        var f = new LevelFixture(0, clockMin: 0, clockSec: 1.1f);
        f.State.starttime = true;
        f.RunFrames(1, 0.95f);                  // 0.15 s left: 0 : 0
        Assert.False(f.Controls.ActiveSelf);
        var shown = new List<string>();
        for (int i = 0; i < 72; i++)
        {
            f.RunFrames(1);
            if (!shown.Contains(f.Clock.Text)) shown.Add(f.Clock.Text);
        }
        Assert.Equal(new[] { "00 : 00", "00 : 0-1" }, shown);
        Assert.True(f.FailDialog.ActiveSelf);
        Assert.Equal(1, f.Count("level Fail"));
        f.Rt.Clock.TimeScale = 1;              // even if play went on, the clock would not time out again
        // The controls are put back so that a second time-out would show by hiding them again.
        f.Controls.SetActive(true);
        f.RunFrames(120);
        Assert.True(f.Controls.ActiveSelf);
    }

    [Fact]
    public void A_frozen_game_holds_the_clock()
    {
        var f = new LevelFixture(3);
        f.State.starttime = true;
        // 90 frames are 1.5 s, which takes 2 : 30 to 2 : 28.5.
        f.RunFrames(90);
        float sec = f.Timer.sec;
        f.Rt.Clock.TimeScale = 0;
        f.RunFrames(600);
        Assert.Equal(sec, f.Timer.sec);
        Assert.Equal("02 : 28", f.Clock.Text);
    }

    [Fact]
    public void Reaching_the_ring_target_within_1_2_s_after_the_time_out_completes_the_level()
    {
        var f = new LevelFixture(1);
        f.State.starttime = true;
        Assert.True(FramesToTimeOut(f, 59 * 60) > 0);
        f.FlyThroughRings(4);
        f.RunFrames(60);                        // 1 s of the 1.2 s
        f.FlyThroughRings(1);
        // Runs well past the 72nd frame after the time-out, where the failure would have come.
        f.RunFrames(120);
        Assert.True(f.CompDialog.ActiveSelf);
        Assert.False(f.FailDialog.ActiveSelf);
        Assert.Equal(2, f.Rt.Store.GetInt(StoreKeys.levelno));
        Assert.Equal(0, f.Count("level Fail"));
    }
}

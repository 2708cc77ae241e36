/*
 * Checks how a level ends by calling the outcome script's methods directly on a LevelFixture, with
 * no scene played through. Each case builds a new fixture from a level number and, where needed,
 * progress keys written beforehand, then fires one or more events at f.Outcome. The result is read
 * back from four places: which dialogs are open, the clock's time scale, the stored level numbers
 * and the log lines. The two tests that need time to pass step the fixture frame by frame.
 */
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

public class GameCompleteScriptTests
{
    [Theory]
    [InlineData(7, null, 8, 8)]
    [InlineData(1, 1, 2, 2)]
    [InlineData(2, 9, 3, 3)]        // a plain write: replaying an early level lowers the unlocked range
    [InlineData(14, 14, 15, 15)]
    [InlineData(15, 12, 1, 12)]     // the last level leads back to the first and unlocks nothing
    [InlineData(15, null, 1, null)]
    [InlineData(0, null, 1, 1)]     // a Free flight on a fresh install
    public void Completing_a_level_writes_the_next_level_opens_the_dialog_and_freezes_the_game(int level, int? unlockBefore, int nextLevel, int? unlockAfter)
    {
        // A null in the row leaves the unlock key out of the store altogether, which is how a
        // fresh install looks.
        var f = new LevelFixture(level, store: s => { if (unlockBefore is { } u) s.SetInt(StoreKeys.unlocklevelno, u); });
        f.Outcome.LevelComplete();
        Assert.Equal(nextLevel, f.Rt.Store.GetInt(StoreKeys.levelno));
        // Presence is checked apart from the value: after level 15 with no key stored, the key
        // must still be missing, not written with some default.
        Assert.Equal(unlockAfter is not null, f.Rt.Store.HasKey(StoreKeys.unlocklevelno));
        if (unlockAfter is { } ua) Assert.Equal(ua, f.Rt.Store.GetInt(StoreKeys.unlocklevelno));
        Assert.True(f.CompDialog.ActiveSelf);
        Assert.False(f.FailDialog.ActiveSelf);
        Assert.Equal(0, f.Rt.Clock.TimeScale);
        Assert.Equal(1, f.Count("level complete"));
    }

    [Fact]
    public void Failing_and_time_up_open_the_failed_dialog_freeze_the_game_and_keep_the_level()
    {
        // Each event gets its own fixture, because a level that has ended ignores a second outcome
        // and the second pass would log nothing.
        foreach (var (act, line) in new (Action<GameCompleteScript>, string)[] { (g => g.LevelFail(), "level Fail"), (g => g.TimeUp(), "Time up") })
        {
            var f = new LevelFixture(4, store: s => s.SetInt(StoreKeys.unlocklevelno, 6));
            act(f.Outcome);
            Assert.True(f.FailDialog.ActiveSelf);
            Assert.False(f.CompDialog.ActiveSelf);
            Assert.False(f.CrashDialog.ActiveSelf);
            Assert.Equal(0, f.Rt.Clock.TimeScale);
            Assert.Equal(1, f.Count(line));
            Assert.Equal(4, f.Rt.Store.GetInt(StoreKeys.levelno));
            Assert.Equal(6, f.Rt.Store.GetInt(StoreKeys.unlocklevelno));
        }
    }

    /// <summary>
    /// Events in order: complete, fail, timeup, crash, and continue (the crashed dialog's continue path:
    /// the dialog closes and the game runs again). Expected: which dialogs end open (C complete, F failed,
    /// X crashed), whether the next level was written, and the outcome lines of the log.
    /// </summary>
    [Theory]
    [InlineData("complete fail", "C", true, "level complete")]
    [InlineData("fail complete", "F", false, "level Fail")]
    [InlineData("complete timeup", "C", true, "level complete")]
    [InlineData("timeup complete", "F", false, "Time up")]
    [InlineData("fail timeup", "F", false, "level Fail")]
    [InlineData("timeup fail", "F", false, "Time up")]
    [InlineData("complete complete", "C", true, "level complete")]
    [InlineData("fail fail fail", "F", false, "level Fail")]
    [InlineData("crash fail", "FX", false, "level Fail")]             // giving up after a crash
    [InlineData("crash continue complete", "C", true, "level complete")]
    [InlineData("crash continue crash continue fail", "F", false, "level Fail")]
    [InlineData("complete crash", "CX", true, "level complete")]      // a crash is not an outcome: it ignores done
    [InlineData("crash complete", "CX", true, "level complete")]
    public void A_level_ends_once_whichever_event_comes_first(string events, string dialogs, bool advanced, string log)
    {
        var f = new LevelFixture(5);
        foreach (var e in events.Split(' '))
        {
            // Only "continue" is acted out by hand, by closing the dialog and restarting the
            // clock; the other events go through the script. In "crash fail" nothing closes the
            // crashed dialog before the failure opens its own, so both end open, "FX".
            switch (e)
            {
                case "complete": f.Outcome.LevelComplete(); break;
                case "fail": f.Outcome.LevelFail(); break;
                case "timeup": f.Outcome.TimeUp(); break;
                case "crash": f.Outcome.Crashed(); break;
                case "continue": f.CrashDialog.SetActive(false); f.Rt.Clock.TimeScale = 1; break;
            }
        }
        Assert.Equal(dialogs.Contains('C'), f.CompDialog.ActiveSelf);
        Assert.Equal(dialogs.Contains('F'), f.FailDialog.ActiveSelf);
        Assert.Equal(dialogs.Contains('X'), f.CrashDialog.ActiveSelf);
        // The fixture starts on level 5, so 6 means the next level was written and 5 that it was
        // left alone.
        Assert.Equal(advanced ? 6 : 5, f.Rt.Store.GetInt(StoreKeys.levelno));
        Assert.Equal(0, f.Rt.Clock.TimeScale);
        // Compares the whole filtered list, so a second outcome line fails the case even when the
        // dialogs look right.
        Assert.Equal(new[] { log }, f.Log.Where(l => l is "level complete" or "level Fail" or "Time up"));
    }

    [Fact]
    public void Crashed_freezes_the_game_without_ending_the_level()
    {
        var f = new LevelFixture(5);
        f.Outcome.Crashed();
        Assert.True(f.CrashDialog.ActiveSelf);
        Assert.Equal(0, f.Rt.Clock.TimeScale);
        Assert.DoesNotContain(f.Log, l => l is "level complete" or "level Fail" or "Time up");
    }

    [Fact]
    public void The_gameFail_routine_fails_the_level_after_1_2_s_of_game_time_on_the_component_that_started_it()
    {
        var f = new LevelFixture(5);
        // The routine belongs to the component that starts it, here the timer, although the method
        // is the outcome script's.
        f.Timer.StartRoutine(f.Outcome.gameFail());
        Assert.Equal(1, f.Scene.Routines.CountFor(f.Timer));
        f.RunFrames(36);
        f.Rt.Clock.TimeScale = 0;   // paused: the wait holds
        f.RunFrames(300);
        Assert.False(f.FailDialog.ActiveSelf);
        f.Rt.Clock.TimeScale = 1;
        // 36 frames before the pause and 35 after it make 71; the next one is the 72nd, and 72 /
        // 60 = 1.2 s. The 300 paused frames add nothing.
        f.RunFrames(35);
        Assert.False(f.FailDialog.ActiveSelf);
        f.RunFrames(1);
        Assert.True(f.FailDialog.ActiveSelf);
        Assert.Equal(1, f.Count("level Fail"));
    }

    [Fact]
    public void Without_an_ad_facade_the_outcome_is_logged_as_an_error_and_the_game_goes_on()
    {
        var f = new LevelFixture(5);
        f.State.adsManager = null;
        // Guard catches the exception and logs it under the component's type and the label given.
        f.Rt.Guard(f.Outcome, "test", f.Outcome.LevelComplete);
        Assert.Contains(f.Log, l => l.Contains("GameCompleteScript test: NullReferenceException"));
        // The next level is stored although the call threw, so that write has to stay ahead of the
        // step that uses the ad facade.
        Assert.Equal(6, f.Rt.Store.GetInt(StoreKeys.levelno));
        f.RunFrames(3);
    }
}

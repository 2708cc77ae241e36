using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// A new player flies level 1 in a real window with the keyboard alone, as the controls hint says: Enter takes
/// the objective and the button steering, Shift raises the LIFT, the bus runs up the road, takes off and climbs
/// away by itself through the first three star rings, and one tap on Down, as the arrow points below, takes it
/// through the last two before the clock runs out.
/// </summary>
public partial class WindowEndToEndTests
{
    [NeedsVirtualDisplayFact]
    public void A_new_player_takes_off_and_flies_through_level_1s_rings_with_the_keyboard_alone()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        using var game = GameProcess.StartInLevel(x.Display, data, dir, "{\"Mode\":0,\"levelno\":1,\"unlocklevelno\":1}");
        var win = WindowOf(x, game);
        Assert.True(WaitForImage(x, win, Objective.Shows, TimeSpan.FromSeconds(15)) is not null, "the objective dialog never showed\n" + game.Output);

        x.Key(win, "Return");                 // OK
        Thread.Sleep(400);
        x.Key(win, "Return");                 // button steering; the clock starts and the controls hint shows
        Thread.Sleep(300);
        // the LIFT all the way up (the first key also closes the hint and starts the clock), the take-off run and
        // the climb-out through rings 1 to 3 with no other key, then a tap on Down past the third, where the climb
        // would pass over the fourth: one xdotool run keeps the rhythm steady (any tap from 10.5 s to 13 s after
        // Shift went down does it)
        x.Run("xdotool", "keydown", "--window", win, "Shift_L", "sleep", "1", "keyup", "--window", win, "Shift_L", "sleep", "10.8",
            "keydown", "--window", win, "Down", "sleep", "0.1", "keyup", "--window", win, "Down");

        // the fifth ring completes the level: the progress opens level 2, and the interstitial of the end shows
        var done = WaitFor(() => File.ReadAllText(Path.Combine(data, "progress.json")).Contains("\"unlocklevelno\": 2") ? "done" : null, TimeSpan.FromSeconds(10));
        var seen = x.Grab(win);
        Keep(seen, "flight-keyboard-level1.png");
        Assert.True(done is not null, "flying with the keys did not complete level 1 (five rings): " +
            string.Join(", ", File.ReadAllLines(Path.Combine(data, "ringway.log")).Where(l => l.Contains("rings count")).Select(l => l[24..])) + "\n" + game.Output);
        // the house ads start switched off: no interstitial covers the end of the level
        Assert.False(ShopAd.Shows(seen) || WaitForImage(x, win, ShopAd.Shows, TimeSpan.FromSeconds(3)) is not null,
            "an ad covered the end of the level with the default settings\n" + game.Output);
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "ringway.log")), l => l.EndsWith("level complete"));

        CloseCleanly(x, win, game, data);
    }
}

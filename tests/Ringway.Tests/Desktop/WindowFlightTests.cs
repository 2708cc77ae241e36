using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// A new player flies level 1 in a real window with the keyboard alone: Enter takes the objective and the
/// button steering, Shift raises the LIFT, the bus runs up the road and takes off, and taps on Up climb it
/// through the five star rings before the clock runs out.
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
        // the LIFT all the way up (the first key also closes the hint), the take-off run, then a climb in taps on
        // Up, gently and then gentler, as the rings rise ahead: one xdotool run keeps the rhythm steady
        var keys = new List<string> { "keydown", "--window", win, "Shift_L", "sleep", "1", "keyup", "--window", win, "Shift_L", "sleep", "3.1" };
        foreach (var (on, off, times) in new[] { ("0.1", "0.3", 11), ("0.1", "0.6", 3), ("0.05", "0.9", 3) })
            for (int i = 0; i < times; i++) keys.AddRange(["keydown", "--window", win, "Up", "sleep", on, "keyup", "--window", win, "Up", "sleep", off]);
        // the fifth ring lies a little to the left
        keys.AddRange(["keydown", "--window", win, "Left", "sleep", "0.15", "keyup", "--window", win, "Left"]);
        x.Run("xdotool", keys.ToArray());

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

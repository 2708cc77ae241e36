using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// A new player's first minutes in a real window, from the main menu to level 1 complete, once with the keyboard
/// alone and once with the mouse alone, as the controls hint says: raise the LIFT, the bus runs up the road,
/// takes off and climbs away by itself through the first three star rings, and one short dive (Down, or the
/// joystick pulled down), as the arrow points below, takes it through the last two before the clock runs out.
/// With the default settings no ad shows on the way.
/// </summary>
public partial class WindowEndToEndTests
{
    // the main menu's PLAY, mode selection's CAREER, level selection's 1, the shop's PLAY, the objective's OK, the
    // choice of controls' Buttons (1280x720)
    static readonly (int X, int Y)[] WayIn = [(290, 347), (400, 400), (268, 270), (1110, 645), (640, 519), (640, 440)];
    // the LIFT's knob at the bottom of its track and its top; the joystick's middle
    const int LiftKnobX = 1225, LiftKnobBottom = 515, LiftKnobTop = 290, StickX = 150, StickY = 430;

    [NeedsVirtualDisplayTheory]
    [InlineData("keyboard")]
    [InlineData("mouse")]
    public void A_new_player_goes_from_the_main_menu_to_level_1_complete_taking_off_as_the_hint_says(string how)
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--no-audio");
        var win = MainMenuOf(x, game);

        var screens = new[] { MainMenu, ModeSelection, LevelSelection, Shop, Objective };
        for (int s = 0; s < WayIn.Length; s++)
        {
            if (s < screens.Length)
            {
                var seen = WaitForImage(x, win, screens[s].Shows, TimeSpan.FromSeconds(12))
                    ?? throw new Xunit.Sdk.XunitException($"{how}: {screens[s].Name} never showed\n" + game.Output);
                Assert.False(ShopAd.Shows(seen), $"{how}: an ad covered {screens[s].Name} with the default settings");
            }
            else x.Frames(30, $"{how}: the choice of controls to open");
            // the keyboard: Enter all the way (Buttons is where the choice of controls' focus starts)
            if (how == "keyboard") x.Key(win, "Return");
            else x.Click(win, WayIn[s].X, WayIn[s].Y);
            x.Frames(18, $"{how}: the press on step {s + 1} to take");
        }

        // the LIFT all the way up (which closes the hint and starts the clock), the take-off run and the climb-out
        // through rings 1 to 3 with nothing else, then a short dive past the third, where the climb would pass over
        // the fourth: one xdotool run keeps the rhythm steady (any dive from 10.5 s to 13 s after the LIFT does it).
        // These are waits on wall time on purpose: the game's clock runs with the wall clock, and the rhythm a
        // player keeps in seconds is what this flight tests.
        if (how == "keyboard")
            x.Run("xdotool", "keydown", "--window", win, "Shift_L", "sleep", "1", "keyup", "--window", win, "Shift_L", "sleep", "10.8",
                "keydown", "--window", win, "Down", "sleep", "0.1", "keyup", "--window", win, "Down");
        else
            x.Run("xdotool", "mousemove", "--window", win, LiftKnobX.ToString(), LiftKnobBottom.ToString(), "sleep", "0.1", "mousedown", "1",
                "mousemove", "--window", win, LiftKnobX.ToString(), "420", "sleep", "0.1",
                "mousemove", "--window", win, LiftKnobX.ToString(), LiftKnobTop.ToString(), "sleep", "0.1", "mouseup", "1", "sleep", "10.5",
                "mousemove", "--window", win, StickX.ToString(), StickY.ToString(), "sleep", "0.05", "mousedown", "1",
                "mousemove", "--window", win, StickX.ToString(), (StickY + 80).ToString(), "sleep", "0.12", "mouseup", "1");

        // the fifth ring completes the level: the progress opens level 2
        var done = WaitFor(() => File.ReadAllText(Path.Combine(data, "progress.json")).Contains("\"unlocklevelno\": 2") ? "done" : null, TimeSpan.FromSeconds(12));
        var end = x.Grab(win);
        Keep(end, $"flight-{how}-level1.png");
        var log = File.ReadAllLines(Path.Combine(data, "ringway.log"));
        Assert.True(done is not null, $"{how}: the first flight did not complete level 1 (five rings): " +
            string.Join(", ", log.Where(l => l.Contains("rings count")).Select(l => l[24..])) + "\n" + game.Output);
        // the house ads start switched off: no interstitial covers the end of the level, and no crash came first
        Assert.False(ShopAd.Shows(end) || WaitForImage(x, win, ShopAd.Shows, TimeSpan.FromSeconds(3)) is not null,
            $"{how}: an ad covered the end of the level with the default settings\n" + game.Output);
        Assert.Contains(log, l => l.EndsWith("level complete"));
        Assert.DoesNotContain(log, l => l.EndsWith("level Fail"));

        CloseCleanly(x, win, game, data, how);
    }
}

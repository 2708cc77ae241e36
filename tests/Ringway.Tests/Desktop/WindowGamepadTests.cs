using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// A gamepad alone takes a new player from the main menu into level 1: a recorded pad (--pad) pressing A now and
/// then, through the same device snapshot and bindings a real pad goes through, presses each screen's first choice.
/// </summary>
public partial class WindowEndToEndTests
{
    [NeedsVirtualDisplayFact]
    public void A_recorded_gamepad_pressing_a_takes_a_new_player_from_the_main_menu_into_level_1()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        var pad = dir.File("pad.json");
        // A for a fifth of a second every second and a half, for a minute
        var frames = Enumerable.Range(0, 40).Select(i => $"{{ \"t\": {1 + i * 1.5:0.0}, \"buttons\": [\"RightFaceDown\"] }}, {{ \"t\": {1.2 + i * 1.5:0.0} }}");
        File.WriteAllText(pad, $"{{ \"name\": \"Xbox Wireless Controller\", \"frames\": [ {{ \"t\": 0 }}, {string.Join(", ", frames)} ] }}");

        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--no-audio", "--pad", pad);
        var win = WindowOf(x, game);
        // the level's first flight shows the controls hint, which the progress keeps
        var inLevel = WaitFor(() => File.Exists(Path.Combine(data, "progress.json"))
            && File.ReadAllText(Path.Combine(data, "progress.json")).Contains("\"hintShown\": 1") ? "in level" : null, TimeSpan.FromSeconds(60));
        var log = File.ReadAllLines(Path.Combine(data, "ringway.log"));
        Assert.True(inLevel is not null, "the recorded pad's A presses did not reach level 1\n" + game.Output);
        Assert.Contains(log, l => l.EndsWith($"gamepad: the recorded pad \"Xbox Wireless Controller\" from {pad} (81 frames) in place of a real one"));
        Assert.Contains(log, l => l.Contains("INFO gamepad mappings: "));
        CloseCleanly(x, win, game, data);
    }

    [NeedsVirtualDisplayFact]
    public void A_broken_recorded_gamepad_is_one_warning_and_the_game_starts_without_it()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        var pad = dir.File("pad.json");
        File.WriteAllText(pad, "{ \"frames\": [ { \"t\": 0, \"buttons\": [\"Jump\"] } ] }");

        // mode selection, where the window's close button closes the game
        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--no-audio", "--scene", "1", "--pad", pad);
        var win = WindowOf(x, game);
        game.Frames.Wait(30, "the game to run past its start");
        var warnings = File.ReadAllLines(Path.Combine(data, "ringway.log")).Where(l => l.Contains(" WARNING ")).ToArray();
        Assert.Equal($"--pad {pad}: frames[0]: 'Jump' is not a gamepad button (RightFaceDown, LeftFaceUp, LeftTrigger1, MiddleRight...); the game uses the real gamepad, if any",
            Assert.Single(warnings)[(warnings[0].IndexOf(" WARNING ", StringComparison.Ordinal) + 9)..]);
        CloseCleanly(x, win, game, data);
    }
}

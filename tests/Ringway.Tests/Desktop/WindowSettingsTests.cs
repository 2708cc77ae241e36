using System.Text.RegularExpressions;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// The settings screen's pages in a real window: an action rebound on the Controls page with key events alone
/// gives its game key from the new key in a flight (and no more from the old one) and is kept in the settings
/// file; and every page reached with a recorded gamepad alone, from the main menu's SETTINGS button.
/// </summary>
public partial class WindowEndToEndTests
{
    // the settings screen's tab row (1280x720): a point inside each tab, away from its name, and the lit tab's colour
    static readonly (int X, int Y)[] SettingsTabs = [(190, 84), (425, 84), (660, 84), (895, 84)];
    const string TabLit = "#e6b428";
    // Horn's row on the Controls page: Steer left is the first of the actions, Horn the eleventh
    const int HornRow = 11;

    static readonly Screen LargerMainMenu = new("main menu at 125 %", 200, 300, Gold);

    static bool ShowsPage(XImage i, int page) =>
        Enumerable.Range(0, SettingsTabs.Length).All(t => XImage.Near(i[SettingsTabs[t].X, SettingsTabs[t].Y], TabLit) == (t == page));

    [NeedsVirtualDisplayFact]
    public void Horn_rebound_with_the_keyboard_alone_sounds_from_the_new_key_in_a_flight_and_is_kept_in_the_settings()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--no-audio");
        var win = MainMenuOf(x, game);

        // F2, E to the Controls page, down to Horn (the first Down shows the focus on the first action), Enter on
        // its Key 1, then J
        x.Key(win, "F2");
        Assert.True(WaitForImage(x, win, i => ShowsPage(i, 0), TimeSpan.FromSeconds(5)) is not null, "F2 did not open the settings screen on General\n" + game.Output);
        x.Key(win, "e");
        var controls = WaitForImage(x, win, i => ShowsPage(i, 1), TimeSpan.FromSeconds(5))
            ?? throw new Xunit.Sdk.XunitException("E did not turn the settings screen to Controls\n" + game.Output);
        Keep(controls, "settings-controls.png");
        for (int i = 0; i < HornRow; i++) { x.Key(win, "Down"); x.Frames(2, "the focus to move down"); }
        x.Key(win, "Return");
        x.Frames(4, "the capture to start");
        // while it waits the window's keys are the capture's: F2 (the window's own, refused) leaves the screen open
        x.Key(win, "F2");
        x.Frames(4, "F2 offered to the capture");
        Assert.True(ShowsPage(x.Grab(win), 1), "F2 closed the settings screen while a capture waited\n" + game.Output);
        x.Key(win, "j");
        x.Frames(4, "the capture to take J");
        var settingsFile = Path.Combine(data, "settings.json");
        var saved = WaitFor(() => File.Exists(settingsFile) && File.ReadAllText(settingsFile).Contains("\"Horn\"") ? File.ReadAllText(settingsFile) : null, TimeSpan.FromSeconds(5))
            ?? throw new Xunit.Sdk.XunitException("the settings file never held Horn's new key\n" + game.Output);
        Assert.Matches("\"Horn\": \\{\\s*\"keys\": \\[\\s*\"J\"", saved);
        Keep(x.Grab(win), "settings-controls-horn-on-j.png");
        // Enter on the slot again and Escape: the capture is cancelled, the screen stays, J stays Horn's
        x.Key(win, "Return");
        x.Frames(4, "a second capture to start");
        x.Key(win, "Escape");
        x.Frames(4, "Escape to cancel the capture");
        Assert.True(ShowsPage(x.Grab(win), 1), "Escape during a capture closed the settings screen instead of cancelling the capture\n" + game.Output);
        // Escape closes the screen now that no capture waits
        x.Key(win, "Escape");
        Assert.True(WaitForImage(x, win, MainMenu.Shows, TimeSpan.FromSeconds(5)) is not null, "Escape did not close the settings screen\n" + game.Output);

        // a flight with the keyboard alone: Enter through the menus and the choice of controls
        var screens = new[] { MainMenu, ModeSelection, LevelSelection, Shop, Objective };
        for (int s = 0; s < WayIn.Length; s++)
        {
            if (s < screens.Length)
                _ = WaitForImage(x, win, screens[s].Shows, TimeSpan.FromSeconds(12))
                    ?? throw new Xunit.Sdk.XunitException($"{screens[s].Name} never showed on the way to a flight\n" + game.Output);
            else x.Frames(30, "the choice of controls to open");
            x.Key(win, "Return");
            x.Frames(18, $"the press on step {s + 1} to take");
        }
        // J sounds the horn (the game's H), H itself does nothing any more; F9 keeps the run with what the game read
        x.Key(win, "j");
        x.Frames(10, "the horn from J");
        x.Key(win, "h");
        x.Frames(10, "the old horn key");
        x.Key(win, "F9");
        var replays = Path.Combine(data, "replays");
        var run = WaitFor(() => Directory.Exists(replays) ? Directory.GetFiles(replays, "*.scenario").FirstOrDefault() : null, TimeSpan.FromSeconds(5))
            ?? throw new Xunit.Sdk.XunitException("F9 saved no replay of the flight\n" + game.Output);
        // what the game read in the flight, once the settings screen had closed
        var all = File.ReadAllText(run);
        var text = all[all.LastIndexOf("\nscreen settings closed\n", StringComparison.Ordinal)..];
        Assert.True(Regex.Count(text, "\nkey H down\n") == 1,
            "J and H gave the game's H other than once (J only):\n" + string.Join("\n", text.Split('\n').Where(l => l.StartsWith("key ", StringComparison.Ordinal))));
        Assert.DoesNotContain("\nkey J down\n", text);

        CloseCleanly(x, win, game, data);
        // the binding lives on in the file the next start reads
        Assert.Matches("\"Horn\": \\{\\s*\"keys\": \\[\\s*\"J\"", File.ReadAllText(settingsFile));
    }

    /// <summary>
    /// A recorded pad's presses, each held 0.15 s from its time (a few frames even on a loaded machine): the file
    /// the game's --pad option plays.
    /// </summary>
    static string RecordedPad(string name, IEnumerable<(double At, string Button)> presses)
    {
        var frames = new List<string> { "{ \"t\": 0 }" };
        foreach (var (at, button) in presses)
        {
            frames.Add(FormattableString.Invariant($"{{ \"t\": {at:0.00}, \"buttons\": [\"{button}\"] }}"));
            frames.Add(FormattableString.Invariant($"{{ \"t\": {at + 0.15:0.00} }}"));
        }
        return $"{{ \"name\": \"{name}\", \"frames\": [\n  {string.Join(",\n  ", frames)}\n] }}";
    }

    [NeedsVirtualDisplayFact]
    public void Every_settings_page_is_reached_and_used_with_a_gamepad_alone()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        // from the main menu (past its splash): Up twice to SETTINGS, A; RB to Controls, down to Horn, right to its
        // Pad 1, A and then Y binds it; on Key 2 A and then B cancels; RB to Gamepad, RB to Display, Down and Right: UI scale a step up; LB back to
        // Gamepad; B closes
        var presses = new List<(double, string)> { (9, "LeftFaceUp"), (9.5, "LeftFaceUp"), (10, "RightFaceDown"), (11.5, "RightTrigger1") };
        for (int i = 0; i < HornRow; i++) presses.Add((13 + i * 0.3, "LeftFaceDown"));
        presses.AddRange([(16.5, "LeftFaceRight"), (16.9, "LeftFaceRight"), (17.4, "RightFaceDown"), (18.1, "RightFaceUp"),
            // Left to Key 2, A, and B cancels the wait for a key (the screen stays)
            (18.7, "LeftFaceLeft"), (19.2, "RightFaceDown"), (19.8, "RightFaceRight"),
            (21, "RightTrigger1"), (23, "RightTrigger1"), (24.5, "LeftFaceDown"), (25, "LeftFaceRight"), (26, "LeftTrigger1"), (27.5, "RightFaceRight")]);
        var pad = dir.File("pad.json");
        File.WriteAllText(pad, RecordedPad("Xbox Wireless Controller", presses));
        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--no-audio", "--pad", pad);
        var win = WindowOf(x, game);

        // the pages as the pad turns them: General, Controls, Gamepad, Display, Gamepad again
        int[] pages = [0, 1, 2, 3, 2];
        string[] names = ["General", "Controls", "Gamepad", "Display", "Gamepad"];
        for (int p = 0; p < pages.Length; p++)
        {
            var seen = WaitForImage(x, win, i => ShowsPage(i, pages[p]), TimeSpan.FromSeconds(p == 0 ? 25 : 12))
                ?? throw new Xunit.Sdk.XunitException($"the gamepad never brought the settings screen's {names[p]} page (step {p + 1})\n" + game.Output);
            Keep(seen, $"settings-pad-{p + 1}-{names[p]}.png");
        }
        // B closes the screen: the main menu shows again
        // (at the UI size the pad chose, 125 %, the menu's panel has grown about its left edge: its PLAY is further in)
        Assert.True(WaitForImage(x, win, i => LargerMainMenu.Shows(i) && !ShowsPage(i, 2), TimeSpan.FromSeconds(8)) is not null,
            "the gamepad's B did not close the settings screen\n" + game.Output);

        // on the main menu the window's close opens the exit popup first; the second ends the game
        x.RequestClose(win);
        x.Frames(10, "the exit popup to open");
        CloseCleanly(x, win, game, data);
        var saved = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Matches("\"Horn\": \\{\\s*\"keys\": \\[\\s*\"H\"\\s*\\],\\s*\"pad\": \\[\\s*\"RightFaceUp\"", saved);
        Assert.Contains("\"uiScale\": 1.25", saved);
    }
}

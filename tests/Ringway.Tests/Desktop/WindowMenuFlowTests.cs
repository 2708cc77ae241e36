using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// A new player's way in, in a real window: from the main menu through mode selection, level selection and the
/// shop to the gameplay scene's objective, once with real pointer clicks and once with the keyboard alone, and with
/// the defaults no ad on the way. Each screen is recognised by what it draws.
/// </summary>
public partial class WindowEndToEndTests
{
    // what each screen shows at 1280x720 (content/scenes/*.json): a point inside a button, away from its text
    static readonly Screen MainMenu = new("main menu", 120, 318, Gold);                  // Play
    static readonly Screen ModeSelection = new("mode selection", CareerX, CareerY, Gold); // the Career card
    static readonly Screen LevelSelection = new("level selection", 200, 225, "#2f6fd0");  // level 1, open
    static readonly Screen ShopAd = new("the shop's ad", 990, 150, "#c83c3c");             // the ad's close button
    static readonly Screen Shop = new("the shop", 995, 615, Gold);                        // Play
    static readonly Screen Objective = new("the objective dialog", 560, 510, ButtonBlue);  // its OK button

    sealed record Screen(string Name, int X, int Y, string Colour)
    {
        public bool Shows(XImage i) => XImage.Near(i[X, Y], Colour);
    }

    [NeedsVirtualDisplayFact]
    public void A_new_player_reaches_the_first_level_from_the_main_menu_with_the_pointer_and_with_the_keyboard_alone()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();

        // with the pointer: each press is a real click on the button the screen shows
        PlayThroughMenus(x, dir.File("pointer"), dir.Path, "pointer", (win, screen) =>
        {
            var target = screen == LevelSelection ? (X: 268, Y: 270) : (X: screen.X, Y: screen.Y);
            x.Click(win, target.X, target.Y);
        });

        // with the keyboard alone: Enter takes the first choice of each screen; on the way the settings screen (F2)
        // turns the music down a step with the arrows and closes with Escape
        PlayThroughMenus(x, dir.File("keyboard"), dir.Path, "keyboard", (win, screen) =>
        {
            if (screen == MainMenu)
                foreach (var key in new[] { "F2", "Down", "Down", "Left", "Escape" }) { x.Key(win, key); x.Frames(3, $"keyboard: {key} on the settings screen"); }
            x.Key(win, "Return");
        });
        Assert.Contains("\"musicVolume\": 0.75", File.ReadAllText(Path.Combine(dir.File("keyboard"), "settings.json")));
    }

    static void PlayThroughMenus(X11Session x, string data, string home, string how, Action<string, Screen> press)
    {
        using var game = GameProcess.Start(x, data, Path.Combine(home, "pictures-" + how), home, "--no-audio");
        var win = WindowOf(x, game, how);

        // the splash covers the menu for its first seconds: wait for the menu itself
        var screens = new[] { MainMenu, ModeSelection, LevelSelection, Shop, Objective };
        for (int s = 0; s < screens.Length; s++)
        {
            var screen = screens[s];
            var seen = WaitForImage(x, win, screen.Shows, TimeSpan.FromSeconds(s == 0 ? 20 : 12))
                ?? throw new Xunit.Sdk.XunitException($"{how}: {screen.Name} never showed" +
                    (s > 0 ? $" after pressing on {screens[s - 1].Name}" : "") + "\n" + game.Output);
            Keep(seen, $"menus-{how}-{s + 1}-{screen.Name.Replace(' ', '-').Replace("'", "")}.png");
            // the house ads start switched off: the shop opens with no ad over it
            Assert.False(ShopAd.Shows(seen), $"{how}: an ad covered {screen.Name} with the default settings");
            if (screen != Objective) press(win, screen);
        }

        // the choices made on the way are the level's set-up
        var progress = File.ReadAllText(Path.Combine(data, "progress.json"));
        Assert.Contains("\"levelno\": 1", progress.Replace("\"levelno\":1", "\"levelno\": 1"));

        CloseCleanly(x, win, game, data, how);
    }

    /// <summary>RINGWAY_TEST_ARTIFACTS=DIR keeps what the window showed, for a look by eye.</summary>
    static void Keep(XImage image, string name)
    {
        if (Environment.GetEnvironmentVariable("RINGWAY_TEST_ARTIFACTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        image.SavePpm(Path.Combine(keep, Path.ChangeExtension(name, ".ppm")));
    }
}

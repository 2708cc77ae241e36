using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// The game's language in a real window: a first start on a German system shows the German main menu; the settings
/// screen's Language row, worked with keys alone, turns it to Spanish at once, and the level selection reached from
/// there is Spanish. A screen's words are told by how wide their letters are drawn (DejaVu Sans, the shipped font).
/// </summary>
public partial class WindowEndToEndTests
{
    /// <summary>
    /// The left and right ends of what a row band of the picture draws in a colour (<paramref name="near"/>) or, with
    /// <paramref name="unlike"/>, in anything but that colour: the ends of a text drawn over a plain box or in a colour
    /// of its own. (-1, -1) when nothing is.
    /// </summary>
    static (int From, int To) Ink(XImage i, int x0, int x1, int y0, int y1, string near, bool unlike = false, int tolerance = 40)
    {
        int from = -1, to = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (XImage.Near(i[x, y], near, tolerance) != unlike)
                {
                    if (from < 0 || x < from) from = x;
                    if (x > to) to = x;
                }
        return (from, to);
    }

    // at 1280x720: the dark letters on the gold Play button (reference 100..480 x 298..394), and the gold title of the
    // level selection in its band (y 70..125, above the gold line under it)
    static int PlayWordWidth(XImage i) { var (a, b) = Ink(i, 104, 476, 330, 362, Gold, unlike: true); return a < 0 ? 0 : b - a; }
    static int LevelTitleWidth(XImage i) { var (a, b) = Ink(i, 20, 1260, 70, 125, Gold, tolerance: 60); return a < 0 ? 0 : b - a; }

    // the words' widths at 1280x720 in DejaVu Sans: PLAY 96 px, SPIELEN about 160, JUGAR about 124;
    // CHOOSE A LEVEL 392 px, ELIGE UN NIVEL about 358
    const int EnglishPlay = 96, EnglishLevelTitle = 392;
    // the General page's rows: the three volumes, four switches, the ads and the ghost side by side, then Language
    const int LanguageRow = 10;

    [NeedsVirtualDisplayFact]
    public void A_first_start_on_a_German_system_shows_German_and_the_Language_row_turns_the_game_to_Spanish_with_keys_alone()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        var locale = new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANGUAGE"] = null };
        using var game = GameProcess.StartWith(x, data, dir.File("pictures"), dir.Path, locale, "--no-audio");
        var win = MainMenuOf(x, game);
        var logFile = Path.Combine(data, "ringway.log");
        var settingsFile = Path.Combine(data, "settings.json");
        string Log() => File.Exists(logFile) ? File.ReadAllText(logFile) : "";

        // the German main menu: SPIELEN on the Play button, the language taken from the locale and kept
        var german = WaitForImage(x, win, i => MainMenu.Shows(i) && PlayWordWidth(i) > EnglishPlay + 40, TimeSpan.FromSeconds(10))
            ?? throw new Xunit.Sdk.XunitException($"the main menu never showed a German Play button (its word {PlayWordWidth(x.Grab(win))} px wide, PLAY is {EnglishPlay})\n" + game.Output);
        Keep(german, "language-1-main-menu-de.png");
        int germanPlay = PlayWordWidth(german);
        Assert.Contains(" INFO language: de", Log());
        Assert.Contains("\"language\": \"de\"", File.ReadAllText(settingsFile));

        // F2 opens the settings on General; the first Down puts the focus on its first row, nine more on its last,
        // Language; Right steps it from Deutsch to Español; Escape closes the screen
        x.Key(win, "F2");
        Assert.True(WaitForImage(x, win, i => ShowsPage(i, 0), TimeSpan.FromSeconds(5)) is not null, "F2 did not open the settings screen on General\n" + game.Output);
        for (int row = 0; row < LanguageRow; row++) { x.Key(win, "Down"); x.Frames(2, "the focus to move down"); }
        x.Key(win, "Right");
        var saved = WaitFor(() => File.ReadAllText(settingsFile) is var s && s.Contains("\"language\": \"es\"") ? s : null, TimeSpan.FromSeconds(5))
            ?? throw new Xunit.Sdk.XunitException("Right on the Language row did not keep Spanish in the settings file:\n" + File.ReadAllText(settingsFile) + "\n" + game.Output);
        Keep(x.Grab(win), "language-2-settings-es.png");
        Assert.Contains(" INFO language: es", Log());
        x.Key(win, "Escape");

        // the main menu in Spanish at once, no restart: JUGAR, narrower than SPIELEN and wider than PLAY
        var spanish = WaitForImage(x, win, i => MainMenu.Shows(i) && !ShowsPage(i, 0) && PlayWordWidth(i) < germanPlay - 15, TimeSpan.FromSeconds(5))
            ?? throw new Xunit.Sdk.XunitException($"the main menu did not turn Spanish (its Play word {PlayWordWidth(x.Grab(win))} px wide, SPIELEN was {germanPlay})\n" + game.Output);
        Assert.InRange(PlayWordWidth(spanish), EnglishPlay + 10, germanPlay - 15);
        Keep(spanish, "language-3-main-menu-es.png");

        // Enter to mode selection, Enter on Career: the level selection, titled ELIGE UN NIVEL
        x.Key(win, "Return");
        Assert.True(WaitForImage(x, win, ModeSelection.Shows, TimeSpan.FromSeconds(12)) is not null, "Enter on the Spanish main menu did not open mode selection\n" + game.Output);
        x.Key(win, "Return");
        var levels = WaitForImage(x, win, i => LevelSelection.Shows(i) && LevelTitleWidth(i) > 0, TimeSpan.FromSeconds(12))
            ?? throw new Xunit.Sdk.XunitException("Enter on Career did not open the level selection\n" + game.Output);
        Keep(levels, "language-4-level-selection-es.png");
        int title = LevelTitleWidth(levels);
        Assert.True(Math.Abs(title - EnglishLevelTitle) > 15, $"the level selection's title is {title} px wide, as CHOOSE A LEVEL ({EnglishLevelTitle}): not Spanish");
        Assert.Contains("\"language\": \"es\"", File.ReadAllText(settingsFile));

        CloseCleanly(x, win, game, data);
        Assert.DoesNotContain("has no glyph", Log());
    }
}

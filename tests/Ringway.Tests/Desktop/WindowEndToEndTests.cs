using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// The built game in a real window on a virtual display, driven by real pointer and key events:
/// the main menu draws its splash and then its buttons, a click on Play opens mode selection, resizing keeps the layout, F12 saves
/// a screenshot, and the window's close request ends the game cleanly.
/// </summary>
[Trait("Tier", Tiers.Window)]
[Collection(OneAtATimeCollection.Name)]
public partial class WindowEndToEndTests
{
    // what the content's first two screens show (scenes/mainmenu.json, scenes/modeselection.json): the splash
    // over the main menu, then its gold Play button; on mode selection the gold Career and blue Free cards
    const string Splash = "#0d1830", Gold = "#ffc61a", Blue = "#2f6fd0", ButtonBlue = "#3c6ec8";
    // points inside Play (reference 100..480 x 298..394) and the two cards (190..610 and 670..1090 x 250..550), away from their text
    const int PlayX = 120, PlayY = 318, CareerX = 220, CareerY = 300, FreeX = 700, FreeY = 300;
    // the settings screen's panel, in an empty spot of it
    const string SettingsPanel = "#141824";
    const int SettingsPanelX = 160, SettingsPanelY = 300;

    static (int X, int Y) ToWindow(int w, int h, int rx, int ry)
    {
        float s = MathF.Min(w / 1280f, h / 720f);
        return ((int)((w - 1280 * s) / 2 + rx * s), (int)((h - 720 * s) / 2 + ry * s));
    }

    [NeedsVirtualDisplayFact]
    public void The_game_runs_in_a_window_a_click_changes_screen_the_layout_follows_a_resize_and_closing_exits_cleanly()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        var pictures = dir.File("pictures");
        using var game = GameProcess.Start(x, data, pictures, dir.Path);

        var win = x.WaitForWindow("Ringway", TimeSpan.FromSeconds(20));
        Assert.True(win is not null, "no window named Ringway appeared\n" + game.Output);

        var splash = WaitForImage(x, win!, i => XImage.Near(i[PlayX, PlayY], Splash, 2), TimeSpan.FromSeconds(15));
        Assert.True(splash is not null, "the main menu's splash was never drawn\n" + game.Output);
        var menu = WaitForImage(x, win!, i => XImage.Near(i[PlayX, PlayY], Gold), TimeSpan.FromSeconds(8));
        Assert.True(menu is not null, "the splash did not give way to the main menu and its Play button\n" + game.Output);

        x.Click(win!, PlayX, PlayY);
        var mode = WaitForImage(x, win!, i => XImage.Near(i[CareerX, CareerY], Gold) && XImage.Near(i[FreeX, FreeY], Blue), TimeSpan.FromSeconds(5))
            ?? throw new Xunit.Sdk.XunitException("clicking Play had no effect: mode selection with its Career and Free cards never showed\n" + game.Output);

        // the window's own settings screen (F2): switch the frame rate counter on, close it with its button
        x.Key(win!, "F2");
        var settings = WaitForImage(x, win!, i => XImage.Near(i[SettingsPanelX, SettingsPanelY], SettingsPanel, 3), TimeSpan.FromSeconds(5));
        Assert.True(settings is not null, "F2 did not open the settings screen\n" + game.Output);
        x.Click(win!, 860, 444);   // "Show frame rate" switch
        x.Click(win!, 640, 632);   // "Close"
        Assert.True(WaitForImage(x, win!, i => XImage.Near(i[CareerX, CareerY], Gold), TimeSpan.FromSeconds(5)) is not null,
            "the settings screen did not close with its Close button\n" + game.Output);

        // narrower window: the reference screen shrinks to 0.75 and is centred vertically
        x.Run("xdotool", "windowsize", win!, "960", "720");
        var (cx, cy) = ToWindow(960, 720, CareerX, CareerY);
        var (fx, fy) = ToWindow(960, 720, FreeX, FreeY);
        var small = WaitForImage(x, win!, i => i.Width == 960 && XImage.Near(i[cx, cy], Gold) && XImage.Near(i[fx, fy], Blue), TimeSpan.FromSeconds(5));
        Assert.True(small is not null, $"after the resize the cards are not at {cx},{cy} and {fx},{fy} (scaled layout)\n" + game.Output);

        x.Key(win!, "F12");
        var shotDir = Path.Combine(pictures, "Ringway");
        var shot = WaitFor(() => Directory.Exists(shotDir) ? Directory.GetFiles(shotDir, "ringway-*.png").FirstOrDefault() : null, TimeSpan.FromSeconds(5));
        Assert.True(shot is not null, "F12 wrote no screenshot into the pictures folder\n" + game.Output);
        Assert.Equal((960, 720), PngSize(shot!));
        Assert.Empty(Directory.GetFiles(dir.Path, "screenshot*.png")); // raylib's own F12 capture writes nothing
        // RINGWAY_TEST_ARTIFACTS=DIR keeps the screenshot for a look by eye
        if (Environment.GetEnvironmentVariable("RINGWAY_TEST_ARTIFACTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot!, Path.Combine(keep, "window-960x720.png"), overwrite: true);
        }

        x.RequestClose(win!);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end after its window was asked to close\n" + game.Output);
        Assert.Equal(0, game.ExitCode);

        // with or without a sound card, the terminal hears about sound once at most, in the game's own words
        var aboutSound = game.Output.Split('\n').Where(l => l.Contains("ALSA") || l.Contains("AUDIO") || l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(aboutSound.Length <= 1 && aboutSound.All(l => l.StartsWith("ringway: ")), "the terminal got more about sound than one line:\n" + game.Output);

        var log = File.ReadAllLines(Path.Combine(data, "ringway.log"));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR "));
        Assert.Contains(log, l => l.Contains("screenshot saved: " + shot));
        Assert.Contains(log, l => l.EndsWith("ringway closing: window closed"));
        // the window size the player left is kept for the next start
        var saved = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"width\": 960", saved);
        Assert.Contains("\"showFps\": true", saved);
    }

    // the gameplay screen's joystick pad: 200 x 200 about (150, 430); its knob (radius 0.42 of the pad's)
    // rests in the middle and, pushed fully right, sits 58 px right of it
    const int PadX = 150, PadY = 430, KnobLeftOfRest = 120, KnobPushedRight = 228;

    static bool Same((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance = 10) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [NeedsVirtualDisplayFact]
    public void In_the_gameplay_window_dragging_the_joystick_moves_its_knob_and_letting_go_centres_it()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        using var game = GameProcess.StartInLevel(x, data, dir, "{\"levelno\":1}");   // a level to play: its objective opens first
        var win = WindowOf(x, game);

        var rest = ClickOkAndButtons(x, win, game);
        var knob = rest[PadX, PadY];
        var pad = rest[KnobPushedRight, PadY];
        Assert.False(Same(knob, pad, 20), $"no knob drawn on the joystick pad: {knob} in the middle, {pad} beside it");

        x.Run("xdotool", "mousemove", "--window", win, PadX.ToString(), PadY.ToString());
        x.Frames(2, "the pointer on the joystick");
        x.Run("xdotool", "mousedown", "1");
        try
        {
            x.Frames(4, "the joystick held");
            x.Run("xdotool", "mousemove", "--window", win, (PadX + 40).ToString(), PadY.ToString());
            x.Frames(3, "the first step of the drag");
            x.Run("xdotool", "mousemove", "--window", win, (PadX + 140).ToString(), PadY.ToString());
            var pushed = WaitForImage(x, win, i => Same(i[KnobPushedRight, PadY], knob) && Same(i[KnobLeftOfRest, PadY], pad), TimeSpan.FromSeconds(5));
            Assert.True(pushed is not null, "holding the joystick and dragging right did not move its knob\n" + game.Output);
        }
        finally { x.Run("xdotool", "mouseup", "1"); }
        Assert.True(WaitForImage(x, win, i => Same(i[PadX, PadY], knob) && Same(i[KnobPushedRight, PadY], pad), TimeSpan.FromSeconds(5)) is not null,
            "letting go of the joystick did not bring its knob back to the middle\n" + game.Output);

        CloseCleanly(x, win, game, data);
    }

    // the LIFT slider (56 x 230 about 1225, 400): its white knob at the bottom of the track at 0, at the top at 1;
    // the > steering button (130 x 110 about 240, 640): a point inside it that its press (scale 0.8) leaves
    const int LiftX = 1225, LiftBottomY = 505, LiftTopY = 295, RightEdgeX = 182, RightEdgeY = 592;
    // the accelerator's key cap (56 x 40 about 1190, 625): a stroke of its yellow W, and the dark cap below the letter
    const int KeyCapX = 1192, KeyCapY = 625;
    const string KeyCapYellow = "#d7b338", KeyCapDark = "#202327";

    [NeedsVirtualDisplayFact]
    public void In_the_gameplay_window_an_instant_click_presses_and_the_keys_move_the_lift_stick_and_steering_buttons_on_screen()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        using var game = GameProcess.StartInLevel(x, data, dir, "{\"levelno\":1}");
        var win = WindowOf(x, game);
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[560, 510], ButtonBlue), TimeSpan.FromSeconds(15)) is not null,
            "the objective dialog's OK button never showed\n" + game.Output);

        // press and release in one go, far inside one frame (a touchpad's tap): it still presses OK
        x.Run("xdotool", "mousemove", "--window", win, "560", "510");
        x.Frames(2, "the pointer on OK");
        x.Run("xdotool", "click", "1");
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[470, 420], ButtonBlue) && !XImage.Near(i[560, 510], ButtonBlue), TimeSpan.FromSeconds(5)) is not null,
            "an instant click on OK was lost: the choice of controls never showed\n" + game.Output);

        x.Key(win, "Return");   // buttons steering
        // the keyboard is in use: the touch controls fade and the caps of their keys show (W on the accelerator)
        Assert.True(WaitForImage(x, win, i => !XImage.Near(i[470, 420], ButtonBlue, 20) && XImage.Near(i[KeyCapX, KeyCapY], KeyCapYellow, 60) && XImage.Near(i[KeyCapX - 20, KeyCapY + 12], KeyCapDark, 24), TimeSpan.FromSeconds(5)) is not null,
            "Enter did not choose the controls, or the keys' caps did not show\n" + game.Output);
        // the mouse moves: the touch controls come back in full
        x.Run("xdotool", "mousemove", "--window", win, "640", "300");
        x.Frames(2, "the first mouse move");
        x.Run("xdotool", "mousemove", "--window", win, "700", "320");
        var start = WaitForImage(x, win, i => XImage.Near(i[RightEdgeX, RightEdgeY], ButtonBlue, 20), TimeSpan.FromSeconds(5))
            ?? throw new Xunit.Sdk.XunitException("moving the mouse did not bring the touch controls back\n" + game.Output);
        Assert.True(XImage.Near(start[LiftX, LiftBottomY], "#ffffff", 20), $"the LIFT knob is not at the bottom: {start[LiftX, LiftBottomY]}");
        var button = start[RightEdgeX, RightEdgeY];
        Assert.True(XImage.Near(button, ButtonBlue, 20), $"no > button at {RightEdgeX},{RightEdgeY}: {button}");
        var knob = start[PadX, PadY];

        x.Key(win, "shift", holdFrames: 72);  // the lift up (1.2 s of game time at least): the knob climbs the track and stays
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[LiftX, LiftTopY], "#ffffff", 20) && !XImage.Near(i[LiftX, LiftBottomY], "#ffffff", 20), TimeSpan.FromSeconds(3)) is not null,
            "Shift did not raise the LIFT knob\n" + game.Output);

        // the left button holds the LIFT while the right one tilts by dragging down: the tilt moves, the LIFT does not
        x.Run("xdotool", "mousemove", "--window", win, LiftX.ToString(), "300");
        x.Frames(2, "the pointer on the LIFT");
        x.Run("xdotool", "mousedown", "1");
        try
        {
            x.Frames(4, "the LIFT held");
            x.Run("xdotool", "mousedown", "3");
            try
            {
                x.Frames(3, "the right button down");
                foreach (var y in new[] { 380, 460, 560, 660 })
                {
                    x.Run("xdotool", "mousemove", "--window", win, (LiftX - 40).ToString(), y.ToString());
                    x.Frames(2, $"the tilting drag at {y}");
                }
                x.Frames(18, "the tilt drawn");
                var tilted = x.Grab(win);
                // (beside the middle of the knob, drawn held: the tilt's own marker sits where the drag began, on the knob)
                Assert.True(XImage.Near(tilted[LiftX + 14, LiftTopY], "#dcdcdc", 20) && !XImage.Near(tilted[LiftX, LiftBottomY], "#ffffff", 20),
                    $"tilting with the right mouse button moved the LIFT held by the left one: {tilted[LiftX + 14, LiftTopY]} at the top, {tilted[LiftX, LiftBottomY]} at the bottom\n" + game.Output);
            }
            finally { x.Run("xdotool", "mouseup", "3"); }
            x.Frames(4, "the right button up");
        }
        finally { x.Run("xdotool", "mouseup", "1"); }
        // on the desktop the LIFT stays where the pointer left it (on a phone it drops back to 0)
        x.Frames(30, "the LIFT let go");
        var left = x.Grab(win);
        Assert.True(XImage.Near(left[LiftX, LiftTopY], "#ffffff", 20) && !XImage.Near(left[LiftX, LiftBottomY], "#ffffff", 20),
            $"letting go of the LIFT moved it: {left[LiftX, LiftTopY]} at the top, {left[LiftX, LiftBottomY]} at the bottom\n" + game.Output);

        x.Run("xdotool", "keydown", "--window", win, "d");
        try
        {
            var steering = WaitForImage(x, win, i => Same(i[KnobPushedRight, PadY], knob) && !Same(i[RightEdgeX, RightEdgeY], button, 20), TimeSpan.FromSeconds(3));
            Assert.True(steering is not null, "holding D neither pushed the joystick's knob right nor pressed the > button\n" + game.Output);
        }
        finally { x.Run("xdotool", "keyup", "--window", win, "d"); }
        x.Run("xdotool", "mousemove", "--window", win, "640", "300");   // the touch controls in full again, to compare
        Assert.True(WaitForImage(x, win, i => Same(i[PadX, PadY], knob) && Same(i[RightEdgeX, RightEdgeY], button, 20), TimeSpan.FromSeconds(3)) is not null,
            "letting go of D left the knob or the > button pushed\n" + game.Output);

        x.RequestClose(win);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end after its window was asked to close\n" + game.Output);
        var log = File.ReadAllLines(Path.Combine(data, "ringway.log"));
        Assert.Contains(log, l => l.Contains("mouse buttons: the window's own events"));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR "));
    }

    // the exit popup's NO (280 x 76 about 810, 480), away from its text; the dialog's panel spans 280..1000 x 170..550
    const int NoX = 700, NoY = 470;

    [NeedsVirtualDisplayFact]
    public void On_the_main_menu_the_close_button_opens_the_exit_popup_which_keeps_the_menu_from_presses_and_a_second_close_quits()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--no-audio");
        var win = MainMenuOf(x, game);

        x.RequestClose(win);
        // the popup asks for a video ad as it opens: when one plays over it, Escape skips it
        var popup = WaitForImage(x, win, i => XImage.Near(i[NoX, NoY], Blue), TimeSpan.FromSeconds(3));
        if (popup is null)
        {
            x.Key(win, "Escape");
            popup = WaitForImage(x, win, i => XImage.Near(i[NoX, NoY], Blue), TimeSpan.FromSeconds(5));
        }
        Assert.True(popup is not null, "the close button did not open the exit popup on the main menu\n" + game.Output);
        game.Frames.Wait(30, "the game to go on past the close button");
        Assert.False(game.HasExited, "the game quit at the close button instead of asking\n" + game.Output);

        // the menu's Play lies under the popup's dimmed backdrop: a click there presses nothing (in the 90 frames
        // after it, where a press on Play shows mode selection within a few)
        x.Click(win, PlayX, PlayY);
        x.Frames(90, "a click under the exit popup to have any effect");
        var still = x.Grab(win);
        Assert.True(XImage.Near(still[NoX, NoY], Blue) && !XImage.Near(still[CareerX, CareerY], Gold),
            "a click on the menu under the exit popup pressed Play\n" + game.Output);

        x.RequestClose(win);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "a second close with the popup open did not end the game\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
        var log = File.ReadAllLines(Path.Combine(data, "ringway.log"));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR "));
        Assert.Contains(log, l => l.EndsWith("ringway closing: window closed"));
    }

    // level selection's level 1 button (160 x 116 about 268, 270): a point of it, and the column above its top
    // edge (y 212) where the focus ring is drawn; the shop's gold Play (980..1240 x 602..688)
    const int Level1X = 200, Level1Y = 230, ShopPlayX = 1000, ShopPlayY = 620;
    static readonly (byte R, byte G, byte B) FocusRing = (255, 210, 60);

    [NeedsVirtualDisplayFact]
    public void The_keyboard_alone_goes_from_the_main_menu_through_level_selection_and_the_shop_into_a_level_with_a_visible_focus()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--no-audio");
        var win = MainMenuOf(x, game);

        x.Key(win, "Return");   // PLAY
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[CareerX, CareerY], Gold), TimeSpan.FromSeconds(5)) is not null,
            "Enter on the main menu did not open mode selection\n" + game.Output);
        x.Key(win, "Return");   // CAREER
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[Level1X, Level1Y], Blue), TimeSpan.FromSeconds(5)) is not null,
            "Enter on mode selection did not open level selection\n" + game.Output);

        x.Key(win, "Right");    // the first arrow shows the focus, on level 1
        bool Ringed(XImage i)
        {
            for (int y = 190; y < 214; y++)
                if (Same(i[268, y], FocusRing, 24)) return true;
            return false;
        }
        Assert.True(WaitForImage(x, win, Ringed, TimeSpan.FromSeconds(5)) is not null,
            "an arrow key on level selection drew no focus ring around level 1\n" + game.Output);
        x.Key(win, "Return");   // level 1, then the loading bar
        // the shop opens with an interstitial when one has loaded: Escape closes it
        bool ShopPlay(XImage i) => XImage.Near(i[ShopPlayX, ShopPlayY], Gold);
        if (WaitForImage(x, win, ShopPlay, TimeSpan.FromSeconds(10)) is null) x.Key(win, "Escape");
        Assert.True(WaitForImage(x, win, ShopPlay, TimeSpan.FromSeconds(6)) is not null,
            "Enter on the focused level 1 did not lead to the shop\n" + game.Output);
        x.Key(win, "Return");   // the shop's PLAY, where the focus starts
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[560, 510], ButtonBlue), TimeSpan.FromSeconds(15)) is not null,
            "Enter in the shop did not start the level with its objective\n" + game.Output);
        x.Key(win, "Return");   // the objective's OK
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[470, 420], ButtonBlue) && !XImage.Near(i[560, 510], ButtonBlue), TimeSpan.FromSeconds(5)) is not null,
            "Enter did not close the objective for the choice of controls\n" + game.Output);
        x.Key(win, "Down");     // from TILT down to BUTTONS
        x.Key(win, "Return");
        Assert.True(WaitForImage(x, win, i => !XImage.Near(i[470, 420], ButtonBlue, 20), TimeSpan.FromSeconds(5)) is not null,
            "the focus and Enter did not choose the controls\n" + game.Output);

        CloseCleanly(x, win, game, data);
    }

    /// <summary>The game's window, once it shows.</summary>
    static string WindowOf(X11Session x, GameProcess game, string? how = null) =>
        x.WaitForWindow("Ringway", TimeSpan.FromSeconds(20))
            ?? throw new Xunit.Sdk.XunitException((how is null ? "" : how + ": ") + "no window named Ringway appeared\n" + game.Output);

    /// <summary>
    /// Clicks a level's objective OK (240 x 72 about 640, 520), then the choice of controls' "Buttons" (380 x 72
    /// about 640, 440); the first picture of the level once the choice has closed.
    /// </summary>
    static XImage ClickOkAndButtons(X11Session x, string win, GameProcess game)
    {
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[560, 510], ButtonBlue), TimeSpan.FromSeconds(15)) is not null,
            "the objective dialog's OK button never showed\n" + game.Output);
        x.Click(win, 560, 510);
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[470, 420], ButtonBlue) && !XImage.Near(i[560, 510], ButtonBlue), TimeSpan.FromSeconds(5)) is not null,
            "the choice of controls did not follow the objective\n" + game.Output);
        x.Click(win, 470, 420);
        return WaitForImage(x, win, i => !XImage.Near(i[470, 420], ButtonBlue, 20), TimeSpan.FromSeconds(5))
            ?? throw new Xunit.Sdk.XunitException("the choice of controls did not close\n" + game.Output);
    }

    /// <summary>The game's window once its main menu shows past the splash, Play drawn.</summary>
    static string MainMenuOf(X11Session x, GameProcess game)
    {
        var win = WindowOf(x, game);
        Assert.True(WaitForImage(x, win, i => XImage.Near(i[PlayX, PlayY], Gold), TimeSpan.FromSeconds(15)) is not null,
            "the main menu and its Play button never showed\n" + game.Output);
        return win;
    }

    /// <summary>Asks the window to close, as its close button does, and checks the game ended with no error in its log.</summary>
    static void CloseCleanly(X11Session x, string win, GameProcess game, string data, string? how = null)
    {
        x.RequestClose(win);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), (how is null ? "" : how + ": ") + "the game did not end after its window was asked to close\n" + game.Output);
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(data, "ringway.log")), l => l.Contains(" ERROR "));
    }

    static XImage? WaitForImage(X11Session x, string win, Func<XImage, bool> ok, TimeSpan timeout) =>
        WaitFor(() => { var i = x.Grab(win); return ok(i) ? i : null; }, timeout);

    static T? WaitFor<T>(Func<T?> probe, TimeSpan timeout) where T : class
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            if (probe() is { } v) return v;
            if (DateTime.UtcNow > until) return null;
            Thread.Sleep(150);   // how often to look again
        }
    }

    static (int, int) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length > 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G', path + " is not a PNG file");
        return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }

    /// <summary>The built ringway, started with `dotnet exec`, its output kept for failure messages.</summary>
    sealed class GameProcess : IDisposable
    {
        readonly Process p;
        readonly StringBuilder output = new();

        GameProcess(Process p) => this.p = p;

        /// <summary>The gameplay scene (silent) on a data folder that holds the progress given: its level's objective opens first.</summary>
        public static GameProcess StartInLevel(X11Session x, string dataDir, TempFolder dir, string progress)
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "progress.json"), progress);
            return Start(x, dataDir, dir.File("pictures"), dir.Path, "--scene", "4", "--no-audio");
        }

        /// <summary>The game on the session's display, writing a frame log that the session's waits count from.</summary>
        public static GameProcess Start(X11Session x, string dataDir, string picturesDir, string home, params string[] extra) =>
            StartWith(x, dataDir, picturesDir, home, new Dictionary<string, string?>(), extra);

        /// <summary>As <see cref="Start"/>, with some of the game's environment variables set (null: removed), a locale's for one.</summary>
        public static GameProcess StartWith(X11Session x, string dataDir, string picturesDir, string home, IReadOnlyDictionary<string, string?> environment, params string[] extra)
        {
            var dotnet = TestPaths.DotnetHost();
            var frameLog = Path.Combine(home, $"frames-{Guid.NewGuid():N}.log");
            var psi = new ProcessStartInfo(dotnet)
            {
                ArgumentList = { "exec", Path.Combine(AppContext.BaseDirectory, "ringway.dll"), "--data-dir", dataDir, "--width", "1280", "--height", "720", "--frame-log", frameLog },
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = home,
            };
            foreach (var a in extra) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x.Display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["XDG_PICTURES_DIR"] = picturesDir;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
            foreach (var (name, value) in environment)
                if (value is null) psi.Environment.Remove(name); else psi.Environment[name] = value;
            var g = new GameProcess(Process.Start(psi)!) { Frames = new WindowFrames(frameLog) };
            x.Game = g.Frames;
            g.p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (g.output) g.output.AppendLine(e.Data); };
            g.p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (g.output) g.output.AppendLine(e.Data); };
            g.p.BeginOutputReadLine();
            g.p.BeginErrorReadLine();
            return g;
        }

        /// <summary>The frames the game has drawn, from its frame log.</summary>
        public WindowFrames Frames { get; private init; } = null!;

        public string Output { get { lock (output) return "ringway said:\n" + output; } }
        public bool WaitForExit(TimeSpan t) => p.WaitForExit((int)t.TotalMilliseconds);
        public bool HasExited => p.HasExited;
        public int ExitCode => p.ExitCode;

        public void Dispose()
        {
            try { if (!p.HasExited) { p.Kill(true); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}

using System.Globalization;
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Frontend;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>The host frame without a window: who a frame's presses go to, the host screens, and the audio hearing of a scene change.</summary>
public class HostFrameTests
{
    sealed class Heard : IHostFrameEvents, IHostAdCover, IHostAudio
    {
        public readonly List<string> Lines = new();
        public bool Covers { get; set; }
        public void ScreenChanged(HostScreen screen, bool open, bool byScene) =>
            Lines.Add($"{screen.ToString().ToLowerInvariant()} {(open ? "open" : "closed")}{(byScene ? " by scene" : "")}");
        public void Blocked() => Lines.Add("blocked");
        public void AdClosed() => Lines.Add("ad closed");
        public void CloseButton() => Lines.Add("close button");
        public void Press(Vector2 reference) => Lines.Add("ad pressed");
        public void Close() => Lines.Add("ad close");
        public void SceneChanged(Scene? current) => Lines.Add("audio: scene " + (current?.Index.ToString(CultureInfo.InvariantCulture) ?? "none"));
    }

    /// <summary>The main menu after its splash, with the build's keys; a host frame over it.</summary>
    static (MenuGame Menu, HostFrame Frame, Heard Heard) MainMenu()
    {
        var menu = new MenuGame(0);
        menu.Rt.Widgets.SetShortcuts(GameSettings.Load(TestPaths.RepoContent(), menu.Rt.Log).Shortcuts.Select(s => s.ForRouter()));
        menu.Frames(200); // the splash goes after 3 s
        var heard = new Heard();
        return (menu, new HostFrame(menu.Rt, heard, heard, heard), heard);
    }

    static Vector2 CentreOf(MenuGame menu, string path)
    {
        var (x, y, w, h) = menu.Obj(path).GetComponent<UiRect>()!.ScreenRect();
        return new Vector2(x + w / 2, y + h / 2);
    }

    static bool Pressed(MenuGame menu, string path) => menu.Obj(path).GetComponent<Button>()!.IsPressed;

    [Theory]
    // the situation: H help open, S settings open, K the host used the frame's keys itself, A an ad covers the game;
    // the frame's press: enter (the Return key: PLAY), click (on QUIT), escape (the Escape key: QUIT, the exit popup);
    // who got it: the game's button it names (else nobody), then what the host heard
    [InlineData("", "enter", "Play")]
    [InlineData("", "click", "Exit")]
    [InlineData("", "escape", "Exit")]
    [InlineData("H", "enter", "nobody")]
    [InlineData("H", "click", "nobody")]
    [InlineData("S", "click", "nobody")]
    [InlineData("S", "escape", "nobody")]
    [InlineData("K", "enter", "nobody, blocked")]
    [InlineData("K", "escape", "nobody, blocked")]
    [InlineData("A", "click", "nobody, ad pressed")]
    [InlineData("A", "escape", "nobody, ad closed, ad close")]
    [InlineData("A", "enter", "nobody")]
    [InlineData("HA", "click", "nobody")]           // the host's screens come before the ad
    [InlineData("KA", "escape", "nobody, blocked")] // and so does a host key
    public void A_frames_presses_go_to_the_host_screens_then_a_covering_ad_then_the_games_widgets(string situation, string press, string expected)
    {
        var (menu, frame, heard) = MainMenu();
        if (situation.Contains('H')) frame.Open(HostScreen.Help);
        if (situation.Contains('S')) frame.Open(HostScreen.Settings);
        heard.Covers = situation.Contains('A');
        heard.Lines.Clear();
        var input = new HostFrameInput { Dt = MenuGame.Frame, HostUsedInput = situation.Contains('K') };
        switch (press)
        {
            case "enter": menu.Rt.Input.SetKey(Key.Return, true); break;
            case "escape": menu.Rt.Input.SetKey(Key.Escape, true); input.BackWent = true; break;
            default: input.Pointer = CentreOf(menu, "Canvas/Menu/Exit"); input.PointerWentDown = input.PointerDown = true; break;
        }

        frame.Route(input);

        var got = new[] { "Play", "Exit" }.Where(b => Pressed(menu, "Canvas/Menu/" + b)).ToList();
        if (got.Count == 0) got.Add("nobody");
        got.AddRange(heard.Lines);
        Assert.Equal(expected, string.Join(", ", got));
    }

    [Theory]
    // H / S: help / settings opens, h / s: it closes; the time scale after each step and what the host heard
    [InlineData("H h", "0 1", "help open, help closed")]
    [InlineData("H S h s", "0 0 0 1", "help open, settings open, help closed, settings closed")]
    [InlineData("h H H h h", "1 0 0 1 1", "help open, help closed")] // what is open opens once, what is closed closes once
    public void Host_screens_stop_the_game_while_any_is_open_and_are_heard_once_per_change(string steps, string scales, string heardLines)
    {
        var (menu, frame, heard) = MainMenu();
        var seen = new List<string>();
        foreach (var s in steps.Split(' '))
        {
            var screen = char.ToLowerInvariant(s[0]) == 'h' ? HostScreen.Help : HostScreen.Settings;
            if (char.IsUpper(s[0])) frame.Open(screen); else frame.Close(screen);
            seen.Add(menu.Rt.Clock.TimeScale.ToString(CultureInfo.InvariantCulture));
        }
        Assert.Equal(scales, string.Join(' ', seen));
        Assert.Equal(heardLines, string.Join(", ", heard.Lines));
    }

    [Fact]
    public void Opening_a_host_screen_lets_go_of_what_the_game_held_and_a_scene_button_opens_one_unless_a_replay_answers_it()
    {
        var (menu, frame, heard) = MainMenu();
        frame.Route(new HostFrameInput { Dt = MenuGame.Frame, Pointer = CentreOf(menu, "Canvas/Menu/Exit"), PointerWentDown = true, PointerDown = true });
        Assert.True(Pressed(menu, "Canvas/Menu/Exit"));
        frame.Open(HostScreen.Help);
        Assert.False(Pressed(menu, "Canvas/Menu/Exit"));
        frame.CloseAll();
        menu.Click("Canvas/ExitPopup/Panel/No"); // QUIT's press opened the exit popup

        // the main menu's Settings button asks for the window's settings screen
        frame.AnswersSceneButtons = false; // a replay being watched opens them as recorded
        menu.Click("Canvas/Settings");
        Assert.False(frame.SettingsOpen);
        frame.AnswersSceneButtons = true;
        menu.Click("Canvas/Settings");
        Assert.True(frame.SettingsOpen);
        Assert.Equal("help open, help closed, settings open by scene", string.Join(", ", heard.Lines));

        // the close button shuts the screens first, then asks the game: the exit popup opens
        Assert.True(frame.CloseButton(HostContent.Load(TestPaths.RepoContent(), new DebugLog()).CloseHandlers));
        Assert.False(frame.AnyScreenOpen);
        Assert.True(menu.Active("Canvas/ExitPopup"));
        Assert.EndsWith("settings closed, close button", string.Join(", ", heard.Lines));
    }

    [Fact]
    public void A_scene_change_tells_the_audio_once_with_the_new_scene_and_a_detached_frame_hears_no_more()
    {
        var (menu, frame, heard) = MainMenu();
        heard.Lines.Clear();
        menu.Rt.LoadScene(1);
        menu.Frames(30);
        Assert.Equal(new[] { "audio: scene 1" }, heard.Lines);

        frame.Detach();
        menu.Rt.LoadScene(0);
        menu.Frames(3);
        menu.Click("Canvas/Settings");
        Assert.Equal(new[] { "audio: scene 1" }, heard.Lines);
        Assert.False(frame.SettingsOpen);
    }
}

using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Frontend;

/// <summary>The way through the game's own menu scenes: each button leads where the scene order says.</summary>
public class SceneFlowTests
{
    public static TheoryData<int, string, int, string?, int> Flow => new()
    {
        // scene, button, the scene it leads to, the key it writes ("key=value"), frames until the load at the most
        { 0, "Canvas/Menu/Play", 1, null, 1 },
        { 1, "Canvas/Career", 2, "Mode=0", 1 },
        { 1, "Canvas/Free", 3, "Mode=1", 400 },
        { 1, "Canvas/Back", 0, null, 1 },
        { 2, "Canvas/Levels/Buttons/Level1", 3, "levelno=1", 400 },
        { 2, "Canvas/Back", 1, null, 1 },
        { 3, "Canvas/Play", 4, null, 1 },
        { 3, "Canvas/Back", 2, null, 1 },
    };

    [Theory, MemberData(nameof(Flow))]
    public void Each_button_leads_to_its_scene(int scene, string button, int next, string? writes, int frames)
    {
        // Mode 1 stored first, so that Career's 0 is a write that shows
        var g = new MenuGame(scene, s => s.SetInt(StoreKeys.Mode, 1));
        g.Click(button);
        if (writes is not null)
        {
            // The key is read back before any further frame runs, so the press itself must have
            // written it, not the scene that follows.
            var kv = writes.Split('=');
            Assert.Equal(int.Parse(kv[1]), g.Rt.Store.GetInt(kv[0]));
        }
        // The extra 0.001 s keeps float rounding from costing a frame. With frames = 1 the limit
        // is about 0.0177 s, so the loop runs at t = 0 and again at t = 0.0167.
        Assert.Equal(next, g.RunUntilSceneChanges(frames * MenuGame.Frame + 0.001f));
    }

    [Fact]
    public void Free_fills_the_bar_before_it_goes_to_the_shop_while_Career_shows_no_bar()
    {
        var free = new MenuGame(1);
        free.Click("Canvas/Free");
        Assert.True(free.Active("Canvas/Loading"));
        // 100 frames last about 1.67 s, which holds at most some 83 waits of 0.02 s. At 0.01 a
        // step the bar is then well on its way but not full, and the wide range below does not
        // depend on the exact rhythm.
        free.Frames(100);
        Assert.Equal(1, free.Rt.SceneIndex);
        Assert.InRange(free.Obj("Canvas/Loading/Bar/Fill").GetComponent<Image>()!.fillAmount, 0.3f, 0.99f);
        Assert.Equal(0, free.Rt.Store.GetInt(StoreKeys.levelno));   // Free leaves the level alone

        var career = new MenuGame(1);
        career.Click("Canvas/Career");
        // No frame has run since the click, so scene 1 is still the current scene and its loading
        // panel can be looked up.
        Assert.False(career.Active("Canvas/Loading"));
    }

    [Fact]
    public void Back_from_the_shop_after_Free_shows_level_selection()
    {
        var g = new MenuGame(1);
        g.Click("Canvas/Free");
        // Free goes straight to the shop, so level selection has not been open in this run when
        // Back leads there.
        Assert.Equal(3, g.RunUntilSceneChanges(10));
        g.Frames(1);
        g.Click("Canvas/Back");
        Assert.Equal(2, g.RunUntilSceneChanges(1));
    }

    [Fact]
    public void The_splash_covers_the_main_menu_for_3_seconds_and_its_buttons_work_beneath_it()
    {
        var g = new MenuGame(0);
        Assert.True(g.Active("Canvas/Splash"));
        g.Frames(170);   // 2.85 s
        Assert.True(g.Active("Canvas/Splash"));
        // With the constructor's frame this makes 183 frames, or 3.05 s, just past the 3 seconds.
        g.Frames(12);
        Assert.False(g.Active("Canvas/Splash"));

        // A new game is needed because the splash of the first is already gone. Click calls Press
        // and Release on the button itself, so no pointer has to pass through the splash.
        var early = new MenuGame(0);
        early.Click("Canvas/Menu/Play");
        Assert.Equal(1, early.RunUntilSceneChanges(0.1f));
    }

    [Fact]
    public void The_exit_popup_opens_with_a_video_ad_when_one_is_ready_No_only_hides_it_and_Yes_quits()
    {
        var g = new MenuGame(0, ads: true);
        // Empties the records of ads and sounds left by start-up, so that the checks below see
        // only what the Exit button causes.
        g.Ads!.Take();
        g.Rt.Audio.TakePlayed();
        g.Click("Canvas/Menu/Exit");
        Assert.True(g.Active("Canvas/ExitPopup"));
        Assert.Contains(g.Ads.Take(), o => o.Network == "video" && o.Op == "show");
        Assert.Empty(g.Rt.Audio.TakePlayed());   // the exit handlers make no click
        g.Click("Canvas/ExitPopup/Panel/No");
        Assert.False(g.Active("Canvas/ExitPopup"));
        Assert.False(g.Rt.QuitRequested);
        g.Click("Canvas/Menu/Exit");
        g.Click("Canvas/ExitPopup/Panel/Yes");
        Assert.True(g.Rt.QuitRequested);

        // without a ready video the popup still opens
        var bare = new MenuGame(0);
        bare.Click("Canvas/Menu/Exit");
        Assert.True(bare.Active("Canvas/ExitPopup"));
    }

    /// <summary>RATE US and MORE GAMES show only when the build names their pages; without them QUIT moves up
    /// under PLAY, so the menu has no gap and no button that opens nothing.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rate_us_and_more_games_show_only_when_the_build_has_their_pages(bool linked)
    {
        var g = new MenuGame(0, ads: linked);   // the test networks' settings name both pages; none at all names none
        Assert.Equal(linked, g.Active("Canvas/Menu/Rate"));
        Assert.Equal(linked, g.Active("Canvas/Menu/MoreApps"));
        float playBottom = g.Obj("Canvas/Menu/Play").GetComponent<UiRect>()!.position.Y + 96;
        float quit = g.Obj("Canvas/Menu/Exit").GetComponent<UiRect>()!.position.Y;
        Assert.Equal(linked ? 502f : 330f, quit);
        Assert.True(quit > playBottom);
    }

    [Theory]
    [InlineData("Canvas/Menu/Play")]
    [InlineData("Canvas/Menu/Rate")]
    [InlineData("Canvas/Menu/MoreApps")]
    public void Main_menu_buttons_shrink_while_held_and_click(string button)
    {
        var g = new MenuGame(0);
        var b = g.Obj(button);
        g.Rt.Audio.TakePlayed();
        // Press and Release are called apart here, because Click would restore the scale before it
        // could be read. The sound must already be there while the button is held.
        b.GetComponent<Pressable>()!.Press();
        Assert.Equal(0.8f, b.LocalScale.X);
        Assert.Equal("buttonclick", Assert.Single(g.Rt.Audio.TakePlayed()).Clip);
        b.GetComponent<Pressable>()!.Release();
        Assert.Equal(1f, b.LocalScale.X);
    }
}

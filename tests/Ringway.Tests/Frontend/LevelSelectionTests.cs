using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Frontend;

/// <summary>Level selection's locks and the loading bar that both selection screens share.</summary>
public class LevelSelectionTests
{
    [Theory]
    [InlineData(null, 1, 1)]    // first launch: the key is written, level 1 alone is open
    [InlineData(0, 0, 0)]       // a stored 0 is a key that is there: it stays, and every level is locked
    [InlineData(3, 3, 3)]
    [InlineData(15, 15, 15)]    // all open
    [InlineData(40, 40, 15)]
    public void Levels_above_the_unlocked_one_get_their_lock(int? stored, int keyAfter, int firstLocked)
    {
        var g = new MenuGame(2, s => { if (stored is { } v) s.SetInt(StoreKeys.unlocklevelno, v); });
        Assert.Equal(keyAfter, g.Rt.Store.GetInt(StoreKeys.unlocklevelno));
        var locks = g.Obj("Canvas/Levels/Locks");
        Assert.Equal(15, locks.ChildCount);
        for (int i = 0; i < 15; i++) Assert.Equal(i >= firstLocked, locks.GetChild(i).ActiveSelf);
    }

    [Fact]
    public void A_pressed_lock_opens_the_locked_dialog_with_a_click_and_its_OK_closes_it()
    {
        var g = new MenuGame(2);
        g.Rt.Audio.TakePlayed();
        g.Click("Canvas/Levels/Locks/Lock5");
        Assert.True(g.Active("Canvas/LockDialog"));
        Assert.Single(g.Rt.Audio.TakePlayed());
        Assert.Equal(0, g.Rt.Store.GetInt(StoreKeys.levelno));
        g.Click("Canvas/LockDialog/Panel/Ok");
        Assert.False(g.Active("Canvas/LockDialog"));
        Assert.Equal(1f, g.Obj("Canvas/LockDialog/Panel/Ok").LocalScale.X);
    }

    // A frame of 0.025 s ends every 0.02 s wait, so each frame makes one check of the bar.
    const float Step = 0.025f;

    [Fact]
    public void From_an_empty_bar_the_scene_changes_at_the_102nd_check_once_the_bar_reads_exactly_full()
    {
        var m = new MenuScenes(authoredFill: 0);
        m.Open(2);
        m.Levels.LevelSelect(7);
        Assert.True(m.Loading.ActiveSelf);
        Assert.Equal(7, m.Rt.Store.GetInt(StoreKeys.levelno));
        for (int i = 0; i < 100; i++) m.Rt.RunFrame(Step);
        // a hundred single-precision steps of 0.01 fall short of 1
        Assert.Equal(0.99999934f, m.Bar.fillAmount);
        m.Rt.RunFrame(Step);                       // the 101st: clamped to exactly 1
        Assert.Equal(1f, m.Bar.fillAmount);
        Assert.False(m.Rt.HasPendingLoad);
        m.Rt.RunFrame(Step);                       // the 102nd finds it full
        Assert.True(m.Rt.HasPendingLoad);
        m.Rt.RunFrame(Step);
        Assert.Equal(3, m.Rt.SceneIndex);
        Assert.Equal(1, m.Loads[3]);
    }

    [Fact]
    public void A_bar_authored_full_loads_at_the_first_check()
    {
        var m = new MenuScenes(authoredFill: 1);
        m.Open(1);
        m.Mode.Free();
        Assert.False(m.Rt.HasPendingLoad);
        m.Rt.RunFrame(Step);
        Assert.True(m.Rt.HasPendingLoad);
        m.Rt.RunFrame(Step);
        Assert.Equal(3, m.Rt.SceneIndex);          // Free skips level selection
        Assert.Equal(1, m.Rt.Store.GetInt(StoreKeys.Mode));
    }

    [Fact]
    public void Two_presses_run_two_chains_on_one_bar_the_last_level_counts_and_the_scene_loads_once()
    {
        var m = new MenuScenes(authoredFill: 0);
        m.Open(2);
        m.Levels.LevelSelect(2);
        m.Rt.RunFrame(Step);
        m.Levels.LevelSelect(9);
        int frames = 1;
        while (!m.Rt.HasPendingLoad && frames < 200) { m.Rt.RunFrame(Step); frames++; }
        // two steps of 0.01 a frame: about half the 102 frames of one chain
        Assert.InRange(frames, 50, 60);
        Assert.Equal(9, m.Rt.Store.GetInt(StoreKeys.levelno));
        m.Rt.RunFrame(Step);
        Assert.Equal(3, m.Rt.SceneIndex);
        m.Rt.RunFrame(Step);
        Assert.Equal(1, m.Loads[3]);
        Assert.False(m.Rt.HasPendingLoad);
    }
}

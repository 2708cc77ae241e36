using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Engine;
using Ringway.Tests.Frontend;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>What the window does for the game without a window: its screens' pause, its close button, its content section.</summary>
public class HostTests
{
    [Theory]
    // H: help opens, S: settings opens, h / s: they close; the scale after each step
    [InlineData(1f, "H h", "0 1")]
    [InlineData(0f, "H h", "0 0")]     // a level paused before stays paused
    [InlineData(0.5f, "S s", "0 0.5")]
    [InlineData(1f, "H S h s", "0 0 0 1")]
    [InlineData(1f, "h H h h", "1 0 1 1")] // closing what is not open changes nothing
    public void The_windows_screens_stop_the_game_while_open_and_put_back_exactly_the_scale_they_found(float start, string steps, string scales)
    {
        var clock = new GameClock { TimeScale = start };
        var pause = new HostPause(clock);
        var seen = new List<string>();
        foreach (var s in steps.Split(' '))
        {
            if (char.IsUpper(s[0])) pause.Hold(); else pause.Release();
            seen.Add(clock.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(scales, string.Join(' ', seen));
    }

    [Fact]
    public void The_close_button_opens_the_exit_popup_on_the_main_menu_and_closes_the_window_elsewhere_or_when_it_is_open()
    {
        var host = HostContent.Load(TestPaths.RepoContent(), new DebugLog());
        var menu = new MenuGame(0);
        Assert.True(menu.Rt.Widgets.PressFirst(host.CloseHandlers));
        Assert.True(menu.Active("Canvas/ExitPopup"));
        Assert.False(menu.Rt.Widgets.PressFirst(host.CloseHandlers)); // the popup is open: the second close quits

        foreach (int scene in new[] { 1, 2, 3 })
            Assert.False(new MenuGame(scene).Rt.Widgets.PressFirst(host.CloseHandlers), $"scene {scene}");
    }

    [Fact]
    public void A_broken_host_section_warns_once_per_fault_and_keeps_what_is_good()
    {
        var dir = Directory.CreateTempSubdirectory("ringway-host-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, GameSettings.FileName),
                """{ "host": { "close": "Exit_Show", "help": ["Controls", 3, "Fly"], "menu": 0 } }""");
            var log = new DebugLog();
            var lines = new List<string>();
            log.Written += e => lines.Add(e.Text);
            var h = HostContent.Load(dir.FullName, log);
            Assert.Empty(h.CloseHandlers);
            Assert.Equal(new[] { "Controls", "Fly" }, h.HelpLines);
            Assert.Collection(lines,
                l => Assert.EndsWith("(host): 'close' must be a list of texts; ignored", l),
                l => Assert.EndsWith("(host): help[1] must be a text, got number; left out", l),
                l => Assert.EndsWith("(host): unknown key 'menu' is ignored", l));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_frame_service_runs_every_frame_on_unscaled_time_also_while_the_game_is_paused_and_is_added_once()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        rt.LoadSceneNow(0);
        var ticks = new List<float>();
        rt.AddFrameService(ticks.Add);
        rt.AddFrameService(ticks.Add); // the same method of the same object: still one service
        rt.RunFrame(0.02f);
        rt.Clock.TimeScale = 0;
        rt.RunFrame(0.03f);
        Assert.Equal(new[] { 0.02f, 0.03f }, ticks);
    }
}

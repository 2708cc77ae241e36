/*
 * Drives the ad facade against the house networks and checks what it leaves behind: network
 * operations, log lines, cash and the handles in GameState. AdsFixture has already loaded the
 * facade's scene, so start-up operations and log lines are on record when a test begins; where
 * TakeOps and TakeLog empty those records decides what a later assertion covers. Time passes for
 * the networks through Net.Update: Update(0) delivers what is pending, a positive step moves load
 * delays and video countdowns on. Headless networks put no ad in Net.Showing; otherwise an ad
 * stays there until it is closed, skipped or runs out.
 */
using Ringway.Engine;
using Ringway.Packages.Ads;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Ads;

public class AdsManagerTests
{
    [Fact]
    public void Creation_publishes_the_instance_takes_the_build_settings_and_runs_InitAllAds_in_order()
    {
        // The defaults are headless without filling, so the requests made at creation stay
        // unanswered. TakeOps has not been called yet, which is why the list below starts with the
        // very first operation.
        var f = new AdsFixture();
        Assert.Same(f.Rt.Current!.Find("AdsManager")!.GetComponent<AdsManager>(), f.State.adsManager);
        // the settings file wins over the value the scene wrote
        Assert.Equal("test-app", f.Ads.AppAndroidId);
        // The display network was initialized with the id from the settings, so the settings must
        // be taken over before InitAllAds runs; the other way round it would hold the scene's
        // "scene-app".
        Assert.Equal("test-app", f.Net.Display.AppId);
        Assert.Equal("test-banner", f.State.bannerView!.UnitId);
        Assert.Equal(AdSize.SmartBanner, f.State.bannerView.Size);
        Assert.Equal(AdPosition.Top, f.State.bannerView.Position);
        Assert.Equal(new[]
        {
            "display/initialize",
            "display/create banner", "display/request banner",
            "display/create interstitial", "display/request interstitial",
            "preload/initialize", "preload/preload interstitial",
            "cache/auto cache on",
            // nothing is ready yet, so the availability check starts both rewarded sources
            "preload/initialize", "preload/load rewarded", "video/initialize",
            "display/show banner",
            "preload/initialize", "preload/load rewarded",
            "video/initialize",
        }, f.TakeOps());
        // The one line is InitAllAds's own. With filling off no load succeeds, so no load event
        // adds a line.
        Assert.Equal(new[] { "InitAllAds" }, f.TakeLog());
    }

    [Fact]
    public void The_main_menu_carries_the_facade_and_boot_installs_the_networks_with_the_shipped_settings()
    {
        var data = Path.Combine(Path.GetTempPath(), "ringway-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rt = Ringway.GameBoot.Create(new Ringway.BootOptions { DataDir = data });
            // The networks come from GameBoot here and not from the fixture, so this covers the
            // wiring of the real start: one shared AdActivity and the settings file beside the
            // build output.
            var net = rt.GetService<HouseAdNetworks>()!;
            Assert.Same(net.Activity, rt.GetService<AdActivity>());
            // Both switches must be set before the scene loads, because the facade asks for its
            // ads while it is being created. The banner expected on screen at the end depends on
            // that request being filled.
            net.Headless = net.Fill = true;
            rt.LoadSceneNow(0);
            rt.RunFrame(1 / 60f);
            Assert.Same(rt.Current!.Find("AdsManager")!.GetComponent<AdsManager>(), GameState.Of(rt).adsManager);
            Assert.Equal(net.Config.AppId, net.Display.AppId);
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "ads.json"), net.Config.Source);
            Assert.NotNull(net.Display.BannerOnScreen);
        }
        finally
        {
            // The folder may be missing if the start failed early; deleting it unchecked would
            // then throw and hide the first error.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Without_a_settings_file_the_scene_values_stand()
    {
        var rt = new Runtime(new Engine.CodeScenes(s => s.AddRoot(new SceneObject("AdsManager"))
            .AddComponent(new AdsManager { AppAndroidId = "scene-app", rateUsLink = "https://scene.example/rate" })), ProgressStore.InMemory());
        // The configuration is left at its defaults, so it has no values to put over the scene's.
        // No frame is run either: the facade's creation, and with it the display network's app id,
        // is complete when LoadSceneNow returns.
        var net = HouseAdNetworks.Install(rt, new AdConfig());
        net.Headless = true;
        rt.LoadSceneNow(0);
        Assert.Equal("scene-app", net.Display.AppId);
        GameState.Of(rt).adsManager!.RateUs();
        // The cast relies on a new Runtime having a RecordingUrlOpener unless another is set; if
        // that default changes, this line throws instead of comparing.
        Assert.Equal(new[] { "https://scene.example/rate" }, ((RecordingUrlOpener)rt.Urls).Opened);
    }

    /// <summary>
    /// In each row, true means the networks had loaded everything before the call, and the strings
    /// are the operations in exact order. Closings come last because they are delivered by the
    /// update after the call: ShowInterstitialAd shows, at once creates and requests the next
    /// interstitial, and only then is the first reported closed.
    /// </summary>
    [Theory]
    [InlineData("ShowInterstitialAd", true, "display/show interstitial", "display/create interstitial", "display/request interstitial", "display/interstitial closed")]
    [InlineData("ShowInterstitialAd", false, "display/create interstitial", "display/request interstitial")]
    [InlineData("ShowPreloadedInterstitial", true, "preload/show interstitial", "preload/initialize", "preload/preload interstitial", "preload/interstitial closed")]
    [InlineData("ShowPreloadedInterstitial", false, "preload/initialize", "preload/preload interstitial")]
    [InlineData("ShowVideoAd", true, "video/show", "video/initialize", "video/video finished")]
    [InlineData("ShowVideoAd", false, "video/initialize")]
    [InlineData("ShowAnyRewardedVideo", true, "video/show", "video/initialize", "video/initialize", "video/video finished")]
    [InlineData("ShowAnyRewardedVideo", false, "preload/initialize", "preload/load rewarded", "video/initialize")]
    [InlineData("ShowRewardedVideo_Callback", true, "video/show rewardedVideo", "video/rewardedVideo finished")]
    [InlineData("ShowRewardedVideo_Callback", false, "video/show rewardedVideo", "video/rewardedVideo failed")]
    [InlineData("ShowCachedInterstitial", true, "cache/show interstitial", "cache/interstitial closed")]
    [InlineData("ShowCachedInterstitial", false, "cache/show interstitial")]
    [InlineData("ShowBannerAd", true, "display/show banner")]
    [InlineData("HideBannerAd", false, "display/hide banner")]
    [InlineData("InitAllAds", true,
        "display/request banner", "display/create interstitial", "display/request interstitial",
        "preload/initialize", "preload/preload interstitial", "cache/auto cache on",
        // with everything ready the check returns at once
        "display/show banner", "preload/initialize", "preload/load rewarded", "video/initialize")]
    public void Each_operation_with_ready_and_empty_networks(string operation, bool fill, params string[] expected)
    {
        // The fixture's start-up already made the requests, so the fill setting decides whether
        // the ads are ready when the operation is called, not just how its new requests are
        // answered.
        var f = new AdsFixture(fill: fill);
        f.TakeOps();
        typeof(AdsManager).GetMethod(operation)!.Invoke(f.Ads, null);
        f.Net.Update(0);
        Assert.Equal(expected, f.TakeOps());
        Assert.Null(f.Net.Showing);
        // only ShowRewardedVideo_Callback pays
        Assert.Equal(operation == "ShowRewardedVideo_Callback" && fill ? 100 : 0, f.Cash);
    }

    /// <summary>
    /// Performs one operation and returns its network operations, the log entries above Info and
    /// the cash. Both records are emptied first, so start-up is left out; the cash is the store's
    /// total, not the change made by this call.
    /// </summary>
    static (List<string> ops, List<string> complaints, int cash) Run(AdsFixture f, string operation)
    {
        f.TakeOps();
        f.TakeLog();
        typeof(AdsManager).GetMethod(operation)!.Invoke(f.Ads, null);
        // A step of no time delivers the close or failure the operation left pending, so its
        // report and its payment are included in the result.
        f.Net.Update(0);
        var complaints = f.Log.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToList();
        return (f.TakeOps(), complaints, f.Cash);
    }

    [Theory]
    [InlineData("ShowInterstitialAd")]
    [InlineData("ShowPreloadedInterstitial")]
    [InlineData("ShowVideoAd")]
    [InlineData("ShowAnyRewardedVideo")]
    [InlineData("ShowRewardedVideo_Callback")]
    [InlineData("ShowCachedInterstitial")]
    [InlineData("CheckRewardedVideoIsAvailable")]
    [InlineData("ShowBannerAd")]
    [InlineData("InitAllAds")]
    public void With_the_house_ads_off_an_operation_falls_back_as_on_an_empty_network_and_on_again_serves_what_had_loaded(string operation)
    {
        // Two fresh fixtures give the yardsticks, one with nothing loaded and one with everything.
        // The expected behaviour is thus measured, not listed, and follows the facade when its
        // operations change.
        var empty = Run(new AdsFixture(fill: false), operation);
        var ready = Run(new AdsFixture(fill: true), operation);

        var f = new AdsFixture(fill: true); // everything has loaded
        // Switching off comes after loading, so the ads exist but are withheld. The operation must
        // then look the same as on the empty yardstick, down to its warnings and errors.
        f.Net.ApplyAdsEnabled(false);
        Assert.Null(f.Net.Display.BannerOnScreen);
        Assert.False(f.Ads.IsVideoReady());
        var off = Run(f, operation);
        Assert.Equal(empty.ops, off.ops);
        Assert.Equal(empty.complaints, off.complaints);
        Assert.Equal(0, off.cash);
        Assert.Null(f.Net.Showing);
        Assert.Null(f.Net.Display.BannerOnScreen);

        f.Net.ApplyAdsEnabled(true);
        // The same fixture is used again: only ads kept through the time off can give the
        // operations of the ready yardstick.
        Assert.Equal(ready.ops, Run(f, operation).ops);
        // The cash is a running total, so equality also shows that the call made while the ads
        // were off paid nothing. For ShowRewardedVideo_Callback both sides are 100.
        Assert.Equal(ready.cash, f.Cash);
    }

    [Fact]
    public void Switching_the_house_ads_off_takes_the_ad_on_screen_away_unpaid_and_holds_the_loads_until_they_are_on_again()
    {
        var f = new AdsFixture(headless: false, config: AdsFixture.Config(delay: 2f));
        // One of the two seconds of load delay passes before the switch. The ten seconds after it
        // would finish the load many times over if time still counted while the ads are off.
        f.Net.Update(1f);
        f.Net.ApplyAdsEnabled(false);
        f.Net.Update(10f);
        Assert.False(f.Ads.IsVideoReady());
        Assert.Null(f.Net.Display.BannerOnScreen);
        f.Ads.ShowVideoAd(); // asks again: held as well
        f.Net.ApplyAdsEnabled(true);
        // Had the first second been kept, the video would be ready after one more; at 1.9 s it is
        // not, and the last 0.1 s completes a whole new delay of 2 s.
        f.Net.Update(1.9f);
        Assert.False(f.Ads.IsVideoReady()); // the held loads start afresh
        f.Net.Update(0.1f);
        Assert.True(f.Ads.IsVideoReady());
        Assert.NotNull(f.Net.Display.BannerOnScreen);

        // a rewarded video on screen leaves as skipped: the network's skipped report, no reward
        f.Ads.ShowRewardedVideo_Callback();
        f.Net.Update(0.5f);
        Assert.NotNull(f.Net.Showing);
        f.TakeLog();
        f.Net.ApplyAdsEnabled(false);
        Assert.Null(f.Net.Showing);
        // A full video length passes after the ad was taken away, so a countdown still running
        // would reach its end here and pay.
        f.Net.Update(f.Net.VideoSeconds);
        Assert.Equal(0, f.Cash);
        // TakeLog returns just the warnings but empties the whole log, so the interstitial check
        // below starts from a clean record.
        Assert.Equal(new[] { "Video was skipped - Do NOT reward the player" }, f.TakeLog(LogLevel.Warning));

        // an interstitial on screen closes as if its X was pressed
        f.Net.ApplyAdsEnabled(true);
        f.Ads.ShowInterstitialAd();
        Assert.NotNull(f.Net.Showing);
        f.Net.ApplyAdsEnabled(false);
        f.Net.Update(0);
        Assert.Null(f.Net.Showing);
        Assert.Contains(f.TakeLog(), l => l.StartsWith("Interstitial closed: "));
    }

    [Fact]
    public void Only_the_facades_first_interstitial_carries_the_five_handlers()
    {
        var f = new AdsFixture(fill: true);
        Assert.Single(f.TakeLog(), l => l.StartsWith("Interstitialload success"));
        // Each ShowInterstitialAd puts a new interstitial into GameState, so the current one must
        // be picked up before the next call replaces it.
        var first = f.State.interstitial!;
        Assert.Equal(5, first.HandlerCount);
        f.TakeOps();
        f.Ads.ShowInterstitialAd();
        var second = f.State.interstitial!;
        f.Ads.ShowInterstitialAd();
        var third = f.State.interstitial!;
        var ops = f.TakeOps();
        Assert.Equal(2, ops.Count(o => o == "display/create interstitial"));
        // Both calls come without an update between them. The second interstitial can be shown
        // straight away because a filling network loads it as soon as it is requested.
        Assert.Equal(2, ops.Count(o => o == "display/show interstitial")); // the first, then the second
        Assert.NotSame(first, second);
        Assert.NotSame(second, third);
        Assert.Equal(0, second.HandlerCount);
        Assert.Equal(0, third.HandlerCount);
        Assert.Equal(5, first.HandlerCount);
        f.Net.Update(0);
        // the later ones loaded too (the third is still unshown), unheard of
        Assert.True(third.IsLoaded());
        // The start-up log was emptied above, so a success line here could come only from the
        // second or third interstitial. They loaded without handlers, and nothing is written.
        Assert.DoesNotContain(f.TakeLog(), l => l.StartsWith("Interstitialload success"));
    }

    [Fact]
    public void A_facade_in_a_later_scene_attaches_its_handlers_afresh_and_reuses_the_banner_view()
    {
        var f = new AdsFixture(fill: true);
        var banner = f.State.bannerView;
        var old = f.Ads;
        // Loading scene 0 again creates a new facade in the same run. The banner view lives on in
        // GameState and is reused, while the handlers belong to the new facade, whose first
        // interstitial gets its own five.
        f.Rt.LoadSceneNow(0);
        f.Rt.RunFrame(0.02f);
        Assert.NotSame(old, f.State.adsManager);
        Assert.Same(banner, f.State.bannerView);
        Assert.Equal(5, f.State.interstitial!.HandlerCount);
    }

    [Fact]
    public void A_later_runtime_in_the_same_process_does_not_use_the_handles_of_an_earlier_one()
    {
        var first = new AdsFixture(fill: true);
        // Emptying the first run's record here gives the later Assert.Empty its meaning: an
        // operation appearing there would have come from the second run using a handle of the
        // first.
        first.TakeOps();
        var oldBanner = first.State.bannerView;
        var oldFacade = first.State.adsManager;
        // a second run of the game in this process, as headless runs one after another
        var rt = new Runtime(new Engine.CodeScenes(s => s.AddRoot(new SceneObject("AdsManager")).AddComponent(new AdsManager())), ProgressStore.InMemory());
        var net = HouseAdNetworks.Install(rt, AdsFixture.Config());
        net.Headless = net.Fill = true;
        rt.LoadSceneNow(0);
        rt.RunFrame(0.02f);
        var second = GameState.Of(rt);
        Assert.NotSame(oldBanner, second.bannerView);
        // Being different objects is not enough: the new handles must also be tied to the second
        // run's display network, or their requests would go to the wrong one.
        Assert.Same(net.Display, second.bannerView!.Network);
        Assert.Same(net.Display, second.interstitial!.Network);
        Assert.NotSame(oldFacade, second.adsManager);
        Assert.Empty(first.TakeOps());
        // and the first run's own are as it left them
        Assert.Same(oldBanner, first.State.bannerView);
        Assert.Same(oldFacade, first.State.adsManager);
    }

    [Fact]
    public void Display_interstitial_events_are_logged_with_their_texts()
    {
        var f = new AdsFixture(headless: false, config: AdsFixture.Config(delay: 1f));
        f.TakeLog();
        // This step reaches the one-second load delay exactly; before it the interstitial was
        // still loading and there was nothing to show.
        f.Net.Update(1f);
        Assert.Equal(new[] { "Interstitialload success: house interstitial loaded for unit 'test-interstitial'" }, f.TakeLog());
        f.Ads.ShowInterstitialAd();
        Assert.Equal(ShownAdKind.Interstitial, f.Net.Showing!.Kind);
        // A click also ends the ad: the closed line follows with no call to CloseShown.
        f.Net.ClickShown();
        f.Net.Update(0);
        Assert.Equal(new[]
        {
            "Interstitial opens/Clicked: house interstitial opened for unit 'test-interstitial'",
            "ad click caused the user to leave the applicationhouse interstitial clicked for unit 'test-interstitial'",
            "Interstitial closed: house interstitial closed for unit 'test-interstitial'",
        }, f.TakeLog());
    }

    [Fact]
    public void An_interstitial_unit_left_empty_fails_to_load_and_says_why()
    {
        // Filling is on, so the failure cannot come from a network with nothing to offer.
        var f = new AdsFixture(fill: true, config: AdsFixture.Config(interstitialId: ""));
        Assert.Contains("Interstitial Failed to load: no ad unit id", f.TakeLog());
        Assert.False(f.State.interstitial!.IsLoaded());
    }

    [Fact]
    public void ShowInterstitialAd_while_the_interstitial_still_loads_shows_nothing_and_drops_it()
    {
        var f = new AdsFixture(headless: false);
        var loading = f.State.interstitial!;
        // One second is half of the fixture's default delay of 2 s, so the interstitial is
        // requested but not loaded when the show is asked for.
        f.Net.Update(1f);
        f.Ads.ShowInterstitialAd();
        Assert.Null(f.Net.Showing);
        Assert.NotSame(loading, f.State.interstitial);
        // Nothing has emptied the record since the fixture was built, so this covers start-up as
        // well as the call.
        Assert.DoesNotContain("display/show interstitial", f.TakeOps());
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void CheckRewardedVideoIsAvailable(bool preloadReady, bool videoReady, bool expected)
    {
        var f = new AdsFixture();
        // MakeReady loads the chosen sources directly and then puts filling back to off, so the
        // check finds exactly the sources named in the row and its own requests load nothing more.
        f.MakeReady(preloadReady, videoReady);
        f.TakeOps();
        Assert.Equal(expected, f.Ads.CheckRewardedVideoIsAvailable());
        // with nothing ready it starts loading on both rewarded sources; otherwise it asks for nothing
        Assert.Equal(expected ? Array.Empty<string>() : new[] { "preload/initialize", "preload/load rewarded", "video/initialize" }, f.TakeOps());
    }

    [Theory]
    [InlineData(true, true, "video/show")]
    [InlineData(false, true, "video/show")]
    [InlineData(true, false, "preload/show rewarded")]
    [InlineData(false, false, null)]
    public void ShowAnyRewardedVideo_prefers_the_video_network_and_never_pays(bool preloadReady, bool videoReady, string? shown)
    {
        var f = new AdsFixture();
        f.MakeReady(preloadReady, videoReady);
        f.TakeOps();
        f.Ads.ShowAnyRewardedVideo();
        f.Net.Update(0);
        // Only the shows are compared, since the facade also asks for new loads in the same call.
        // The first row has both sources ready and expects the video network alone, which fixes
        // the preference.
        var shows = f.TakeOps().Where(o => o.Contains("/show")).ToList();
        Assert.Equal(shown is null ? Array.Empty<string>() : new[] { shown }, shows);
        Assert.Equal(0, f.Cash);
    }

    /// <summary>
    /// The third row guards the upper limit: int.MaxValue - 50 plus 100 would overflow an int, so
    /// the cash must stop at int.MaxValue and not wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(AdCloseReason.Finished, 0, 100, LogLevel.Info, "Video completed - Offer a reward to the player")]
    [InlineData(AdCloseReason.Finished, 250, 350, LogLevel.Info, "Video completed - Offer a reward to the player")]
    [InlineData(AdCloseReason.Finished, int.MaxValue - 50, int.MaxValue, LogLevel.Info, "Video completed - Offer a reward to the player")]
    [InlineData(AdCloseReason.Skipped, 0, 0, LogLevel.Warning, "Video was skipped - Do NOT reward the player")]
    [InlineData(AdCloseReason.Failed, 0, 0, LogLevel.Error, "Video failed to show")]
    public void A_rewarded_video_pays_100_once_when_watched_to_the_end(AdCloseReason result, int before, int after, LogLevel level, string line)
    {
        var f = new AdsFixture(fill: true);
        if (before != 0) f.Rt.Store.SetInt(StoreKeys.cash, before);
        f.TakeLog();
        f.Net.NextVideoResult = result;
        f.Ads.ShowRewardedVideo_Callback();
        // One update would deliver the result; the others give a repeated payment or report the
        // chance to appear. The comparison with the whole log then allows one line only.
        for (int i = 0; i < 3; i++) f.Net.Update(0.5f);
        Assert.Equal(after, f.Cash);
        Assert.Equal(new[] { new LogEntry(level, line) }, f.Log);
    }

    [Fact]
    public void A_video_on_screen_pays_at_the_end_of_its_countdown_and_not_when_skipped()
    {
        var f = new AdsFixture(headless: false, config: AdsFixture.Config(delay: 0.5f));
        f.Net.Update(0.5f);
        f.Ads.ShowRewardedVideo_Callback();
        var shown = f.Net.Showing!;
        Assert.Equal(ShownAdKind.Video, shown.Kind);
        // The countdown is stopped 0.1 s short to show that nothing is paid early; the 0.2 s step
        // below then passes the end by 0.1 s.
        f.Net.Update(f.Net.VideoSeconds - 0.1f);
        Assert.Equal(0, f.Cash);
        Assert.Same(shown, f.Net.Showing);
        f.Net.Update(0.2f);
        Assert.Null(f.Net.Showing);
        f.Net.SkipShown();      // nothing on screen any more: no second report
        f.Net.Update(1f);
        Assert.Equal(100, f.Cash);

        // the network loads the next one by itself; skipped half-way it pays nothing
        f.Net.Update(0.5f);
        f.Ads.ShowRewardedVideo_Callback();
        f.Net.Update(1f);
        f.Net.SkipShown();
        // The skip came one second in. Letting a whole video length pass afterwards proves that
        // the countdown ended with it: the cash stays at the 100 of the first video.
        f.Net.Update(f.Net.VideoSeconds);
        Assert.Equal(100, f.Cash);
        Assert.Contains(new LogEntry(LogLevel.Warning, "Video was skipped - Do NOT reward the player"), f.Log);
    }

    /// <summary>
    /// Each row gives the call that opens the ad, the time scale the game writes right after it,
    /// and whether the networks are headless. The hold must work whatever that scale is, and must
    /// not be lost when the game writes it after the ad has opened.
    /// </summary>
    [Theory]
    // the pause button and a level's end: the interstitial opens, then the game freezes itself under it
    [InlineData(nameof(AdsManager.ShowInterstitialAd), 0f, false)]
    [InlineData(nameof(AdsManager.ShowPreloadedInterstitial), 0f, false)]
    // the vehicle shop opens on an interstitial over a running game
    [InlineData(nameof(AdsManager.ShowPreloadedInterstitial), 1f, false)]
    // the crashed dialog's CONTINUE and MAIN MENU: the video opens, then the game sets 1
    [InlineData(nameof(AdsManager.ShowVideoAd), 1f, false)]
    [InlineData(nameof(AdsManager.ShowRewardedVideo_Callback), 1f, false)]
    // headless runs: the ad closes at once and covers no frame, so the game's time runs on through it
    [InlineData(nameof(AdsManager.ShowInterstitialAd), 0.5f, true)]
    [InlineData(nameof(AdsManager.ShowVideoAd), 1f, true)]
    public void A_full_screen_ad_holds_the_game_still_and_it_goes_on_at_the_time_scale_it_set(string show, float scale, bool headless)
    {
        var f = new AdsFixture(headless: headless, fill: true, config: AdsFixture.Config(delay: 0.5f));
        f.Rt.AddFrameService(f.Net.Update); // the networks tick with the frames, as in the game
        // The frame lasts as long as the configured load delay of 0.5 s, so the ads are ready for
        // the call below.
        f.Rt.RunFrame(0.5f);                // everything has loaded
        var clock = f.Rt.Clock;
        typeof(AdsManager).GetMethod(show)!.Invoke(f.Ads, null);
        clock.TimeScale = scale; // what the game's handler writes right after asking for the ad
        bool video = show.Contains("Video", StringComparison.Ordinal);
        Assert.Equal(headless ? null : video ? ShownAdKind.Video : ShownAdKind.Interstitial, f.Net.Showing?.Kind);

        double time = clock.Time;
        // Ten frames of 0.1 s make one second of real time. Headless at scale 0.5 the clock gains
        // 0.5 s; under an ad on screen it gains nothing, even at scale 1.
        for (int i = 0; i < 10; i++) f.Rt.RunFrame(0.1f);
        Assert.Equal(!headless, clock.Covered);
        // The hold is kept in Covered, apart from TimeScale. Were it done by setting the scale to
        // 0, the value the game chose would be lost and could not be taken up again afterwards.
        Assert.Equal(scale, clock.TimeScale);
        Assert.Equal(headless ? time + scale : time, clock.Time, 5);

        // the video runs out by itself; the interstitial is closed with its X
        if (video) for (int i = 0; i < 40 && f.Net.Showing is not null; i++) f.Rt.RunFrame(0.1f);
        else f.Net.CloseShown();
        Assert.Null(f.Net.Showing);
        time = clock.Time;
        // One more frame shows the clock moving again at the game's own scale: 0.1 s at scale 1,
        // and still nothing at scale 0, where the game froze itself.
        f.Rt.RunFrame(0.1f);
        Assert.False(clock.Covered);
        Assert.Equal(scale, clock.TimeScale);
        Assert.Equal(0.1f * scale, clock.DeltaTime, 5);
        Assert.Equal(time + 0.1 * scale, clock.Time, 5);
        // the rewarded video still pays its 100, and nothing else does
        Assert.Equal(show == nameof(AdsManager.ShowRewardedVideo_Callback) ? 100 : 0, f.Cash);
    }

    [Fact]
    public void DestroyAllAds_clears_the_handles_so_the_next_request_makes_new_ones()
    {
        var f = new AdsFixture(fill: true);
        var banner = f.State.bannerView!;
        var inter = f.State.interstitial!;
        Assert.Same(banner, f.Net.Display.BannerOnScreen);
        f.TakeOps();
        f.Ads.DestroyAllAds();
        // The banner is taken off the screen before it is destroyed, and both handles are cleared.
        // The order is part of the expectation.
        Assert.Equal(new[] { "display/hide banner", "display/destroy banner", "display/destroy interstitial" }, f.TakeOps());
        Assert.True(banner.IsDestroyed);
        Assert.True(inter.IsDestroyed);
        Assert.Null(f.Net.Display.BannerOnScreen);
        f.Ads.ShowBannerAd();   // no banner view now: nothing to show, nothing breaks
        // InitAllAds creates a banner view only when GameState holds none; with one present it
        // just requests again, as the InitAllAds row of the operations test shows. A handle left
        // behind by DestroyAllAds would therefore keep a destroyed banner in use.
        f.Ads.InitAllAds();
        Assert.NotSame(banner, f.State.bannerView);
        Assert.NotSame(inter, f.State.interstitial);
        Assert.Same(f.State.bannerView, f.Net.Display.BannerOnScreen);
        Assert.True(f.State.interstitial!.IsLoaded());
    }

    [Fact]
    public void HideBannerAd_takes_the_banner_off_screen_and_ShowBannerAd_brings_it_back()
    {
        var f = new AdsFixture(fill: true);
        Assert.NotNull(f.Net.Display.BannerOnScreen);
        // Hiding keeps the view and its loaded banner, so ShowBannerAd alone brings it back; after
        // DestroyAllAds it takes InitAllAds.
        f.Ads.HideBannerAd();
        Assert.Null(f.Net.Display.BannerOnScreen);
        f.Ads.ShowBannerAd();
        Assert.NotNull(f.Net.Display.BannerOnScreen);
    }

    [Fact]
    public void The_cache_network_handlers_are_subscribed_once_and_log_its_events()
    {
        var f = new AdsFixture();
        f.TakeLog();
        f.Ads.ShowCachedInterstitial();
        f.Net.Update(0);
        // The count is taken after the first show and again after the second. Handlers added on
        // each call would raise it and write every event to the log twice.
        Assert.Equal(6, f.Net.Cache.HandlerCount);
        Assert.Equal(new[] { "didFailToLoadInterstitial: NotInitialized at location Default" }, f.TakeLog());

        f.Net.Fill = true;
        f.Ads.ShowCachedInterstitial();   // still starting up: fails again, the fill then starts it and caches one
        f.Net.Update(0);
        Assert.Equal(6, f.Net.Cache.HandlerCount);
        Assert.Equal(new[] { "didFailToLoadInterstitial: NotInitialized at location Default" }, f.TakeLog());
        // Turning automatic caching on again, now with filling on, is what starts the network: the
        // update after it reports the start and the first cached interstitial.
        f.Net.Cache.SetAutoCacheAds(true);
        f.Net.Update(0);
        Assert.Equal(new[] { "didInitialize: True", "didCacheInterstitial: Default" }, f.TakeLog());
        f.Ads.ShowCachedInterstitial();
        f.Net.Update(0);
        // Dismissal is reported before the close, and a replacement is then cached without being
        // asked for, because automatic caching is on.
        Assert.Equal(new[] { "didDismissInterstitial: Default", "didCloseInterstitial: Default", "didCacheInterstitial: Default" }, f.TakeLog());
    }

    [Fact]
    public void The_links_open_the_build_settings_addresses()
    {
        var f = new AdsFixture();
        f.Ads.RateUs();
        f.Ads.MoreApps();
        f.Ads.PrivacyPolicy();
        // The fixture's scene sets no links, so these can have come only from the settings. The
        // list is in call order, so a link bound to the wrong method fails too.
        Assert.Equal(new[] { "https://ringway.example/rate", "https://ringway.example/more", "https://ringway.example/privacy" }, f.Urls.Opened);
    }

    [Fact]
    public void Calls_through_the_instance_work_after_its_scene_is_gone()
    {
        var f = new AdsFixture(fill: true);
        // Scene 1 is empty, so the facade's object is gone from the current scene while GameState
        // still refers to it. Its calls must work without that scene, including the payment made
        // when the video closes.
        f.Rt.LoadSceneNow(1);
        f.TakeLog();
        f.State.adsManager!.ShowRewardedVideo_Callback();
        f.Net.Update(0);
        f.State.adsManager!.RateUs();
        f.State.adsManager!.HideBannerAd();
        Assert.Equal(100, f.Cash);
        Assert.Equal(new[] { "Video completed - Offer a reward to the player" }, f.TakeLog());
        Assert.Single(f.Urls.Opened);
        Assert.Null(f.Net.Display.BannerOnScreen);
    }

    [Fact]
    public void Without_networks_the_facade_says_so_once_and_every_operation_does_nothing()
    {
        // Without installation the fixture's networks are a separate object the runtime does not
        // know, so the facade finds none when it is created and logs its one warning then.
        var f = new AdsFixture(install: false);
        Assert.Single(f.Log, e => e.Level == LogLevel.Warning && e.Text.Contains("no ad networks are installed"));
        // Reflection picks up the public instance methods declared by AdsManager itself that take
        // no parameters, so a new operation is covered without being listed here. Methods whose
        // names start with "On" are left out, so an operation must not be given such a name.
        foreach (var m in typeof(AdsManager).GetMethods().Where(m => m.DeclaringType == typeof(AdsManager) && !m.IsStatic && m.GetParameters().Length == 0 && !m.Name.StartsWith("On")))
            m.Invoke(f.Ads, null);
        Assert.False(f.Ads.IsVideoReady());
        // The log still holds the first warning alone: the calls repeat no warning, and InitAllAds
        // leaves out the line it writes when networks are present.
        Assert.Single(f.Log);
    }
}

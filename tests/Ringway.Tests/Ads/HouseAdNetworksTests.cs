/*
 * Drives the house ad networks by hand, with Update standing in for frames and its argument for
 * elapsed time, and checks how ads load, show, close and report back. Make gives each case
 * networks with their own activity and log, while Request and ShowFullScreen turn the strings of
 * the theory data into calls on the Display, Preload, Video and Cache networks. The usual order is
 * a request, an Update that lets it fill, a show, and another Update before the callbacks are
 * compared. Headless cases skip the waiting: requests fill and shown ads close inside the call.
 */
using Ringway.Engine;
using Ringway.Packages.Ads;
using Xunit;

namespace Ringway.Tests.Ads;

public class HouseAdNetworksTests
{
    /// <summary>
    /// A delay of 0 lets a request fill on the next Update(0), so cases about showing need not pass
    /// any time. Pass a log only when the case reads what was written to it.
    /// </summary>
    static HouseAdNetworks Make(bool headless = false, float delay = 2f, DebugLog? log = null)
    {
        var c = AdsFixture.Config(delay);
        return new HouseAdNetworks(c, new AdActivity(), log ?? new DebugLog()) { Headless = headless };
    }

    /// <summary>Each kind of request, and how to ask whether it has filled.</summary>
    public static TheoryData<string> Requests => new() { "banner", "interstitial", "preload interstitial", "preload rewarded", "video", "cache" };

    /// <summary>
    /// Makes the request before it returns, and hands back a probe instead of a value so the caller
    /// can ask again after each update. Banner and interstitial probes are tied to the object
    /// created in this call; the others ask the network itself, so they also see what a later
    /// request brings in.
    /// </summary>
    static Func<bool> Request(HouseAdNetworks n, string what)
    {
        switch (what)
        {
            case "banner":
                var b = n.Display.CreateBanner("u", AdSize.SmartBanner, AdPosition.Top);
                b.LoadAd(new AdRequest());
                return () => b.OnScreen;
            case "interstitial":
                var i = n.Display.CreateInterstitial("u");
                i.LoadAd(new AdRequest());
                return i.IsLoaded;
            case "preload interstitial":
                // Has to come before the preload call, because requests made earlier are ignored.
                n.Preload.InitSdk();
                n.Preload.PreloadInterstitial();
                return n.Preload.HasPreloadedInterstitial;
            case "preload rewarded":
                n.Preload.InitSdk();
                n.Preload.LoadRewarded();
                return n.Preload.IsRewardedReady;
            case "video":
                // Initialize also starts the load, so no separate request follows.
                n.Video.Initialize("g");
                return n.Video.IsReady;
            default:
                n.Cache.SetAutoCacheAds(true);
                // the cache network starts up first, then caches: two load delays
                return () => n.Cache.HasInterstitial(CacheNetwork.DefaultLocation);
        }
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_fills_after_the_load_delay_of_unscaled_time(string what)
    {
        var n = Make(delay: 2f);
        var ready = Request(n, what);
        int delays = what == "cache" ? 2 : 1;
        for (int d = 0; d < delays; d++)
        {
            // With a delay of 2, the probe must be false at 1.9 and may turn true at 2.0. The
            // cache goes round twice, so it is still empty at 2.0 and at 3.9 and is ready at 4.0.
            n.Update(1.9f);
            Assert.False(ready());
            n.Update(0.1f);
        }
        Assert.True(ready());
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Headless_fills_at_once_with_fill_on_and_never_with_fill_off(string what)
    {
        var n = Make(headless: true);
        var ready = Request(n, what);
        // Far longer than the default delay of 2, so an empty probe shows that time alone does not
        // fill a headless request.
        n.Update(1000f);
        Assert.False(ready());
        // No Update runs after this, so a true probe means the fill happened inside the request
        // call.
        n.Fill = true;
        Request(n, what); // a second request (for the cache: switching auto caching on again) fills the pending one
        if (what is "banner" or "interstitial") return; // a new banner or interstitial object; the old one stays empty
        Assert.True(ready());
    }

    [Fact]
    public void Requests_before_the_preload_sdk_is_initialised_are_ignored()
    {
        // Headless with fill on would fill a request at once, so a false answer below means the
        // request was dropped and is not merely waiting.
        var n = Make(headless: true);
        n.Fill = true;
        n.Preload.PreloadInterstitial();
        n.Preload.LoadRewarded();
        Assert.False(n.Preload.HasPreloadedInterstitial());
        Assert.False(n.Preload.IsRewardedReady());
    }

    [Theory]
    [InlineData("finish", ShowResult.Finished)]
    [InlineData("skip", ShowResult.Skipped)]
    [InlineData("close", ShowResult.Skipped)]
    public void A_video_reports_exactly_once_how_it_ended(string how, ShowResult expected)
    {
        var n = Make(delay: 0);
        n.Video.Initialize("g");
        n.Update(0);
        var results = new List<ShowResult>();
        n.Video.Show("rewardedVideo", new ShowOptions { resultCallback = results.Add });
        var shown = n.Showing!;
        Assert.Equal((ShownAdKind.Video, "video", n.VideoSeconds), (shown.Kind, shown.Network, shown.Remaining));
        n.Update(1f);
        Assert.Equal(n.VideoSeconds - 1f, shown.Remaining, 3);
        // One second has been played by now, and the skip delay must be no longer than that. A
        // refused skip would let the video run to its end and report Finished where Skipped is
        // expected.
        if (how == "skip") n.SkipShown();
        if (how == "close") n.CloseShown();
        n.Update(n.VideoSeconds);
        // The video is already gone here. This skip and the update after it try to draw out a
        // second result, which the comparison with a one-element array would catch.
        n.SkipShown();
        n.Update(n.VideoSeconds);
        Assert.Equal(new[] { expected }, results);
        Assert.Null(n.Showing);
    }

    /// <summary>Each way a full-screen ad comes on screen.</summary>
    public static TheoryData<string> FullScreenAds => new() { "display interstitial", "preload interstitial", "cache interstitial", "preload rewarded", "video", "video placement" };

    /// <summary>
    /// Leaves the named ad on screen. It needs networks made with a delay of 0, since the updates
    /// here pass no time, and its closing assertion stops a caller from going on with nothing
    /// shown.
    /// </summary>
    static void ShowFullScreen(HouseAdNetworks n, string what)
    {
        switch (what)
        {
            case "display interstitial":
                var i = n.Display.CreateInterstitial("u");
                i.LoadAd(new AdRequest());
                n.Update(0);
                i.Show();
                break;
            case "preload interstitial":
                n.Preload.InitSdk();
                n.Preload.PreloadInterstitial();
                n.Update(0);
                n.Preload.ShowPreloadedInterstitial();
                break;
            case "cache interstitial":
                n.Cache.SetAutoCacheAds(true);
                // The first update finishes the cache network's start-up and the second fills the
                // interstitial.
                n.Update(0);
                n.Update(0);
                n.Cache.ShowInterstitial(CacheNetwork.DefaultLocation);
                break;
            case "preload rewarded":
                n.Preload.InitSdk();
                n.Preload.LoadRewarded();
                n.Update(0);
                n.Preload.ShowRewarded();
                break;
            // Both video cases come here and differ only in the Show overload they call.
            default:
                n.Video.Initialize("g");
                n.Update(0);
                if (what == "video") n.Video.Show();
                else n.Video.Show("rewardedVideo", new ShowOptions());
                break;
        }
        Assert.NotNull(n.Showing);
    }

    [Theory]
    [MemberData(nameof(FullScreenAds))]
    public void An_interstitial_closes_from_its_first_frame_and_a_video_skips_once_its_skip_delay_has_passed(string what)
    {
        var n = Make(delay: 0);
        ShowFullScreen(n, what);
        var ad = n.Showing!;
        // The kind of the shown ad, not the name of the case, decides which rule is checked.
        if (ad.Kind == ShownAdKind.Interstitial)
        {
            Assert.True(ad.CanLeave);
            Assert.True(n.CloseShown()); // no frame has passed
            Assert.Null(n.Showing);
            return;
        }
        Assert.Equal(HouseAdNetworks.DefaultSkipAfterSeconds, ad.SkipIn);
        Assert.False(n.SkipShown());
        Assert.False(n.CloseShown()); // Escape is the skip button too
        n.Update(HouseAdNetworks.DefaultSkipAfterSeconds / 2);
        Assert.False(n.SkipShown());
        Assert.Same(ad, n.Showing);
        Assert.Equal(HouseAdNetworks.DefaultSkipAfterSeconds / 2, ad.SkipIn, 3);
        // Halving a float is exact, so the two halves use up the delay with no rounding left over,
        // and the skip is allowed at the boundary itself.
        n.Update(HouseAdNetworks.DefaultSkipAfterSeconds / 2);
        Assert.True(ad.CanLeave);
        Assert.True(n.SkipShown());
        Assert.Null(n.Showing);
    }

    /// <summary>
    /// The 30 second case also needs the bound to be no longer than the 5 second video, or the
    /// video's length would be the limit. NaN has its own case because ordinary comparisons and
    /// Math.Clamp let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 5f, 1.5f)]
    [InlineData(30f, 5f, HouseAdNetworks.MaxSkipAfterSeconds)]  // never longer than the bound
    [InlineData(-1f, 5f, 0f)]
    [InlineData(float.NaN, 5f, 0f)]
    [InlineData(1f, 0.5f, 0.5f)]                                // a video shorter than the delay skips at its end
    public void The_skip_delay_is_held_within_its_bound(float asked, float videoSeconds, float skipAfter)
    {
        var n = Make(delay: 0);
        n.SkipAfterSeconds = asked;
        n.VideoSeconds = videoSeconds;
        ShowFullScreen(n, "video");
        Assert.Equal(skipAfter, n.Showing!.SkipAfter);
    }

    [Fact]
    public void A_video_that_cannot_show_reports_failed()
    {
        var n = Make(delay: 0);
        var results = new List<ShowResult>();
        n.Video.Show("rewardedVideo", new ShowOptions { resultCallback = results.Add }); // none ready
        n.Video.Initialize("g");
        n.Update(0);
        n.Display.CreateInterstitial("u").LoadAd(new AdRequest());
        n.Preload.InitSdk();
        n.Preload.PreloadInterstitial();
        n.Update(0);
        n.Preload.ShowPreloadedInterstitial();
        Assert.NotNull(n.Showing);
        n.Video.Show("rewardedVideo", new ShowOptions { resultCallback = results.Add }); // another ad is on screen
        // Runs before the comparison so that a result delivered by the update is counted too.
        n.Update(0);
        Assert.Equal(new[] { ShowResult.Failed, ShowResult.Failed }, results);
        Assert.True(n.Video.IsReady()); // the ready video was not used up
    }

    [Fact]
    public void An_empty_game_id_never_fills()
    {
        var n = Make(delay: 0);
        n.Video.Initialize("");
        // The delay is 0 and a whole second passes, so waiting is not what keeps the video from
        // being ready. The later Initialize shows that the empty id does not block a valid one.
        n.Update(1f);
        Assert.False(n.Video.IsReady());
        n.Video.Initialize("g");
        n.Update(0);
        Assert.True(n.Video.IsReady());
    }

    [Fact]
    public void An_interstitial_shows_once_with_its_events_in_order_and_destroying_it_takes_it_off_screen()
    {
        var n = Make(delay: 0);
        var events = new List<string>();
        var i = n.Display.CreateInterstitial("u");
        i.OnAdLoaded += (_, _) => events.Add("loaded");
        i.OnAdOpening += (_, _) => events.Add("opening");
        i.OnAdClosed += (_, _) => events.Add("closed");
        i.LoadAd(new AdRequest());
        Assert.Empty(events); // events come from the update, after the call that caused them
        n.Update(0);
        i.Show();
        // The ad is used up when it is shown, not when it closes.
        Assert.False(i.IsLoaded());
        n.CloseShown();
        n.Update(0);
        i.Show();       // spent
        Assert.Null(n.Showing);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, events);

        var j = n.Display.CreateInterstitial("u");
        j.LoadAd(new AdRequest());
        n.Update(0);
        j.Show();
        Assert.NotNull(n.Showing);
        // No CloseShown or Update follows, so Destroy itself must clear the screen.
        j.Destroy();
        Assert.Null(n.Showing);
    }

    [Fact]
    public void A_throwing_event_handler_is_logged_and_the_other_events_still_come()
    {
        var log = new DebugLog();
        var n = Make(delay: 0, log: log);
        var i = n.Display.CreateInterstitial("u");
        var heard = new List<string>();
        i.OnAdLoaded += (_, _) => throw new InvalidOperationException("boom");
        n.Cache.DidInitialize += s => heard.Add("init " + s);
        i.LoadAd(new AdRequest());
        n.Cache.SetAutoCacheAds(true);
        // This one update has both events to deliver. An exception that escaped would fail the
        // test here, and one that cut delivery short could leave the other handler unheard.
        n.Update(0);
        Assert.Equal(new[] { "init True" }, heard);
        Assert.Equal(LogLevel.Error, log.Recent(0).Level);
        Assert.Contains("InvalidOperationException: boom", log.Recent(0).Text);
    }

    [Fact]
    public void Headless_closes_shown_ads_at_once_and_the_video_result_is_for_the_next_video_only()
    {
        var n = Make(headless: true);
        n.Fill = true;
        n.Video.Initialize("g");
        var results = new List<ShowResult>();
        n.NextVideoResult = AdCloseReason.Skipped;
        n.Video.Show("rewardedVideo", new ShowOptions { resultCallback = results.Add });
        Assert.Null(n.Showing);
        // Shows again with no new Initialize or Update between, so the video must already be ready
        // once more; otherwise the second result would be Failed.
        n.Video.Show("rewardedVideo", new ShowOptions { resultCallback = results.Add });
        n.Update(0);
        Assert.Equal(new[] { ShowResult.Skipped, ShowResult.Finished }, results);
    }

    [Fact]
    public void The_frame_update_allocates_nothing_while_ads_load_and_a_video_counts_down()
    {
        var n = Make(delay: 50f);
        var banner = n.Display.CreateBanner("u", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        n.Preload.InitSdk();
        n.Preload.LoadRewarded();
        n.VideoSeconds = 40f;
        n.Video.Initialize("g");
        // Fills the banner, the rewarded ad and the video together, since all were requested under
        // the same 50 second delay.
        n.Update(50f);
        n.Video.Show();
        var loading = n.Display.CreateInterstitial("u");
        loading.LoadAd(new AdRequest());
        n.Update(1 / 60f); // warm up
        // Two runs of 300 frames pass about 10 seconds, well inside the 40 second video and the
        // new interstitial's 50 second load. Only the second run has to allocate nothing, which
        // leaves room for one-time costs in the first.
        var (first, steady) = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                n.Update(1 / 60f);
                _ = n.Display.BannerOnScreen;
            }
        });
        Assert.True(steady == 0, $"the networks' updates allocate: {first} B in 300, then {steady} B in the next 300");
        // These last two checks prove that the video was still counting down and the load still
        // pending while memory was measured.
        Assert.NotNull(n.Showing);
        Assert.False(loading.IsLoaded());
    }
}

using Ringway.Engine;
using Ringway.Packages.Ads;
using Ringway.Game;
using Ringway.Tests.Engine;

namespace Ringway.Tests.Ads;

/// <summary>
/// A runtime with the house networks and a facade object in scene 0 (scene 1 is empty, for scene loads).
/// The facade has been through its early creation, creation (InitAllAds) and one network update.
/// </summary>
sealed class AdsFixture
{
    public readonly Runtime Rt;
    /// <summary>The run's ad facade, banner view and interstitial.</summary>
    public GameState State => GameState.Of(Rt);
    public readonly HouseAdNetworks Net;
    public readonly AdsManager Ads;
    public readonly List<LogEntry> Log = new();
    public readonly RecordingUrlOpener Urls = new();

    public static AdConfig Config(float delay = 2f, string interstitialId = "test-interstitial") => AdConfig.Parse($$"""
        {
          "appId": "test-app", "bannerId": "test-banner", "interstitialId": "{{interstitialId}}", "videoGameId": "test-video",
          "preloadKey": "ABCDEFGHIJKLMNOPQRSTUVWXY0",
          "rateUsLink": "https://ringway.example/rate", "moreAppsLink": "https://ringway.example/more",
          "privacyPolicyLink": "https://ringway.example/privacy", "loadDelaySeconds": {{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
        }
        """, "test-ads.json");

    /// <summary>The house networks on a runtime, headless, filling every request at once (as scenarios run them).</summary>
    public static HouseAdNetworks InstallFilling(Runtime rt)
    {
        var networks = HouseAdNetworks.Install(rt, Config(delay: 0));
        networks.Headless = true;
        networks.Fill = true;
        return networks;
    }

    public AdsFixture(bool headless = true, bool fill = false, AdConfig? config = null, bool install = true)
    {
        Rt = new Runtime(new CodeScenes(AddFacade, _ => { }), ProgressStore.InMemory());
        Rt.Urls = Urls;
        Rt.Log.Written += Log.Add;
        Net = install ? HouseAdNetworks.Install(Rt, config ?? Config()) : new HouseAdNetworks(new AdConfig(), new AdActivity(), Rt.Log);
        Net.Headless = headless;
        Net.Fill = fill;
        Rt.LoadSceneNow(0);
        Rt.RunFrame(0.02f);
        Net.Update(0);
        Ads = State.adsManager!;
    }

    void AddFacade(Scene s) => s.AddRoot(new SceneObject("AdsManager")).AddComponent(new AdsManager { AppAndroidId = "scene-app" });

    /// <summary>"network/op" for every operation since the last call.</summary>
    public List<string> TakeOps() => Net.Activity.Take().Select(o => $"{o.Network}/{o.Op}").ToList();

    public List<string> TakeLog(LogLevel? level = null)
    {
        var l = Log.Where(e => level is null || e.Level == level).Select(e => e.Text).ToList();
        Log.Clear();
        return l;
    }

    /// <summary>Makes the named rewarded sources ready without going through the facade.</summary>
    public void MakeReady(bool preloadRewarded, bool video)
    {
        bool was = Net.Fill;
        Net.Fill = true;
        if (preloadRewarded) Net.Preload.LoadRewarded();
        if (video) Net.Video.Initialize("test-video");
        Net.Fill = was;
        Net.Update(0);
    }

    public int Cash => Rt.Store.GetInt(StoreKeys.cash);
}

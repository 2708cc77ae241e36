using Ringway.Engine;
using Ringway.Packages.Ads;

namespace Ringway.Game;

/// <summary>
/// The game's one gateway to the four ad networks and the three outside links. Other scripts call it
/// through <see cref="instance"/>, which the facade sets in its early creation step so that scripts of the
/// same scene can already use it in their own creation steps.
///
/// The ids, the key and the links are per-build settings: the values of content/ads.json replace whatever
/// the scene wrote into these fields. The banner view and the current interstitial belong to the run (its
/// <see cref="GameState"/>) and outlive scene loads; the two handler flags belong to one facade object, so a
/// facade in a later scene attaches its handlers afresh (and the cache network then logs each event once per
/// facade; that is intended).
/// Every operation returns at once: nothing waits for an ad to load, show or close.
/// </summary>
public sealed class AdsManager : Script
{
    public static AdsManager? instance
    {
        get => GameState.Current.adsManager;
        set => GameState.Current.adsManager = value;
    }

    public string AppAndroidId = "";
    public string BannerAndroidId = "";
    public string InterstitialAndroidId = "";
    public string VideoAd_AndroidId = "";
    /// <summary>The preload network's SDK key. No operation passes it on; the network starts without it.</summary>
    public string preloadAndroidKey = "";
    public string rateUsLink = "";
    public string moreAppsLink = "";
    public string privacyPolicyLink = "";

    static BannerView? bannerView
    {
        get => GameState.Current.bannerView;
        set => GameState.Current.bannerView = value;
    }

    static InterstitialAd? interstitial
    {
        get => GameState.Current.interstitial;
        set => GameState.Current.interstitial = value;
    }

    bool isHandleEvents;
    bool isHandlleCacheEvent;

    // Taken in the early creation step: calls through `instance` keep working after this facade's scene is gone.
    Runtime? runtime;
    HouseAdNetworks? networks;

    public override void OnEarlyCreate()
    {
        instance = this;
        runtime = Runtime;
        networks = runtime.GetService<HouseAdNetworks>();
        if (networks is null)
        {
            runtime.Log.Warning($"{Owner.Path} AdsManager: no ad networks are installed; every ad operation does nothing");
            return;
        }
        // Handles made through networks this runtime no longer has belong to those networks, not to ours.
        if (bannerView is not null && bannerView.Network != networks.Display) bannerView = null;
        if (interstitial is not null && interstitial.Network != networks.Display) interstitial = null;
        TakeBuildSettings(networks.Config);
        networks.Display.Initialize(AppAndroidId);
    }

    public override void OnCreate() => InitAllAds();

    void TakeBuildSettings(AdConfig c)
    {
        if (c.Source is null) return; // no settings file: the scene's values stand
        AppAndroidId = c.AppId;
        BannerAndroidId = c.BannerId;
        InterstitialAndroidId = c.InterstitialId;
        VideoAd_AndroidId = c.VideoGameId;
        preloadAndroidKey = c.PreloadKey;
        rateUsLink = c.RateUsLink;
        moreAppsLink = c.MoreAppsLink;
        privacyPolicyLink = c.PrivacyPolicyLink;
    }

    public void InitAllAds()
    {
        if (networks is not { } n) return;
        RequestBanner();
        RequestInterstitial();
        InitPreloadNetwork();
        n.Cache.SetAutoCacheAds(true);
        CheckRewardedVideoIsAvailable();
        ShowBannerAd();
        runtime!.Log.Info("InitAllAds");
        InitPreloadRewardedVideo();
        InitVideoAd();
    }

    void RequestBanner()
    {
        if (networks is not { } n) return;
        bannerView ??= n.Display.CreateBanner(BannerAndroidId, AdSize.SmartBanner, AdPosition.Top);
        bannerView.LoadAd(new AdRequest());
    }

    void RequestInterstitial()
    {
        if (networks is not { } n) return;
        // The previous interstitial is dropped, not destroyed; only this facade's first one gets the handlers.
        interstitial = n.Display.CreateInterstitial(InterstitialAndroidId);
        interstitial.LoadAd(new AdRequest());
        if (!isHandleEvents)
        {
            interstitial.OnAdLoaded += HandleOnAdLoaded;
            interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            interstitial.OnAdOpening += HandleOnAdOpened;
            interstitial.OnAdClosed += HandleOnAdClosed;
            interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
            isHandleEvents = true;
        }
    }

    public void ShowBannerAd() => bannerView?.Show();

    public void HideBannerAd() => bannerView?.Hide();

    public void ShowInterstitialAd()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        RequestInterstitial();
    }

    /// <summary>
    /// Nothing in the game calls this. The handles are cleared after destroying, so that the next request
    /// makes a new banner view and interstitial instead of loading into destroyed ones.
    /// </summary>
    public void DestroyAllAds()
    {
        if (bannerView is not null)
        {
            bannerView.Hide();
            bannerView.Destroy();
        }
        interstitial?.Destroy();
        bannerView = null;
        interstitial = null;
    }

    void InitPreloadNetwork()
    {
        if (networks is not { } n) return;
        n.Preload.InitSdk();
        n.Preload.PreloadInterstitial();
    }

    public void ShowPreloadedInterstitial()
    {
        if (networks is not { } n) return;
        if (n.Preload.HasPreloadedInterstitial()) n.Preload.ShowPreloadedInterstitial();
        n.Preload.InitSdk();
        n.Preload.PreloadInterstitial();
    }

    void InitPreloadRewardedVideo()
    {
        if (networks is not { } n) return;
        n.Preload.InitSdk();
        n.Preload.LoadRewarded();
    }

    void ShowPreloadRewardedVideo()
    {
        if (networks is not { } n) return;
        if (n.Preload.IsRewardedReady()) n.Preload.ShowRewarded();
        n.Preload.LoadRewarded();
    }

    public bool CheckRewardedVideoIsAvailable()
    {
        if (networks is not { } n) return false;
        if (n.Preload.IsRewardedReady()) return true;
        if (n.Video.IsReady()) return true;
        InitPreloadRewardedVideo();
        InitVideoAd();
        return false;
    }

    /// <summary>The video network's readiness test (the same one ShowVideoAd makes).</summary>
    public bool IsVideoReady() => networks?.Video.IsReady() ?? false;

    /// <summary>True while the player has switched the house ads off (the settings' switch): the points that would
    /// show an ad go straight on, and a continue that would want a video is given without one.</summary>
    public bool AdsSwitchedOff => networks is { Enabled: false };

    void InitVideoAd() => networks?.Video.Initialize(VideoAd_AndroidId);

    /// <summary>Shows the video network's default ad when one is ready. It pays nothing.</summary>
    public void ShowVideoAd()
    {
        if (networks is not { } n) return;
        if (n.Video.IsReady()) n.Video.Show();
        InitVideoAd();
    }

    public void ShowAnyRewardedVideo()
    {
        if (networks is not { } n) return;
        if (n.Video.IsReady())
        {
            ShowVideoAd();
            InitVideoAd();
        }
        else if (n.Preload.IsRewardedReady())
        {
            ShowPreloadRewardedVideo();
            InitPreloadRewardedVideo();
        }
        else
        {
            InitPreloadRewardedVideo();
            InitVideoAd();
        }
    }

    /// <summary>The only video that pays: 100 cash when the network reports it watched to the end.</summary>
    public void ShowRewardedVideo_Callback()
    {
        networks?.Video.Show("rewardedVideo", new ShowOptions { resultCallback = HandleShowResult });
    }

    void HandleShowResult(ShowResult result)
    {
        if (runtime is not { } rt) return;
        switch (result)
        {
            case ShowResult.Finished:
                rt.Log.Info("Video completed - Offer a reward to the player");
                // Saturates rather than wrapping round to a negative balance.
                var cash = (long)rt.Store.GetInt(StoreKeys.cash) + 100;
                rt.Store.SetInt(StoreKeys.cash, (int)Math.Min(cash, int.MaxValue));
                break;
            case ShowResult.Skipped:
                rt.Log.Warning("Video was skipped - Do NOT reward the player");
                break;
            case ShowResult.Failed:
                rt.Log.Error("Video failed to show");
                break;
        }
    }

    public void ShowCachedInterstitial()
    {
        if (networks is not { } n) return;
        if (!isHandlleCacheEvent)
        {
            SetCacheNetworkEvents();
            isHandlleCacheEvent = true;
        }
        n.Cache.ShowInterstitial(CacheNetwork.DefaultLocation);
    }

    void SetCacheNetworkEvents()
    {
        var c = networks!.Cache;
        c.DidInitialize += didInitialize;
        c.DidFailToLoadInterstitial += didFailToLoadInterstitial;
        c.DidDismissInterstitial += didDismissInterstitial;
        c.DidCloseInterstitial += didCloseInterstitial;
        c.DidClickInterstitial += didClickInterstitial;
        c.DidCacheInterstitial += didCacheInterstitial;
    }

    public void RateUs() => runtime?.OpenUrl(rateUsLink);
    public void MoreApps() => runtime?.OpenUrl(moreAppsLink);
    public void PrivacyPolicy() => runtime?.OpenUrl(privacyPolicyLink);

    // ---- display network interstitial events ----

    public void HandleOnAdLoaded(object? sender, AdEventArgs args) => Info("Interstitialload success: " + args.Text);
    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Info("Interstitial Failed to load: " + args.Message);
    public void HandleOnAdOpened(object? sender, AdEventArgs args) => Info("Interstitial opens/Clicked: " + args.Text);
    public void HandleOnAdClosed(object? sender, AdEventArgs args) => Info("Interstitial closed: " + args.Text);
    public void HandleOnAdLeavingApplication(object? sender, AdEventArgs args) => Info("ad click caused the user to leave the application" + args.Text);

    // ---- cache network events ----

    void didInitialize(bool status) => Info($"didInitialize: {status}");
    void didFailToLoadInterstitial(string location, CacheError error) => Info($"didFailToLoadInterstitial: {error} at location {location}");
    void didDismissInterstitial(string location) => Info("didDismissInterstitial: " + location);
    void didCloseInterstitial(string location) => Info("didCloseInterstitial: " + location);
    void didClickInterstitial(string location) => Info("didClickInterstitial: " + location);
    void didCacheInterstitial(string location) => Info("didCacheInterstitial: " + location);

    void Info(string text) => runtime?.Log.Info(text);
}

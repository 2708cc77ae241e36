using Ringway.Engine;

namespace Ringway.Game;

/// <summary>The game's one gateway to the ad networks and the outside links. (Bodies being written on branch `ads`.)</summary>
public sealed class AdsManager : Script
{
    public static AdsManager? instance;

    public void InitAllAds() { }
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
    public void ShowInterstitialAd() { }
    public void ShowPreloadedInterstitial() { }
    public void ShowVideoAd() { }
    public void MoreApps() { }
    public void RateUs() { }
    public void PrivacyPolicy() { }
    public bool CheckRewardedVideoIsAvailable() => false;
    /// <summary>The video network's readiness test (the same one ShowVideoAd makes).</summary>
    public bool IsVideoReady() => false;
    public void DestroyAllAds() { }
    public void ShowCachedInterstitial() { }
    public void ShowAnyRewardedVideo() { }
    public void ShowRewardedVideo_Callback() { }
}

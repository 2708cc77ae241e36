namespace Ringway.Packages.Ads;

/// <summary>
/// The preload network: after its SDK initialisation it preloads an interstitial and loads a rewarded
/// interstitial (a video with a skip button; it pays nothing by itself). Each shows once and is then spent
/// until the next preload or load. Requests before the initialisation are ignored.
/// </summary>
public sealed class PreloadNetwork
{
    internal const string Name = "preload";
    readonly HouseAdNetworks hub;
    readonly AdSlot interstitial = new();
    readonly AdSlot rewarded = new();

    internal PreloadNetwork(HouseAdNetworks hub) => this.hub = hub;

    public bool IsInitialized { get; private set; }

    public void InitSdk()
    {
        hub.Record(Name, "initialize");
        IsInitialized = true;
    }

    public void PreloadInterstitial()
    {
        hub.Record(Name, "preload interstitial");
        if (IsInitialized) hub.BeginLoad(interstitial);
    }

    public bool HasPreloadedInterstitial() => hub.IsReady(interstitial);

    public void ShowPreloadedInterstitial()
    {
        hub.Record(Name, "show interstitial");
        if (!HasPreloadedInterstitial()) return;
        if (hub.Present(Name, ShownAdKind.Interstitial, r => hub.Record(Name, r == AdCloseReason.Clicked ? "interstitial clicked" : "interstitial closed")) is null) return;
        interstitial.Ready = false;
    }

    public void LoadRewarded()
    {
        hub.Record(Name, "load rewarded");
        if (IsInitialized) hub.BeginLoad(rewarded);
    }

    public bool IsRewardedReady() => hub.IsReady(rewarded);

    public void ShowRewarded()
    {
        hub.Record(Name, "show rewarded");
        if (!IsRewardedReady()) return;
        if (hub.Present(Name, ShownAdKind.Video, r => hub.Record(Name, "rewarded " + VideoNetwork.ResultText(r))) is null) return;
        rewarded.Ready = false;
    }
}

namespace Ringway.Packages.Ads;

public enum AdSize { Banner, SmartBanner }
public enum AdPosition { Top, Bottom }

/// <summary>A request for an ad. The house networks take no targeting options.</summary>
public sealed class AdRequest;

/// <summary>What a display network event says about its ad.</summary>
public class AdEventArgs(string text) : EventArgs
{
    public string Text { get; } = text;
    public override string ToString() => Text;
}

public sealed class AdFailedToLoadEventArgs(string text, string message) : AdEventArgs(text)
{
    /// <summary>Why the ad did not load.</summary>
    public string Message { get; } = message;
}

/// <summary>
/// The display network: banner views and interstitials, each made for a unit id and loaded with a request.
/// A unit id left empty in the settings never fills (interstitials report it as a failed load).
/// </summary>
public sealed class DisplayNetwork
{
    internal const string Name = "display";
    internal const string NoUnitId = "no ad unit id";
    readonly HouseAdNetworks hub;
    readonly List<BannerView> banners = new();

    internal DisplayNetwork(HouseAdNetworks hub) => this.hub = hub;

    internal HouseAdNetworks Hub => hub;

    /// <summary>The application id the network was initialised with; null before.</summary>
    public string? AppId { get; private set; }

    public void Initialize(string appId)
    {
        hub.Record(Name, "initialize");
        AppId = appId;
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        hub.Record(Name, "create banner");
        var b = new BannerView(this, unitId, size, position);
        banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        hub.Record(Name, "create interstitial");
        return new InterstitialAd(this, unitId);
    }

    /// <summary>The banner the window draws, or null: loaded, not hidden, not destroyed.</summary>
    public BannerView? BannerOnScreen
    {
        get
        {
            for (int i = 0; i < banners.Count; i++)
                if (banners[i].OnScreen) return banners[i];
            return null;
        }
    }

    internal void Forget(BannerView b) => banners.Remove(b);
}

/// <summary>A banner strip. Like the networks it stands for, a banner shows as soon as it has loaded unless hidden.</summary>
public sealed class BannerView
{
    readonly DisplayNetwork network;
    readonly AdSlot slot = new();
    bool hidden, loaded;

    internal BannerView(DisplayNetwork network, string unitId, AdSize size, AdPosition position)
    {
        this.network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
        slot.Completed = Loaded;
    }

    public DisplayNetwork Network => network;
    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded => loaded && network.Hub.Enabled;
    public bool IsDestroyed { get; private set; }
    public bool IsHidden => hidden;
    public bool OnScreen => IsLoaded && !hidden && !IsDestroyed;
    /// <summary>Which house ad the banner shows; changes with each filled request.</summary>
    public int Creative { get; private set; }

    /// <summary>Loads a new ad; the one on show (if any) stays until the new one is in.</summary>
    public void LoadAd(AdRequest request)
    {
        network.Hub.Record(DisplayNetwork.Name, "request banner");
        if (IsDestroyed) return;
        slot.Ready = false;
        network.Hub.BeginLoad(slot);
    }

    public void Show()
    {
        network.Hub.Record(DisplayNetwork.Name, "show banner");
        hidden = false;
    }

    public void Hide()
    {
        network.Hub.Record(DisplayNetwork.Name, "hide banner");
        hidden = true;
    }

    public void Destroy()
    {
        network.Hub.Record(DisplayNetwork.Name, "destroy banner");
        if (IsDestroyed) return;
        IsDestroyed = true;
        loaded = false;
        network.Hub.Cancel(slot);
        network.Forget(this);
    }

    void Loaded()
    {
        if (UnitId.Length == 0) return;
        loaded = true;
        Creative = network.Hub.NextCreative();
    }
}

/// <summary>
/// A full-screen display ad. Shows once: after it has been on screen it is spent and a new one must be made.
/// Events come from the networks' update, after the call that caused them.
/// </summary>
public sealed class InterstitialAd
{
    readonly DisplayNetwork network;
    readonly AdSlot slot = new();
    ShownAd? shown;
    bool loaded;

    internal InterstitialAd(DisplayNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
        slot.Completed = LoadOver;
    }

    public DisplayNetwork Network => network;
    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }

    public event EventHandler<AdEventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<AdEventArgs>? OnAdOpening;
    public event EventHandler<AdEventArgs>? OnAdClosed;
    public event EventHandler<AdEventArgs>? OnAdLeavingApplication;

    /// <summary>How many handlers are attached over the five events.</summary>
    public int HandlerCount =>
        Count(OnAdLoaded) + Count(OnAdFailedToLoad) + Count(OnAdOpening) + Count(OnAdClosed) + Count(OnAdLeavingApplication);

    static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    public void LoadAd(AdRequest request)
    {
        network.Hub.Record(DisplayNetwork.Name, "request interstitial");
        if (IsDestroyed || loaded) return;
        network.Hub.BeginLoad(slot);
    }

    public bool IsLoaded() => loaded && !IsDestroyed && network.Hub.Enabled;

    public void Show()
    {
        network.Hub.Record(DisplayNetwork.Name, "show interstitial");
        if (!IsLoaded()) return;
        shown = network.Hub.Present(DisplayNetwork.Name, ShownAdKind.Interstitial, Closed);
        if (shown is null) return;
        loaded = false;
        var args = Args("opened");
        network.Hub.Post(() => OnAdOpening?.Invoke(this, args));
    }

    public void Destroy()
    {
        network.Hub.Record(DisplayNetwork.Name, "destroy interstitial");
        if (IsDestroyed) return;
        IsDestroyed = true;
        loaded = false;
        network.Hub.Cancel(slot);
        network.Hub.Withdraw(shown);
        shown = null;
    }

    void LoadOver()
    {
        if (UnitId.Length == 0)
        {
            slot.Ready = false;
            var failed = new AdFailedToLoadEventArgs(Describe("failed"), DisplayNetwork.NoUnitId);
            network.Hub.Post(() => { if (!IsDestroyed) OnAdFailedToLoad?.Invoke(this, failed); });
            return;
        }
        loaded = true;
        var args = Args("loaded");
        network.Hub.Post(() => { if (!IsDestroyed) OnAdLoaded?.Invoke(this, args); });
    }

    void Closed(AdCloseReason reason)
    {
        shown = null;
        network.Hub.Record(DisplayNetwork.Name, reason == AdCloseReason.Clicked ? "interstitial clicked" : "interstitial closed");
        if (reason == AdCloseReason.Clicked)
        {
            var leave = Args("clicked");
            network.Hub.Post(() => OnAdLeavingApplication?.Invoke(this, leave));
        }
        var args = Args("closed");
        network.Hub.Post(() => OnAdClosed?.Invoke(this, args));
    }

    AdEventArgs Args(string what) => new(Describe(what));
    string Describe(string what) => $"house interstitial {what} for unit '{UnitId}'";
}

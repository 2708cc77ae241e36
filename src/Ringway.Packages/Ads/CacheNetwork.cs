namespace Ringway.Packages.Ads;

/// <summary>Why the cache network could not show an interstitial.</summary>
public enum CacheError { NotInitialized, NoAdFound, AdAlreadyShowing }

/// <summary>
/// The cache network: once automatic caching is switched on it starts up (reporting didInitialize),
/// then caches an interstitial for its default location by itself, and caches the next one after each show.
/// Showing at a location with nothing cached reports a failed load for that location.
/// </summary>
public sealed class CacheNetwork
{
    internal const string Name = "cache";
    public const string DefaultLocation = "Default";

    readonly HouseAdNetworks hub;
    readonly AdSlot startup = new();
    readonly AdSlot cached = new();
    bool initialized;

    internal CacheNetwork(HouseAdNetworks hub)
    {
        this.hub = hub;
        startup.Completed = Started;
        cached.Completed = Cached;
    }

    public event Action<bool>? DidInitialize;
    public event Action<string, CacheError>? DidFailToLoadInterstitial;
    public event Action<string>? DidDismissInterstitial;
    public event Action<string>? DidCloseInterstitial;
    public event Action<string>? DidClickInterstitial;
    public event Action<string>? DidCacheInterstitial;

    public bool AutoCacheAds { get; private set; }
    public bool IsInitialized => initialized;

    /// <summary>How many handlers are subscribed over the six events.</summary>
    public int HandlerCount =>
        Count(DidInitialize) + Count(DidFailToLoadInterstitial) + Count(DidDismissInterstitial) +
        Count(DidCloseInterstitial) + Count(DidClickInterstitial) + Count(DidCacheInterstitial);

    static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    public void SetAutoCacheAds(bool on)
    {
        hub.Record(Name, on ? "auto cache on" : "auto cache off");
        AutoCacheAds = on;
        if (!on) return;
        if (!initialized) hub.BeginLoad(startup);
        else CacheNext();
    }

    /// <summary>True when an interstitial is cached for the location (only the default location is ever cached).</summary>
    public bool HasInterstitial(string location) => initialized && location == DefaultLocation && hub.IsReady(cached);

    public void ShowInterstitial(string location)
    {
        hub.Record(Name, "show interstitial");
        CacheError? error = !initialized ? CacheError.NotInitialized
            : hub.Showing is not null ? CacheError.AdAlreadyShowing
            : !HasInterstitial(location) ? CacheError.NoAdFound
            : null;
        if (error is { } e)
        {
            hub.Post(() => DidFailToLoadInterstitial?.Invoke(location, e));
            CacheNext();
            return;
        }
        if (hub.Present(Name, ShownAdKind.Interstitial, reason => Closed(location, reason)) is null) return;
        cached.Ready = false;
    }

    void Started()
    {
        initialized = true;
        hub.Post(() => DidInitialize?.Invoke(true));
        CacheNext();
    }

    void CacheNext()
    {
        if (AutoCacheAds && initialized) hub.BeginLoad(cached);
    }

    void Cached() => hub.Post(() => DidCacheInterstitial?.Invoke(DefaultLocation));

    void Closed(string location, AdCloseReason reason)
    {
        hub.Record(Name, reason == AdCloseReason.Clicked ? "interstitial clicked" : "interstitial closed");
        if (reason == AdCloseReason.Clicked) hub.Post(() => DidClickInterstitial?.Invoke(location));
        hub.Post(() => DidDismissInterstitial?.Invoke(location));
        hub.Post(() => DidCloseInterstitial?.Invoke(location));
        CacheNext();
    }
}

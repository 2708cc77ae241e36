namespace Ringway.Packages.Ads;

/// <summary>What a full-screen ad is on screen as.</summary>
public enum ShownAdKind { Interstitial, Video }

/// <summary>How a full-screen ad left the screen.</summary>
public enum AdCloseReason { Closed, Clicked, Finished, Skipped, Failed }

/// <summary>
/// The full-screen ad now on screen, for the window to draw: an interstitial with a close button from
/// its first frame, or a video with a countdown and a skip button that comes after <see cref="SkipAfter"/>
/// seconds. <see cref="Creative"/> numbers the house ads one after another so that the drawing can vary
/// what it shows.
/// </summary>
public sealed class ShownAd
{
    internal ShownAd(string network, ShownAdKind kind, int creative, float length, float skipAfter, Action<AdCloseReason> onClose)
    {
        Network = network;
        Kind = kind;
        Creative = creative;
        Length = length;
        Remaining = length;
        SkipAfter = kind == ShownAdKind.Video ? Math.Min(skipAfter, length) : 0;
        OnClose = onClose;
    }

    public string Network { get; }
    public ShownAdKind Kind { get; }
    public int Creative { get; }
    /// <summary>Seconds a video runs; 0 for an interstitial.</summary>
    public float Length { get; }
    /// <summary>Seconds left of a video (unscaled time).</summary>
    public float Remaining { get; internal set; }
    /// <summary>Seconds a video runs before it can be skipped; 0 for an interstitial, which closes at once.</summary>
    public float SkipAfter { get; }
    /// <summary>Seconds until the skip button comes (0 once it is there, and always for an interstitial).</summary>
    public float SkipIn => MathF.Max(0, SkipAfter - (Length - Remaining));
    /// <summary>True when the close button (interstitial) or the skip button (video) takes a press.</summary>
    public bool CanLeave => SkipIn <= 1e-4f;
    internal Action<AdCloseReason> OnClose { get; }
}

/// <summary>
/// Where a request stands: loading until the load delay has passed, then ready (or failed).
/// The house networks keep one per banner, interstitial, preload and video.
/// </summary>
internal sealed class AdSlot
{
    public bool Loading, Ready;
    public float Remaining;
    /// <summary>Runs when the load is over (inside the networks' update, or at once in headless fill mode).</summary>
    public Action? Completed;
}

/// <summary>
/// Our own offline stand-ins for the four ad networks, registered as one runtime service. They never touch
/// the internet: a request is filled with a house ad (the game's own tips and vehicles, drawn by the window)
/// after <see cref="AdConfig.LoadDelaySeconds"/> of unscaled time.
///
/// The host calls <see cref="Update"/> once per frame with the unscaled frame length (ads run on while the
/// game time scale is 0). Network events are delivered from <see cref="Update"/>, never from inside the
/// call that caused them, so a handler attached right after a request still hears of its load.
///
/// While a full-screen ad is on screen (<see cref="Showing"/>) it covers the game, and the runtime holds the
/// game's time still (<see cref="IGameCover"/>): a phone game stands still under an ad. The networks keep
/// counting on unscaled time meanwhile, and the time scale the game set, before or during the ad, is the one
/// it runs at once the ad has gone.
///
/// <see cref="Headless"/> (scenario runs): nothing waits for time. With <see cref="Fill"/> on, every request,
/// preload and initialisation is ready at once; off (the default), nothing becomes ready. A shown ad closes
/// at once, a video reporting <see cref="NextVideoResult"/> (then back to finished): it is never on screen,
/// so it covers no frame and the game's time runs on through it.
/// </summary>
public sealed class HouseAdNetworks : IGameCover
{
    readonly DebugLog log;
    readonly List<AdSlot> loading = new();
    // Loads asked for while the player has the house ads switched off; they start when the ads come back.
    readonly List<AdSlot> held = new();
    readonly List<Action> queue = new();
    int creatives;
    float skipAfter = DefaultSkipAfterSeconds;

    public HouseAdNetworks(AdConfig config, AdActivity activity, DebugLog log)
    {
        Config = config;
        Activity = activity;
        this.log = log;
        Display = new DisplayNetwork(this);
        Cache = new CacheNetwork(this);
        Preload = new PreloadNetwork(this);
        Video = new VideoNetwork(this);
    }

    /// <summary>
    /// Makes the networks for a runtime and registers them (and the activity record, when it has none yet), with
    /// their full-screen ads as the runtime's cover.
    /// </summary>
    public static HouseAdNetworks Install(Runtime rt, AdConfig config)
    {
        var activity = rt.GetService<AdActivity>();
        if (activity is null)
        {
            activity = new AdActivity();
            rt.AddService(activity);
        }
        var networks = new HouseAdNetworks(config, activity, rt.Log);
        rt.AddService(networks);
        rt.AddCover(networks);
        return networks;
    }

    /// <summary>
    /// Reads the ad settings of a content folder (ads.json) and installs the networks with them. A broken
    /// settings file stops the game like a broken scene file does: as a <see cref="SceneFileException"/>, which
    /// every host reports in one line.
    /// </summary>
    public static HouseAdNetworks InstallFromContent(Runtime rt, string contentDir)
    {
        AdConfig config;
        try { config = AdConfig.LoadOrDefault(Path.Combine(contentDir, "ads.json"), rt.Log); }
        catch (AdConfigException e) { throw new SceneFileException(e.Message); }
        return Install(rt, config);
    }

    public AdConfig Config { get; }
    public AdActivity Activity { get; }
    public DisplayNetwork Display { get; }
    public CacheNetwork Cache { get; }
    public PreloadNetwork Preload { get; }
    public VideoNetwork Video { get; }

    /// <summary>Scenario runs: no delays, fill decided by <see cref="Fill"/>, shown ads close at once.</summary>
    public bool Headless { get; set; }

    /// <summary>Headless only: requests made while on are ready at once; while off they never fill.</summary>
    public bool Fill { get; set; }

    /// <summary>Headless only: what the next shown video reports; back to finished after it.</summary>
    public AdCloseReason NextVideoResult { get; set; } = AdCloseReason.Finished;

    /// <summary>Seconds a house video runs before it counts as watched to the end.</summary>
    public float VideoSeconds { get; set; } = 5f;

    public const float DefaultSkipAfterSeconds = 1f;
    /// <summary>The longest a player ever waits for a video's skip button.</summary>
    public const float MaxSkipAfterSeconds = 2f;

    /// <summary>Seconds a video plays before its skip button comes; held to 0..<see cref="MaxSkipAfterSeconds"/>.</summary>
    public float SkipAfterSeconds
    {
        get => skipAfter;
        set => skipAfter = value >= 0 ? MathF.Min(value, MaxSkipAfterSeconds) : 0; // NaN gives 0
    }

    /// <summary>
    /// False while the player has switched the house ads off in the settings: then no request fills, every
    /// network reports nothing ready (no banner, no interstitial, no video), and the facade falls back as it
    /// does for a network with nothing to give. See <see cref="ApplyAdsEnabled"/>.
    /// </summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>
    /// The player's switch for the house ads, taking effect at once. Off: an ad on screen leaves it (a video as
    /// skipped, so it pays nothing), loads under way stop, and what had already loaded is kept but reported as
    /// not ready. On again: the ads that had loaded are ready at once and the loads asked for meanwhile start.
    /// </summary>
    public void ApplyAdsEnabled(bool on)
    {
        if (on == Enabled) return;
        Enabled = on;
        Record("house", on ? "ads on" : "ads off");
        if (!on)
        {
            held.AddRange(loading);
            loading.Clear();
            if (Showing is { } s) Dismiss(s.Kind == ShownAdKind.Video ? AdCloseReason.Skipped : AdCloseReason.Closed);
            return;
        }
        var wanted = held.ToArray();
        held.Clear();
        foreach (var slot in wanted)
        {
            slot.Loading = false;
            BeginLoad(slot);
        }
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public ShownAd? Showing { get; private set; }

    /// <summary>A full-screen ad on screen covers the game; a banner does not.</summary>
    bool IGameCover.CoversGame => Showing is not null;

    /// <summary>Advances loads and the video countdown by unscaled seconds, then delivers the events due.</summary>
    public void Update(float unscaledDelta)
    {
        if (!(unscaledDelta > 0)) unscaledDelta = 0;
        if (!Headless)
        {
            for (int i = loading.Count - 1; i >= 0; i--)
            {
                var s = loading[i];
                s.Remaining -= unscaledDelta;
                if (s.Remaining > 1e-5f) continue; // frame lengths do not add up exactly
                loading[i] = loading[^1];
                loading.RemoveAt(loading.Count - 1);
                Complete(s);
            }
            if (Showing is { Kind: ShownAdKind.Video } v)
            {
                v.Remaining = v.Remaining - unscaledDelta > 1e-5f ? v.Remaining - unscaledDelta : 0;
                if (v.Remaining == 0) Dismiss(AdCloseReason.Finished);
            }
        }
        if (queue.Count == 0) return;
        // Events raised by these events (a close after an open) come in the same update, in order;
        // the cap only guards against handlers that keep raising new ones.
        int n = 0;
        for (; n < queue.Count && n < MaxEventsPerUpdate; n++)
        {
            try { queue[n](); }
            catch (Exception e) { log.Error($"ad network event handler: {e.GetType().Name}: {e.Message}"); }
        }
        queue.RemoveRange(0, n);
    }

    const int MaxEventsPerUpdate = 1000;

    /// <summary>
    /// The interstitial's close button, at any moment (or, for a video, its skip button). False when nothing
    /// left the screen: no ad, or a video whose skip button has not come yet.
    /// </summary>
    public bool CloseShown() => Showing?.Kind == ShownAdKind.Video ? SkipShown() : Dismiss(AdCloseReason.Closed);

    /// <summary>The video's skip button; a press before it has come does nothing. False when nothing left the screen.</summary>
    public bool SkipShown() => Showing is { CanLeave: true } && Dismiss(AdCloseReason.Skipped);

    /// <summary>A click on the interstitial itself (the player would leave the game for the advertiser).</summary>
    public void ClickShown()
    {
        if (Showing is { Kind: ShownAdKind.Interstitial }) Dismiss(AdCloseReason.Clicked);
    }

    // ---- for the networks ----

    internal void Record(string network, string op) => Activity.Add(network, op);

    internal void Post(Action a) => queue.Add(a);

    /// <summary>
    /// Starts a load unless one is under way. Headless: with fill on it is ready at once (a load left pending
    /// while fill was off included); with fill off it stays loading. With the ads switched off it waits for them.
    /// </summary>
    internal void BeginLoad(AdSlot slot)
    {
        if (slot.Ready) return;
        if (!Enabled)
        {
            slot.Loading = true;
            if (!held.Contains(slot)) held.Add(slot);
            return;
        }
        if (Headless)
        {
            slot.Loading = true;
            if (Fill) Complete(slot);
            return;
        }
        if (slot.Loading) return;
        slot.Loading = true;
        slot.Remaining = Config.LoadDelaySeconds;
        loading.Add(slot);
    }

    /// <summary>Forgets a load (a destroyed ad); the slot is no longer loading nor ready.</summary>
    internal void Cancel(AdSlot slot)
    {
        slot.Loading = slot.Ready = false;
        loading.Remove(slot);
        held.Remove(slot);
    }

    /// <summary>What the networks report as loaded: nothing while the ads are switched off.</summary>
    internal bool IsReady(AdSlot slot) => Enabled && slot.Ready;

    void Complete(AdSlot s)
    {
        s.Loading = false;
        s.Ready = true;
        s.Completed?.Invoke();
    }

    internal int NextCreative() => ++creatives;

    /// <summary>
    /// Puts a full-screen ad on screen; null when another one is already there. <paramref name="onClose"/> runs
    /// exactly once, from <see cref="Update"/> or a button of the window.
    /// </summary>
    internal ShownAd? Present(string network, ShownAdKind kind, Action<AdCloseReason> onClose)
    {
        if (Showing is not null || !Enabled) return null;
        var ad = new ShownAd(network, kind, NextCreative(), kind == ShownAdKind.Video ? VideoSeconds : 0, skipAfter, onClose);
        if (Headless)
        {
            var reason = kind == ShownAdKind.Video ? NextVideoResult : AdCloseReason.Closed;
            if (kind == ShownAdKind.Video) NextVideoResult = AdCloseReason.Finished;
            Post(() => ad.OnClose(reason));
            return ad;
        }
        Showing = ad;
        return ad;
    }

    /// <summary>Takes a shown ad off screen without a report (its ad was destroyed).</summary>
    internal void Withdraw(ShownAd? ad)
    {
        if (ad is not null && Showing == ad) Showing = null;
    }

    bool Dismiss(AdCloseReason reason)
    {
        if (Showing is not { } s) return false;
        Showing = null;
        s.OnClose(reason);
        return true;
    }
}

namespace Ringway.Packages.Ads;

/// <summary>How a video shown for a placement ended, as the video network reports it.</summary>
public enum ShowResult { Finished, Skipped, Failed }

public sealed class ShowOptions
{
    /// <summary>Called exactly once per show, from the networks' update.</summary>
    public Action<ShowResult>? resultCallback;
}

/// <summary>
/// The video network: initialising it with a game id loads a video, and from then on it loads the next one
/// by itself each time one goes on screen (initialising again changes nothing while one is ready); a video shows
/// with a countdown and a skip button. Watched to the end it reports finished, skipped it reports skipped,
/// and one that cannot show (none ready, or another ad on screen) reports failed.
/// A game id left empty in the settings never fills.
/// </summary>
public sealed class VideoNetwork
{
    internal const string Name = "video";
    readonly HouseAdNetworks hub;
    readonly AdSlot video = new();

    internal VideoNetwork(HouseAdNetworks hub)
    {
        this.hub = hub;
        video.Completed = () => { if (string.IsNullOrEmpty(GameId)) video.Ready = false; };
    }

    public string? GameId { get; private set; }
    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId)
    {
        hub.Record(Name, "initialize");
        IsInitialized = true;
        GameId = gameId;
        hub.BeginLoad(video);
    }

    public bool IsReady() => hub.IsReady(video);

    /// <summary>Shows the default video; nobody hears how it ended.</summary>
    public void Show()
    {
        hub.Record(Name, "show");
        if (!IsReady()) return;
        if (hub.Present(Name, ShownAdKind.Video, r => hub.Record(Name, "video " + ResultText(r))) is null) return;
        LoadNext();
    }

    /// <summary>Shows a video for the placement and reports how it ended.</summary>
    public void Show(string placementId, ShowOptions options)
    {
        hub.Record(Name, "show " + placementId);
        var callback = options.resultCallback;
        var shown = IsReady()
            ? hub.Present(Name, ShownAdKind.Video, r => Report(placementId, callback, ToResult(r)))
            : null;
        if (shown is null)
        {
            hub.Post(() => Report(placementId, callback, ShowResult.Failed));
            return;
        }
        LoadNext();
    }

    void LoadNext()
    {
        video.Ready = false;
        hub.BeginLoad(video);
    }

    void Report(string placementId, Action<ShowResult>? callback, ShowResult result)
    {
        hub.Record(Name, placementId + " " + ResultText(result));
        callback?.Invoke(result);
    }

    static ShowResult ToResult(AdCloseReason r) => r switch
    {
        AdCloseReason.Finished => ShowResult.Finished,
        AdCloseReason.Failed => ShowResult.Failed,
        _ => ShowResult.Skipped,
    };

    internal static string ResultText(AdCloseReason r) => ResultText(ToResult(r));
    internal static string ResultText(ShowResult r) => r switch
    {
        ShowResult.Finished => "finished",
        ShowResult.Skipped => "skipped",
        _ => "failed",
    };
}

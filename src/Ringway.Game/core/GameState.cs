using Ringway.Engine;
using Ringway.Packages.Ads;

namespace Ringway.Game;

/// <summary>
/// What the game keeps across scene loads outside the progress store: the level's flags, its ring target,
/// the parking result and the ad facade with its banner view and interstitial. One per runtime, made on first
/// use and kept among the runtime's services, so two runs of the game in one process share none of it.
/// The scripts reach it under their own static names (<see cref="Constants.starttime"/>,
/// <see cref="LevelManager.TotalRings"/>, <see cref="AdsManager.instance"/>, <see cref="checkparking.parksucces"/>),
/// which resolve the runtime running the game on this thread; tests take a runtime's own with <see cref="Of"/>.
/// </summary>
public sealed class GameState
{
    GameState(Runtime runtime) => Runtime = runtime;

    /// <summary>The run this state belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>The player has chosen a control style, so the level clock may run.</summary>
    public bool starttime;

    /// <summary>Steering comes from tilting the device (true) or from the on-screen buttons (false).</summary>
    public bool tiltcontrol;

    /// <summary>Ring target of the level being played; 0 when there is none.</summary>
    public int TotalRings;

    /// <summary>The bus has stood in the bay long enough: the level's parking is done.</summary>
    public bool parksucces;

    /// <summary>The ad facade of the latest scene that had one.</summary>
    public AdsManager? adsManager;

    /// <summary>The banner view, made once and kept across scene loads.</summary>
    public BannerView? bannerView { get; internal set; }

    /// <summary>The current interstitial: each request replaces it.</summary>
    public InterstitialAd? interstitial { get; internal set; }

    /// <summary>The state of <paramref name="runtime"/>, made on first use.</summary>
    public static GameState Of(Runtime runtime)
    {
        var state = runtime.GetService<GameState>();
        if (state is null)
        {
            state = new GameState(runtime);
            runtime.AddService(state);
        }
        return state;
    }

    // The last one asked for on this thread: the static names are read every frame, and nearly always of the same runtime.
    [ThreadStatic] static GameState? last;

    /// <summary>The state of the runtime running game code on this thread.</summary>
    internal static GameState Current
    {
        get
        {
            var runtime = Runtime.Ambient
                ?? throw new InvalidOperationException("no runtime has run game code on this thread, so there is no game state to read");
            var state = last;
            if (state is null || !ReferenceEquals(state.Runtime, runtime)) last = state = Of(runtime);
            return state;
        }
    }
}

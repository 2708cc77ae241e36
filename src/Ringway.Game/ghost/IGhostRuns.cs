namespace Ringway.Game;

/// <summary>
/// Where the best runs are kept, one a level, held by the runtime as a service (the hosts put one there;
/// without it no run is kept and no ghost shows). The game only asks and hands over paths: reading and
/// writing the files, and telling a run made on this content from one made on another, are the host's.
/// </summary>
public interface IGhostRuns
{
    /// <summary>The player's "ghost" setting: whether the ghost of the best run is shown.</summary>
    bool Shown { get; }

    /// <summary>The buffer this level's run is recorded into, made once and used by every level.</summary>
    GhostPath Recording { get; }

    /// <summary>
    /// The best run kept for the level, made on this content; null when there is none (also for a file that
    /// cannot be read or a run made on other content, each with one line in the log). The path returned stays
    /// the same until the next call.
    /// </summary>
    GhostPath? Kept(int mode, int level);

    /// <summary>Keeps the run as the level's best, in place of the one kept before.</summary>
    void Keep(GhostPath run);
}

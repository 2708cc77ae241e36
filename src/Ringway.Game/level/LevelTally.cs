using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Keeps what a level's result is made of while the level is played: the rings the flying vehicle has
/// taken, the time used and the cash earned since the level started. In Career the time is that of the
/// running clock (from the choice of controls on, or from the close of the first flight's controls hint, as
/// <see cref="TimeerScript"/> counts it, the 1.2 s after
/// the time-out included); in Free, where no clock runs, it is the flight's time from the start of the
/// scene. Both stop with the game when it freezes. The complete and failed dialogs show the figures
/// through their <see cref="LevelResult"/>.
/// When the level is completed (<see cref="Complete"/>, from the outcome controller) the time is the run's:
/// its medal is decided and, when it beats the level's best, it is kept (<see cref="Keep"/>) as the new best
/// with its medal.
/// </summary>
public sealed class LevelTally : Script, IFollowsVehicle
{
    /// <summary>Counts the rings of the vehicle the player chose in place of the bus.</summary>
    public void FollowVehicle(SceneObject vehicle, SceneObject previous)
    {
        if (rings?.Owner == previous) rings = vehicle.GetComponent<AirCraftWorking>();
    }

    /// <summary>The flying vehicle's ring counter.</summary>
    public AirCraftWorking? rings;
    /// <summary>The level clock: while it waits for the controls hint, no time is used.</summary>
    public TimeerScript? clock;

    int startCash;
    bool career;
    int level = -1;
    // summed in double: 1/60 s added in single precision drifts by tenths of a second over a long level
    double used, running;
    bool kept;

    public override void OnCreate()
    {
        startCash = Store.GetInt(StoreKeys.cash);
        int mode = Store.GetInt(StoreKeys.Mode);
        career = mode == 0;
        // the level whose best this run may beat: 0 for Free, the Career level played; none for another mode
        level = mode == 1 ? 0 : career ? Store.GetInt(StoreKeys.levelno) : -1;
        used = running = 0;
        Record = null;
        kept = false;
    }

    public override void OnFrame()
    {
        if (career && (!Constants.starttime || clock is { Waiting: true })) return;
        running += Time.DeltaTime;
        // a completed run's time is its record's: the frame it ended in adds nothing
        if (Record is not null) return;
        used += Time.DeltaTime;
    }

    /// <summary>
    /// The level's time as it runs, the same as <see cref="SecondsUsed"/> up to the finish and on past it: a time
    /// that moves on every frame the level runs, for what follows a run frame by frame (the ghost).
    /// </summary>
    public float RunningSeconds => (float)running;

    /// <summary>Rings taken in this level.</summary>
    public int RingsTaken => rings is null ? 0 : rings.Count;

    /// <summary>Seconds of game time used, as the result shows them (the running clock in Career, the flight in Free).</summary>
    public float SecondsUsed => (float)used;

    /// <summary>The time used in whole hundredths, as medals and bests count it.</summary>
    public int Hundredths => Medals.Hundredths(used);

    /// <summary>The level played: 0 for Free, the Career level, -1 for a mode that has neither.</summary>
    public int Level => level;

    /// <summary>The completed run's record; null until the level is completed.</summary>
    public LevelRecord? Record { get; private set; }

    /// <summary>
    /// The level is completed: decides the run's record, its medal and whether its time beats the level's
    /// best kept (or there is none), for the complete dialog to show. Only a level with medal times (one of
    /// the level table's, or Free) has a record. Nothing is written until <see cref="Keep"/>. Once per level;
    /// a second call gives the first record.
    /// </summary>
    public LevelRecord? Complete()
    {
        if (Record is not null) return Record;
        var table = LevelTable.Of(Runtime);
        if (level < 0 || !table.TryGetMedalTimes(level, out var times)) return null;
        int run = Hundredths;
        string medal = times.MedalFor(run);
        string bestKey = StoreKeys.BestTime(level);
        bool had = Store.HasKey(bestKey);
        int best = had ? Store.GetInt(bestKey) : 0;
        bool newBest = !had || run < best;
        // a medal is never taken away: should the medal times change, a slower run may still raise it
        int rank = Math.Max(Store.GetInt(StoreKeys.Medal(level)), Medals.Rank(medal));
        Record = new LevelRecord(level, run, medal, newBest ? run : best, Medals.OfRank(rank), newBest);
        Log.Info("level time : " + (level == 0 ? "free" : "level " + level) + " " + Medals.Clock(run) + " " + medal
                 + (newBest ? ", new best" : ", best " + Medals.Clock(best)));
        return Record;
    }

    /// <summary>
    /// Writes the completed run's record: the new best time with its medal, in one write, or only a raised
    /// medal; nothing when the run beat neither. The outcome controller calls it after the level's progress
    /// is written, so those keys are written as they always were and these follow.
    /// </summary>
    public void Keep()
    {
        if (Record is not { } r || kept) return;
        kept = true;
        string bestKey = StoreKeys.BestTime(r.Level), medalKey = StoreKeys.Medal(r.Level);
        int rank = Medals.Rank(r.BestMedal);
        if (r.NewBest) Store.SetInts([(bestKey, r.Hundredths), (medalKey, rank)]);
        else if (Store.GetInt(medalKey) != rank) Store.SetInt(medalKey, rank);
    }

    /// <summary>Cash now less the cash the level started with.</summary>
    public int CashEarned => (int)Math.Clamp((long)Store.GetInt(StoreKeys.cash) - startCash, int.MinValue, int.MaxValue);

    /// <summary>Whether the level is a Career level, whose rings are shown against its target.</summary>
    public bool Career => career;
}

/// <summary>
/// A completed run: the level (0 Free), its time and medal, the level's best time and medal after it, and
/// whether this run is the new best. Times in hundredths of a second.
/// </summary>
public sealed record LevelRecord(int Level, int Hundredths, string Medal, int BestHundredths, string BestMedal, bool NewBest);

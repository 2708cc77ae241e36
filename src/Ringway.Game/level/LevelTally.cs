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
    float used;

    public override void OnCreate()
    {
        startCash = Store.GetInt(StoreKeys.cash);
        career = Store.GetInt(StoreKeys.Mode) == 0;
        used = 0;
    }

    public override void OnFrame()
    {
        if (career && (!Constants.starttime || clock is { Waiting: true })) return;
        used += Time.DeltaTime;
    }

    /// <summary>Rings taken in this level.</summary>
    public int RingsTaken => rings is null ? 0 : rings.Count;

    /// <summary>Seconds of game time used, as the result shows them (the running clock in Career, the flight in Free).</summary>
    public float SecondsUsed => used;

    /// <summary>Cash now less the cash the level started with.</summary>
    public int CashEarned => (int)Math.Clamp((long)Store.GetInt(StoreKeys.cash) - startCash, int.MinValue, int.MaxValue);

    /// <summary>Whether the level is a Career level, whose rings are shown against its target.</summary>
    public bool Career => career;
}

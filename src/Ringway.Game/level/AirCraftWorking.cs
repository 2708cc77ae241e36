using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// On the player's flying vehicle: counts the star rings flown through, shows the count and completes the
/// level at the target (the level's ring target in Career, the level table's Free count, 55, in Free). Hitting a building in flight
/// plays the crash and fails the level 2.3 s later; play goes on meanwhile, so a ring in that time still
/// counts. A building hit on the road is the parking detector's (the crashed dialog), not this script's.
/// </summary>
public sealed class AirCraftWorking : Script
{
    int count;
    public GameCompleteScript? gamecond;
    public SceneObject? particles;
    public SoundManager? sound;
    public TextLabel? cointext;

    /// <summary>Rings picked up in this level so far (the level's result shows them).</summary>
    public int Count => count;

    public override void OnOverlapBegin(Collider other)
    {
        var ring = other.Owner;
        if (ring.Tag != "ring") return;
        ring.SetActive(false); // so the same ring cannot count twice
        sound!.signalBlinkSounds();
        count++;
        int mode = Store.GetInt(StoreKeys.Mode);
        cointext!.Text = mode != 0 ? count.ToString() : count + " / " + LevelManager.TotalRings;
        Log.Info("rings count : " + count);
        // a Mode other than Career and Free never completes by rings
        if ((count == LevelManager.TotalRings && mode == 0) || (count == LevelTable.Of(Runtime).FreeRings && mode == 1))
            gamecond!.LevelComplete();
    }

    /// <summary>
    /// Whether the vehicle flies: its flight model has it off the road since its last take-off, that is, its
    /// wheels rose more than 0.3 m above the road and have not touched down since. A bus on its take-off run,
    /// engine roaring but wheels on the road, still drives. This decides which crash a building hit is, and
    /// a contact is decided once, by the one pose the bus had in that physics step: in flight it fails the
    /// level, on the road it opens the crashed dialog. A vehicle without a flight model never flies.
    /// </summary>
    public static bool IsFlying(SceneObject vehicle) => IsFlying(vehicle.GetComponent<AeroplaneController>());

    /// <summary>The same rule on a vehicle's flight model found once (for a script that asks every frame).</summary>
    public static bool IsFlying(AeroplaneController? flight) => flight is { Airborne: true };

    public override void OnContact(Contact contact)
    {
        var building = contact.Other;
        if (building.Tag != "building" || !IsFlying(Owner)) return;
        building.Tag = SceneObject.Untagged; // further contacts with this building are ignored
        particles!.SetActive(true);
        sound!.CrashSound();
        StartRoutine(FailAfterCrash());
    }

    IEnumerator<Wait> FailAfterCrash()
    {
        yield return Wait.Seconds(2.3f);
        gamecond!.LevelFail();
    }
}

using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// On the player's flying vehicle: counts the star rings flown through, shows the count and completes the
/// level at the target (the level's ring target in Career, 55 rings in Free). Hitting a building plays the
/// crash and fails the level 2.3 s later; play goes on meanwhile, so a ring in that time still counts.
/// </summary>
public sealed class AirCraftWorking : Script
{
    /// <summary>Rings a Free flight needs.</summary>
    const int FreeFlightRings = 55;

    int count;
    public GameCompleteScript? gamecond;
    public SceneObject? particles;
    public SoundManager? sound;
    public TextLabel? cointext;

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
        if ((count == LevelManager.TotalRings && mode == 0) || (count == FreeFlightRings && mode == 1))
            gamecond!.LevelComplete();
    }

    public override void OnContact(Contact contact)
    {
        var building = contact.Other;
        if (building.Tag != "building") return;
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

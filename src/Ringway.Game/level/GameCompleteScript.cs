using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The outcome controller of the gameplay scene. Every way a level ends passes through here: it opens the
/// matching dialog, freezes the game and shows an ad; a completion also writes the next level. The
/// <c>done</c> guard makes a level end only once, whichever of complete, fail and time-up comes first.
/// A crash only interrupts play: the player may still continue from the crashed dialog. A completion keeps
/// the run's time and medal (<see cref="LevelTally.Complete"/>) under keys of their own, apart from the
/// level's progress.
/// </summary>
public sealed class GameCompleteScript : Script
{
    public SceneObject? LevelCompDialog;
    public SceneObject? LevelFailDialog;
    public SceneObject? CrashedDialoge;
    /// <summary>The level's tally: a completion decides the run's record through it before the dialog shows it, and keeps it after the level's progress is written. None: no times are kept.</summary>
    public LevelTally? tally;
    bool done;

    public override void OnCreate()
    {
        done = false;
        AdsManager.instance!.HideBannerAd();
    }

    public void LevelComplete()
    {
        if (done) return;
        Log.Info("level complete");
        tally?.Complete();
        LevelCompDialog!.SetActive(true);
        int level = Store.GetInt(StoreKeys.levelno);
        if (level == 15)
        {
            // the last level leads back to the first; the unlocked range stays as it is
            Store.SetInt(StoreKeys.levelno, 1);
        }
        else
        {
            // a plain write, even when a higher level was unlocked before: replaying level 2 after reaching 9 unlocks up to 3
            Store.SetInt(StoreKeys.unlocklevelno, level + 1);
            Store.SetInt(StoreKeys.levelno, level + 1);
        }
        // the run's time and medal follow the level's progress, under keys of their own
        tally?.Keep();
        AdsManager.instance!.ShowPreloadedInterstitial();
        Time.TimeScale = 0;
        done = true;
    }

    public void LevelFail()
    {
        if (done) return;
        Log.Info("level Fail");
        LevelFailDialog!.SetActive(true);
        AdsManager.instance!.ShowInterstitialAd();
        Time.TimeScale = 0;
        done = true;
    }

    /// <summary>Fails the level 1.2 s of game time after it starts; the caller starts it on its own component.</summary>
    public IEnumerator<Wait> gameFail()
    {
        yield return Wait.Seconds(1.2f);
        LevelFail();
    }

    /// <summary>Time is up: the failed dialog, not one of its own.</summary>
    public void TimeUp()
    {
        if (done) return;
        AdsManager.instance!.ShowInterstitialAd();
        Log.Info("Time up");
        LevelFailDialog!.SetActive(true);
        Time.TimeScale = 0;
        done = true;
    }

    /// <summary>Opens the crashed dialog and freezes the game; the level is not over (done stays as it is).</summary>
    public void Crashed()
    {
        CrashedDialoge!.SetActive(true);
        Time.TimeScale = 0;
    }
}

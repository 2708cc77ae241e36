using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Level selection: the levels above <c>unlocklevelno</c> get their lock overlay (which lies over the
/// level button and takes its press); a level button writes <c>levelno</c> and, after the loading bar,
/// opens the vehicle shop. Each open level also shows its medal and best time (<see cref="records"/>, child
/// i for level i + 1, each with a "Badge" and a "Best" child); a level with no best shows neither.
/// </summary>
public sealed class LevelSelectionScript : Script
{
    public SceneObject? levelsLock;
    public SoundManager? sound;
    public SceneObject? lockDialog;
    public SceneObject? loading;
    public Image? loadingbar;
    /// <summary>The medal and best of each level, child i for level i + 1; none: not shown.</summary>
    public SceneObject? records;

    public override void OnCreate()
    {
        SetLock();
        ShowRecords();
    }

    /// <summary>The kept medal and best of every open level; a locked level or one never completed shows nothing.</summary>
    void ShowRecords()
    {
        if (records is null) return;
        int u = Store.GetInt(StoreKeys.unlocklevelno);
        for (int i = 0; i < records.ChildCount; i++)
        {
            var record = records.GetChild(i);
            int level = i + 1;
            bool best = level <= u && Store.HasKey(StoreKeys.BestTime(level));
            record.SetActive(best);
            if (!best) continue;
            record.FindChild("Badge")?.GetComponent<MedalBadge>()?.Show(Medals.OfRank(Store.GetInt(StoreKeys.Medal(level))));
            if (record.FindChild("Best")?.GetComponent<TextLabel>() is { } text) text.Text = Medals.Clock(Store.GetInt(StoreKeys.BestTime(level)));
        }
    }

    void SetLock()
    {
        // seeded only when the key was never written: a stored 0 stays, and then every level is locked
        if (!Store.HasKey(StoreKeys.unlocklevelno)) Store.SetInt(StoreKeys.unlocklevelno, 1);
        int u = Store.GetInt(StoreKeys.unlocklevelno);
        for (int i = Math.Max(u, 0); i < levelsLock!.ChildCount; i++) levelsLock.GetChild(i).SetActive(true);
    }

    public void LevelSelect(int levelnum)
    {
        sound!.ButtonClickSound();
        Store.SetInt(StoreKeys.levelno, levelnum);
        loading!.SetActive(true);
        StartRoutine(loadlevel(1));
    }

    IEnumerator<Wait> loadlevel(int step) => LoadingBar.Fill(this, loadingbar!, step);

    public void LockClicked() => sound!.ButtonClickSound();

    public void LockDialogeOkBtn(SceneObject button)
    {
        sound!.ButtonClickSound();
        Pressed(button);
        lockDialog!.SetActive(false);
    }

    public void ButtonPressed(SceneObject button)
    {
        sound!.ButtonClickSound();
        Pressed(button);
    }

    public void BackClicked(SceneObject button)
    {
        sound!.ButtonClickSound();
        Pressed(button);
        LoadScene(CurrentSceneIndex - 1);
    }

    public void ButtonReleased(SceneObject button) => button.LocalScale = Vector3.One;

    static void Pressed(SceneObject button) => button.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
}

using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Level setup of the gameplay scene: on creation it decides what the level asks (the ring target in
/// Career, an open flight in Free), publishes the target in <see cref="TotalRings"/>, writes the objective
/// sentence, the ring counter and the cash, and opens the objective dialog.
/// </summary>
public sealed class LevelManager : Script
{
    public TextLabel? cointext;
    public SceneObject? objectivedialoge;
    public TextLabel? ObjText;
    int rand;
    public SceneObject? parkingpos;

    /// <summary>Ring target of the level being played; 0 when there is none. Reset on every creation of the gameplay scene.</summary>
    public static int TotalRings
    {
        get => GameState.Current.TotalRings;
        set => GameState.Current.TotalRings = value;
    }

    public TextLabel? cashtext;

    public override void OnCreate()
    {
        TotalRings = 0;
        cashtext!.Text = Store.GetInt(StoreKeys.cash).ToString();
        if (Store.GetInt(StoreKeys.Mode) != 0)
        {
            // Free flight: no target, no objective dialog; the counter shows the bare count, 0 until the first ring.
            ObjText!.Text = Words.Get("objective-free");
            cointext!.Text = "0";
            return;
        }
        int level = Store.GetInt(StoreKeys.levelno);
        // the ring target of each Career level is in the level table (content/levels.json)
        if (LevelTable.Of(Runtime).TryGet(level, out var asked))
        {
            objectivedialoge!.SetActive(true);
            TotalRings = asked.Rings;
        }
        ObjText!.Text = Objective();
        cointext!.Text = "0 / " + TotalRings;
    }

    /// <summary>The objective sentence of the level: the rings to pick, or the free flight's.</summary>
    string Objective() => Store.GetInt(StoreKeys.Mode) != 0 ? Words.Get("objective-free")
        : Words.Format("objective-rings", new TextArg("rings", TotalRings));

    public override void OnLanguageChanged()
    {
        if (ObjText is not null) ObjText.Text = Objective();
    }

    /// <summary>Opens <paramref name="num"/> parking bays picked at random among the children of parkingpos.
    /// An opened bay leaves the group (keeping its place in the world), so no later pick can choose it again.</summary>
    public void SetParking(int num)
    {
        for (int i = 0; i < num; i++)
        {
            if (parkingpos!.ChildCount == 0)
            {
                Log.Warning($"SetParking({num}) on '{Owner.Path}': no parking bay left under '{parkingpos.Path}' after opening {i}");
                return;
            }
            rand = Random.Range(0, parkingpos.ChildCount);
            var bay = parkingpos.GetChild(rand);
            bay.SetActive(true);
            bay.SetParent(null, keepWorldPose: true);
        }
    }
}

using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// On the HUD of a Career level: the next medal the run can still earn and its time ("GOLD 0:21.00"), from
/// the level's medal times and the time its tally has counted so far. When the time passes it, the next
/// medal down shows; when even bronze is past, the panel goes. Free and a level without medal times show
/// nothing. The texts are made once when the level starts, so the running panel allocates nothing.
/// </summary>
public sealed class MedalClock : Script
{
    public LevelTally? tally;
    /// <summary>What is shown and hidden: the panel's backdrop with the badge and the text.</summary>
    public SceneObject? panel;
    public TextLabel? label;
    public MedalBadge? badge;

    MedalTimes times;
    bool on;
    string shown = "";
    string goldText = "", silverText = "", bronzeText = "";

    public override void OnCreate() => Start();

    /// <summary>The medal times in the new words; the panel writes its text again.</summary>
    public override void OnLanguageChanged() => Start();

    void Start()
    {
        on = tally is not null && Store.GetInt(StoreKeys.Mode) == 0
             && LevelTable.Of(Runtime).TryGetMedalTimes(Store.GetInt(StoreKeys.levelno), out times);
        if (on)
        {
            goldText = Next(Medals.Gold, times.Gold);
            silverText = Next(Medals.Silver, times.Silver);
            bronzeText = Next(Medals.Bronze, times.Bronze);
        }
        shown = "";
        Update();
    }

    /// <summary>"GOLD 0:21.00" in English: the medal and the time to beat for it.</summary>
    string Next(string medal, int hundredths) => Words.Format("medal-next-" + medal, new TextArg("time", Medals.Clock(hundredths)));

    public override void OnFrame() => Update();

    void Update()
    {
        string medal = Medals.None;
        if (on && !times.NextReachable(tally!.Hundredths, out medal, out _)) { medal = Medals.None; on = false; }
        if (ReferenceEquals(medal, shown)) return;
        shown = medal;
        bool visible = medal != Medals.None;
        panel?.SetActive(visible);
        if (!visible) return;
        if (label is not null) label.Text = medal == Medals.Gold ? goldText : medal == Medals.Silver ? silverText : bronzeText;
        badge?.Show(medal);
    }
}

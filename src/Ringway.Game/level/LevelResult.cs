using System.Globalization;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// On the level complete and level failed dialogs: each time the dialog opens it writes the level's
/// result into its labels, from the <see cref="LevelTally"/> of the scene: the rings taken (against the
/// ring target in Career: "3 / 5"; the bare count in Free), the time used as minutes and seconds ("0:42")
/// and the cash earned in the level ("$500"). A label the scene does not bind is left out.
/// A completed level with medal times (its run kept by the tally) also shows the time to the hundredth
/// ("0:42.25"), the medal it earned with its badge, the level's best time, and "NEW BEST" when this run is it.
/// A level not completed shows the best kept so far, and no medal.
/// </summary>
public sealed class LevelResult : Script
{
    public LevelTally? tally;
    public TextLabel? ringstext;
    public TextLabel? timetext;
    public TextLabel? cashtext;
    public TextLabel? medaltext;
    public MedalBadge? medalbadge;
    public TextLabel? besttext;
    /// <summary>The "NEW BEST" tag, shown only when the completed run is the level's new best.</summary>
    public SceneObject? newbest;

    public override void OnActivate() => Show();

    public override void OnLanguageChanged() => Show();

    void Show()
    {
        if (tally is null)
        {
            Log.Warning($"LevelResult on '{Owner.Path}': tally (the scene's LevelTally) is not bound; the result is not shown");
            return;
        }
        if (ringstext is not null) ringstext.Text = Rings(tally.RingsTaken, tally.Career ? LevelManager.TotalRings : null);
        if (timetext is not null) timetext.Text = Clock(tally.SecondsUsed);
        if (cashtext is not null) cashtext.Text = Cash(tally.CashEarned);

        var record = tally.Record;
        if (record is not null && timetext is not null) timetext.Text = Medals.Clock(record.Hundredths);
        string medal = record?.Medal ?? Medals.None;
        if (medaltext is not null) medaltext.Text = MedalBadge.Title(Words, medal);
        medalbadge?.Show(medal);
        if (besttext is not null)
        {
            string bestKey = StoreKeys.BestTime(tally.Level);
            besttext.Text = record is not null ? Best(Words, record.BestHundredths)
                : tally.Level >= 0 && Store.HasKey(bestKey) ? Best(Words, Store.GetInt(bestKey)) : Best(Words, null);
        }
        newbest?.SetActive(record is { NewBest: true });
    }

    /// <summary>The level's best: "BEST 0:21.37", or "NO BEST YET" (in English).</summary>
    public static string Best(ITextSource words, int? hundredths) =>
        hundredths is { } h ? words.Format("result-best", new TextArg("time", Medals.Clock(h))) : words.Get("result-no-best");

    /// <summary>The rings taken, against the target when there is one: "3 / 5", or "12".</summary>
    public static string Rings(int taken, int? target) =>
        target is { } t ? Num(taken) + " / " + Num(t) : Num(taken);

    /// <summary>Whole seconds as minutes and two-digit seconds: 59.7 s is "0:59", 83.2 s is "1:23".</summary>
    public static string Clock(float seconds)
    {
        int whole = seconds > 0 ? (int)Math.Min(seconds, int.MaxValue) : 0;
        return Num(whole / 60) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Cash earned: "$500", or "-$100" should the level have cost some.</summary>
    public static string Cash(int earned) =>
        earned < 0 ? "-$" + (-(long)earned).ToString(CultureInfo.InvariantCulture) : "$" + Num(earned);

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

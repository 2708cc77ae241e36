namespace Ringway.Game;

/// <summary>
/// The keys of the progress store. Every value is a 32-bit integer and a key never written reads 0.
/// cash: the player's money. levelno: the Career level the gameplay scene plays next (1..15).
/// unlocklevelno: the highest level offered in level selection. Mode: 0 Career, 1 Free.
/// vehicle: the vehicle last shown in the shop. vehicle&lt;N&gt;lock: 1 once vehicle N is owned.
/// hintShown: 1 once the first flight has shown the player the controls hint.
/// bestTime&lt;N&gt; / bestTimeFree: the best time of Career level N / of the Free flight to its ring count, in
/// hundredths of a second of level time, written when a completed run beats it (absent until the first).
/// medal&lt;N&gt; / medalFree: the medal of that level's best, 0 none, 1 bronze, 2 silver, 3 gold.
/// </summary>
public static class StoreKeys
{
    public const string cash = "cash";
    public const string levelno = "levelno";
    public const string unlocklevelno = "unlocklevelno";
    public const string Mode = "Mode";
    public const string vehicle = "vehicle";
    public const string hintShown = "hintShown";

    /// <summary>"bestTime" + N in decimal for Career level N, "bestTimeFree" for level 0, the Free flight.</summary>
    public static string BestTime(int level) => level == 0 ? "bestTimeFree" : "bestTime" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"medal" + N in decimal for Career level N, "medalFree" for level 0, the Free flight.</summary>
    public static string Medal(int level) => level == 0 ? "medalFree" : "medal" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"vehicle" + N in decimal + "lock".</summary>
    public static string VehicleLock(int n) => "vehicle" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "lock";
}

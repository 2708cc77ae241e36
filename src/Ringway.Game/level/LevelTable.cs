using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>A level table that cannot be used: the message names the file, the entry and the field.</summary>
public sealed class LevelTableException(string message) : Exception(ControlText.Escape(message));

/// <summary>
/// What one Career level asks: its ring target and its time limit, and the author's time of the level
/// (seconds of level time, as the level's tally counts them), from which its medal times are made.
/// </summary>
public readonly record struct LevelInfo(int Rings, int Minutes, int Seconds, double Author = 0)
{
    /// <summary>
    /// Seconds of running clock the level gives before it times out. The minute changes as soon as the
    /// seconds drop below 1, so every minute after the first lasts 58 s: 0 : 59 gives 58 s, 1 : 25 gives 82 s.
    /// </summary>
    public int PlayableSeconds => Math.Max(Seconds - 1, 0) + 58 * Minutes;
}

/// <summary>Gold, silver and bronze as multiples of a level's author time.</summary>
public readonly record struct MedalMultiples(double Gold, double Silver, double Bronze);

/// <summary>
/// A level's medal times in hundredths of a second: a run of at most <see cref="Gold"/> is gold, of at
/// most <see cref="Silver"/> silver, of at most <see cref="Bronze"/> bronze, anything slower none.
/// </summary>
public readonly record struct MedalTimes(int Gold, int Silver, int Bronze)
{
    /// <summary>The medal a run of <paramref name="hundredths"/> earns: "gold", "silver", "bronze" or "none".</summary>
    public string MedalFor(int hundredths) =>
        hundredths <= Gold ? Medals.Gold : hundredths <= Silver ? Medals.Silver : hundredths <= Bronze ? Medals.Bronze : Medals.None;

    /// <summary>The fastest medal a run that has used <paramref name="hundredths"/> so far can still earn, with its time; false when none is left.</summary>
    public bool NextReachable(int hundredths, out string medal, out int time)
    {
        (medal, time) = hundredths <= Gold ? (Medals.Gold, Gold) : hundredths <= Silver ? (Medals.Silver, Silver) : (Medals.Bronze, Bronze);
        return hundredths <= Bronze;
    }
}

/// <summary>
/// The medals' names, their rank as the progress store keeps it (0 none, 1 bronze, 2 silver, 3 gold) and how
/// times are counted: in whole hundredths of a second, rounded from the level's tally, as they are shown and
/// kept, so that what the player reads is what decides.
/// </summary>
public static class Medals
{
    public const string Gold = "gold", Silver = "silver", Bronze = "bronze", None = "none";

    public static int Rank(string medal) => medal switch { Gold => 3, Silver => 2, Bronze => 1, _ => 0 };

    public static string OfRank(int rank) => rank switch { 3 => Gold, 2 => Silver, 1 => Bronze, _ => None };

    /// <summary>Seconds as whole hundredths, to the nearest (a negative time counts 0).</summary>
    public static int Hundredths(double seconds) =>
        double.IsNaN(seconds) || seconds <= 0 ? 0 : (int)Math.Min(Math.Round(seconds * 100, MidpointRounding.AwayFromZero), int.MaxValue);

    /// <summary>Hundredths as minutes, two-digit seconds and hundredths: 2137 is "0:21.37", 8305 is "1:23.05".</summary>
    public static string Clock(int hundredths)
    {
        if (hundredths < 0) hundredths = 0;
        int s = hundredths / 100;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return (s / 60).ToString(inv) + ":" + (s % 60).ToString("00", inv) + "." + (hundredths % 100).ToString("00", inv);
    }
}

/// <summary>
/// What every level asks, read once at start from content/levels.json: the ring target and time limit of
/// each Career level and the rings that end a Free flight. The runtime holds it as a service; the level
/// setup, the clock and the ring counter ask it through <see cref="Of"/>.
/// </summary>
public sealed class LevelTable
{
    public const string FileName = "levels.json";
    /// <summary>Limits that keep a slip in the file from making a level nobody can play or finish.</summary>
    public const int MaxRings = 1000, MaxMinutes = 99;

    /// <summary>Limits of an author time: no level is flown in under a second or takes longer than its clock allows.</summary>
    public const double MinAuthor = 1, MaxFreeAuthor = 3600;

    readonly LevelInfo[] career;
    readonly MedalTimes[] times; // [0] Free, [n] Career level n; all 0 where there is no author time

    public LevelTable(IEnumerable<LevelInfo> career, int freeRings, double freeAuthor = 0, MedalMultiples medals = default)
    {
        this.career = career.ToArray();
        FreeRings = freeRings;
        FreeAuthor = freeAuthor;
        Multiples = medals;
        times = new MedalTimes[this.career.Length + 1];
        times[0] = TimesOf(freeAuthor, medals);
        for (int i = 0; i < this.career.Length; i++) times[i + 1] = TimesOf(this.career[i].Author, medals);
    }

    static MedalTimes TimesOf(double author, MedalMultiples m) =>
        author > 0 && m.Gold > 0
            ? new MedalTimes(Medals.Hundredths(author * m.Gold), Medals.Hundredths(author * m.Silver), Medals.Hundredths(author * m.Bronze))
            : default;

    /// <summary>The author's time to the Free flight's ring count, in seconds; 0 when the table has none.</summary>
    public double FreeAuthor { get; }

    /// <summary>The medal multiples of the author times.</summary>
    public MedalMultiples Multiples { get; }

    /// <summary>
    /// The medal times of level <paramref name="level"/> (0 is the Free flight, 1 the first Career level);
    /// false for a level with no author time.
    /// </summary>
    public bool TryGetMedalTimes(int level, out MedalTimes medalTimes)
    {
        bool ok = level >= 0 && level < times.Length && times[level].Gold > 0;
        medalTimes = ok ? times[level] : default;
        return ok;
    }

    /// <summary>
    /// The medal a run of <paramref name="seconds"/> (the level's tally) earns on level <paramref name="level"/>
    /// (0 is Free): "gold", "silver", "bronze", or "none", also for a level with no medal times. The time is
    /// counted in hundredths, so a run of exactly the gold time is gold and one a frame slower is not.
    /// </summary>
    public string MedalFor(int level, float seconds) =>
        TryGetMedalTimes(level, out var t) ? t.MedalFor(Medals.Hundredths(seconds)) : Medals.None;

    /// <summary>A table with no levels: every level keeps its scene's clock and has no ring target.</summary>
    public static readonly LevelTable Empty = new([], 0);

    /// <summary>Career levels in the table (level 1 is the first).</summary>
    public int CareerCount => career.Length;

    /// <summary>Rings a Free flight needs to end; 0 when the table has none (the flight never ends by rings).</summary>
    public int FreeRings { get; }

    /// <summary>Career level <paramref name="level"/> (1 is the first), or false for a level the table does not hold.</summary>
    public bool TryGet(int level, out LevelInfo info)
    {
        bool ok = level >= 1 && level <= career.Length;
        info = ok ? career[level - 1] : default;
        return ok;
    }

    /// <summary>
    /// The table the runtime holds. A runtime started without one (a test's) reads it from the content
    /// folder its scenes came from, once; one whose scenes are not from files gets <see cref="Empty"/>.
    /// </summary>
    public static LevelTable Of(Runtime rt)
    {
        if (rt.GetService<LevelTable>() is { } held) return held;
        if (rt.Scenes is not SceneFileSource files) return Empty;
        return InstallFromContent(rt, files.ContentDir);
    }

    /// <summary>Reads content/levels.json and gives it to the runtime.</summary>
    /// <exception cref="SceneFileException">The file is missing or wrong, with one message naming where and what.</exception>
    public static LevelTable InstallFromContent(Runtime rt, string contentDir)
    {
        LevelTable table;
        try { table = Load(Path.Combine(contentDir, FileName)); }
        catch (LevelTableException e) { throw new SceneFileException(e.Message); }
        rt.AddService(table);
        return table;
    }

    public static LevelTable Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new LevelTableException($"{path}: the level table is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelTableException($"{path}: the level table cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads the table from its text; <paramref name="source"/> names it in messages.</summary>
    public static LevelTable Parse(string text, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelTableException($"{source}: not valid JSON (line {e.LineNumber + 1}): {FirstSentence(e.Message)}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelTableException($"{source}: expected an object with \"career\" and \"freeRings\"");
            Only(root, source, "", "career", "freeRings", "freeAuthor", "medals");
            var medals = ReadMultiples(root, source);
            if (!root.TryGetProperty("career", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new LevelTableException($"{source}: \"career\" must be an array of levels");
            var levels = new List<LevelInfo>();
            int n = 0;
            foreach (var e in list.EnumerateArray())
            {
                n++;
                string where = $"career level {n}";
                if (e.ValueKind != JsonValueKind.Object) throw new LevelTableException($"{source}: {where}: expected an object with \"rings\", \"minutes\" and \"seconds\"");
                Only(e, source, where + ": ", "rings", "minutes", "seconds", "author");
                int rings = Int(e, "rings", 1, MaxRings, source, where);
                int minutes = Int(e, "minutes", 0, MaxMinutes, source, where);
                int seconds = Int(e, "seconds", 0, 59, source, where);
                if (minutes == 0 && seconds == 0) throw new LevelTableException($"{source}: {where}: the time limit is 0 : 00");
                var info = new LevelInfo(rings, minutes, seconds, Number(e, "author", MinAuthor, 60 * MaxMinutes + 59, source, where));
                // a bronze the clock cannot give would be a medal nobody can win
                int bronze = Medals.Hundredths(info.Author * medals.Bronze);
                if (bronze > info.PlayableSeconds * 100)
                    throw new LevelTableException($"{source}: {where}: the bronze time {Medals.Clock(bronze)} ({Fmt(medals.Bronze)} x \"author\" {Fmt(info.Author)}) is longer than the {info.PlayableSeconds} s the clock of {minutes} : {seconds:00} gives");
                levels.Add(info);
            }
            if (levels.Count == 0) throw new LevelTableException($"{source}: \"career\" holds no level");
            if (!root.TryGetProperty("freeRings", out _)) throw new LevelTableException($"{source}: \"freeRings\" is missing");
            int free = Int(root, "freeRings", 1, MaxRings, source, "");
            double freeAuthor = Number(root, "freeAuthor", MinAuthor, MaxFreeAuthor, source, "");
            return new LevelTable(levels, free, freeAuthor, medals);
        }
    }

    static void Only(JsonElement o, string source, string where, params string[] known)
    {
        foreach (var p in o.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw new LevelTableException($"{source}: {where}unknown key \"{p.Name}\" (known: {string.Join(", ", known)})");
    }

    static int Int(JsonElement o, string key, int least, int most, string source, string where)
    {
        string at = where.Length > 0 ? $"{source}: {where}: \"{key}\"" : $"{source}: \"{key}\"";
        if (!o.TryGetProperty(key, out var v)) throw new LevelTableException($"{at} is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new LevelTableException($"{at}: expected a whole number, got {Short(v.GetRawText())}");
        if (i < least || i > most) throw new LevelTableException($"{at}: {i} is out of range ({least} to {most})");
        return i;
    }

    /// <summary>"medals": {"gold": g, "silver": s, "bronze": b}, each above 1 and each slower than the one before.</summary>
    static MedalMultiples ReadMultiples(JsonElement root, string source)
    {
        if (!root.TryGetProperty("medals", out var m)) throw new LevelTableException($"{source}: \"medals\" is missing");
        if (m.ValueKind != JsonValueKind.Object) throw new LevelTableException($"{source}: \"medals\" must be an object with \"gold\", \"silver\" and \"bronze\"");
        Only(m, source, "medals: ", "gold", "silver", "bronze");
        double gold = Number(m, "gold", 1, 10, source, "medals");
        double silver = Number(m, "silver", 1, 10, source, "medals");
        double bronze = Number(m, "bronze", 1, 10, source, "medals");
        if (!(gold < silver && silver < bronze))
            throw new LevelTableException($"{source}: medals: expected gold < silver < bronze, got {Fmt(gold)}, {Fmt(silver)}, {Fmt(bronze)}");
        return new MedalMultiples(gold, silver, bronze);
    }

    static double Number(JsonElement o, string key, double least, double most, string source, string where)
    {
        string at = where.Length > 0 ? $"{source}: {where}: \"{key}\"" : $"{source}: \"{key}\"";
        if (!o.TryGetProperty(key, out var v)) throw new LevelTableException($"{at} is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) throw new LevelTableException($"{at}: expected a number, got {Short(v.GetRawText())}");
        if (d < least || d > most) throw new LevelTableException($"{at}: {Fmt(d)} is out of range ({Fmt(least)} to {Fmt(most)})");
        return d;
    }

    static string Fmt(double d) => d.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    static string Short(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    static string FirstSentence(string m)
    {
        int dot = m.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? m[..(dot + 1)] : m;
    }
}

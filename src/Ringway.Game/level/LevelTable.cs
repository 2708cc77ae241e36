using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>A level table that cannot be used: the message names the file, the entry and the field.</summary>
public sealed class LevelTableException(string message) : Exception(ControlText.Escape(message));

/// <summary>What one Career level asks: its ring target and its time limit.</summary>
public readonly record struct LevelInfo(int Rings, int Minutes, int Seconds);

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

    readonly LevelInfo[] career;

    public LevelTable(IEnumerable<LevelInfo> career, int freeRings)
    {
        this.career = career.ToArray();
        FreeRings = freeRings;
    }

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
            Only(root, source, "", "career", "freeRings");
            if (!root.TryGetProperty("career", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new LevelTableException($"{source}: \"career\" must be an array of levels");
            var levels = new List<LevelInfo>();
            int n = 0;
            foreach (var e in list.EnumerateArray())
            {
                n++;
                string where = $"career level {n}";
                if (e.ValueKind != JsonValueKind.Object) throw new LevelTableException($"{source}: {where}: expected an object with \"rings\", \"minutes\" and \"seconds\"");
                Only(e, source, where + ": ", "rings", "minutes", "seconds");
                int rings = Int(e, "rings", 1, MaxRings, source, where);
                int minutes = Int(e, "minutes", 0, MaxMinutes, source, where);
                int seconds = Int(e, "seconds", 0, 59, source, where);
                if (minutes == 0 && seconds == 0) throw new LevelTableException($"{source}: {where}: the time limit is 0 : 00");
                levels.Add(new LevelInfo(rings, minutes, seconds));
            }
            if (levels.Count == 0) throw new LevelTableException($"{source}: \"career\" holds no level");
            if (!root.TryGetProperty("freeRings", out _)) throw new LevelTableException($"{source}: \"freeRings\" is missing");
            int free = Int(root, "freeRings", 1, MaxRings, source, "");
            return new LevelTable(levels, free);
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

    static string Short(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    static string FirstSentence(string m)
    {
        int dot = m.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? m[..(dot + 1)] : m;
    }
}

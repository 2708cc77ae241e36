using System.Text;
using System.Text.RegularExpressions;

namespace Ringway.Messages;

/// <summary>A label's message: its id, its English words and the screen it is on.</summary>
sealed record LabelMessage(string Id, string English, string Screen);

/// <summary>
/// Gives every label of the scene and prefab files that shows words a message id ("message" beside its "text"), and
/// gathers the labels' messages for the English file. Ids are made from the screen and the label's object
/// ("mainmenu-play"); a label that has one already keeps it, so the tool can run again after the scenes change.
/// Left alone: labels a script writes (<c>"scripted": true</c>, or a label beside a script that writes it), texts that
/// are no words (digits, signs, key names, units) and the stand-ins of prefabs that every scene replaces.
/// </summary>
static partial class Labels
{
    /// <summary>Scripts that write the text of the label on their own object.</summary>
    static readonly HashSet<string> WritingScripts = new(StringComparer.Ordinal)
    {
        "ControlName", "TextWhenAdsOff", "RadioSongLabel", "MedalClock", "TimeerScript", "SpeedoMeterWorking", "TextTyping",
    };

    /// <summary>Texts with letters that are no words to put in another language: key names, units, signs.</summary>
    static readonly HashSet<string> NotWords = new(StringComparer.Ordinal)
    {
        "Esc", "Shift ↑", "Ctrl ↓", "RB ↑", "LB ↓", "km/h", "II",
    };

    /// <summary>The prefabs' stand-in texts, which each scene that uses the prefab replaces with its own.</summary>
    static readonly HashSet<string> StandIns = new(StringComparer.Ordinal) { "TITLE", "Button", "Message" };

    /// <summary>Names of a label's own object that say nothing of it: the id takes its parent's name instead.</summary>
    static readonly HashSet<string> Plain = new(StringComparer.OrdinalIgnoreCase) { "label", "text", "caption" };

    public static bool IsWords(string text) => !NotWords.Contains(text) && LetterRun().IsMatch(text);

    [GeneratedRegex(@"\p{L}{2}")]
    private static partial Regex LetterRun();

    /// <summary>The scene and prefab files of a content folder, in a fixed order.</summary>
    public static IEnumerable<string> Files(string contentDir)
    {
        var scenes = Directory.GetFiles(Path.Combine(contentDir, "scenes"), "*.json", SearchOption.AllDirectories);
        var prefabs = Directory.GetFiles(Path.Combine(contentDir, "prefabs"), "*.json");
        return scenes.Order(StringComparer.Ordinal).Concat(prefabs.Order(StringComparer.Ordinal));
    }

    /// <summary>The screen a file's labels are on: the scene's name (a gameplay part is gameplay), or the prefab's.</summary>
    public static string ScreenOf(string contentDir, string file)
    {
        var rel = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
        var parts = rel.Split('/');
        return parts[0] == "scenes" && parts.Length > 2 ? parts[1] : Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>
    /// Gives the labels of every file their ids (writing the files that change when <paramref name="write"/>) and
    /// returns every label's message, in file order.
    /// </summary>
    public static List<LabelMessage> Run(string contentDir, bool write, TextWriter report)
    {
        var all = new List<LabelMessage>();
        var taken = new Dictionary<string, string>(StringComparer.Ordinal); // id -> English
        var files = Files(contentDir).ToList();
        // the ids already given first, so that a new id never takes one
        foreach (var f in files)
            foreach (var l in Find(File.ReadAllText(f), f))
                if (l.Message is { } m) taken.TryAdd(m, l.Text.Value);
        foreach (var f in files)
        {
            var text = File.ReadAllText(f);
            var screen = ScreenOf(contentDir, f);
            var inserts = new List<(int At, string What)>();
            foreach (var l in Find(text, f))
            {
                if (l.Message is { } id) { all.Add(new LabelMessage(id, l.Text.Value, screen)); continue; }
                // words a script beside the label writes: marked, so that every label of words tells where its words come from
                if (l.MarkScripted) { inserts.Add((l.Text.End, ", \"scripted\": true")); continue; }
                if (l.Skip) continue;
                id = NewId(screen, l.Names, l.Text.Value, taken);
                taken[id] = l.Text.Value;
                inserts.Add((l.Text.End, $", \"message\": \"{id}\""));
                all.Add(new LabelMessage(id, l.Text.Value, screen));
            }
            if (inserts.Count == 0) continue;
            var sb = new StringBuilder(text);
            foreach (var (at, what) in inserts.OrderByDescending(i => i.At)) sb.Insert(at, what);
            if (write) File.WriteAllText(f, sb.ToString());
            report.WriteLine($"{Path.GetRelativePath(contentDir, f)}: {inserts.Count} label(s) given a message or marked scripted");
        }
        return all;
    }

    sealed record Found(Str Text, string? Message, bool Skip, List<string> Names, bool MarkScripted = false);

    static List<Found> Find(string text, string source)
    {
        var found = new List<Found>();
        Walk(JsonScan.Read(text, source), [], source.Contains("/prefabs/", StringComparison.Ordinal) || source.Contains("\\prefabs\\", StringComparison.Ordinal), found);
        return found;
    }

    static void Walk(Node node, List<string> names, bool prefab, List<Found> found)
    {
        if (node is Arr a) { foreach (var i in a.Items) Walk(i, names, prefab, found); return; }
        if (node is not Obj o) return;
        var here = names;
        if (o["name"] is Str n) here = [.. names, n.Value];
        foreach (var m in o.Members)
        {
            if (m.Key == "TextLabel" && m.Value is Obj label)
            {
                if (label["text"] is not Str t) continue;
                var message = label["message"] is Str s ? s.Value : null;
                bool marked = label["scripted"] is Other { Raw: "true" };
                bool written = o.Members.Any(c => WritingScripts.Contains(c.Key));
                bool words = IsWords(t.Value) && !(prefab && StandIns.Contains(t.Value));
                found.Add(new Found(t, message, marked || written || !words, here, MarkScripted: written && !marked && words && message is null));
            }
            else if (m.Key == "set" && m.Value is Obj set)
            {
                foreach (var child in set.Members) Walk(child.Value, [.. here, child.Key], prefab, found);
            }
            else Walk(m.Value, here, prefab, found);
        }
    }

    /// <summary>screen-object, or screen-parent-object when that is taken by other words; the same words on the same object share one.</summary>
    static string NewId(string screen, List<string> names, string english, Dictionary<string, string> taken)
    {
        var parts = names.Select(Slug).Where(p => p.Length > 0).ToList();
        while (parts.Count > 1 && Plain.Contains(parts[^1])) parts.RemoveAt(parts.Count - 1);
        var head = Slug(screen);
        for (int take = 1; take <= Math.Max(1, parts.Count); take++)
        {
            var tail = parts.Count == 0 ? "label" : string.Join("-", parts.Skip(Math.Max(0, parts.Count - take)));
            var id = tail.StartsWith(head + "-", StringComparison.Ordinal) || tail == head ? tail : head + "-" + tail;
            if (!taken.TryGetValue(id, out var had) || had == english) return id;
        }
        var basis = head + "-" + (parts.Count == 0 ? "label" : string.Join("-", parts));
        for (int k = 2; ; k++)
        {
            var id = $"{basis}-{k}";
            if (!taken.TryGetValue(id, out var had) || had == english) return id;
        }
    }

    /// <summary>Lower-case words with hyphens: "ExitPopup" -> "exit-popup", "Level 1" -> "level-1".</summary>
    public static string Slug(string name)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0 && (char.IsLower(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1]) && char.IsUpper(name[i - 1]))))
                sb.Append('-');
            if (char.IsAsciiLetterOrDigit(c)) sb.Append(char.ToLowerInvariant(c));
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
        }
        return sb.ToString().Trim('-').Replace("--", "-", StringComparison.Ordinal);
    }
}

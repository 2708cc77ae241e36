using System.Text;
using System.Text.RegularExpressions;

namespace Ringway.Messages;

/// <summary>
/// Writes each language's message file from the English one and tables of translations (tab-separated: the English
/// words, then one column per language named in the header, then where the words come from). A message is found by
/// its English words, with its values written <c>{ $name }</c> (the names need not be the English file's: they are
/// matched by their order). A message whose wording changes with a number has one row per plural form, marked
/// "plural one" and "plural other" in the last column. A later table fills what an earlier one lacks. Each language's
/// file keeps the English file's order and comments; a message no table has is left out (the game shows it in
/// English) and listed.
/// </summary>
static partial class Translations
{
    sealed record Row(string English, Dictionary<string, string> Words, string Where);

    public static int Run(string tsv, string contentDir, TextWriter output, TextWriter errors)
    {
        var rows = new List<Row>();
        string[] languages = [];
        foreach (var file in tsv.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (langs, read) = Read(file);
            if (languages.Length == 0) languages = langs;
            rows.AddRange(read);
        }
        var enPath = Path.Combine(contentDir, "lang", "en", "ringway.ftl");
        var english = File.ReadAllLines(enPath);
        int missing = 0;
        foreach (var lang in languages)
        {
            var (text, lacks) = Translate(english, rows, lang);
            var path = Path.Combine(contentDir, "lang", lang, "ringway.ftl");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            foreach (var id in lacks) errors.WriteLine($"{lang}: no translation of {id}");
            missing += lacks.Count;
            output.WriteLine($"{path}: written, {lacks.Count} message(s) without a translation");
        }
        return missing == 0 ? 0 : 1;
    }

    static (string[] Languages, List<Row> Rows) Read(string file)
    {
        var lines = File.ReadAllLines(file);
        if (lines.Length == 0) throw new InvalidDataException($"{file}: empty");
        var head = lines[0].Split('\t');
        if (head.Length < 3 || head[0] != "en") throw new InvalidDataException($"{file}: line 1: the header is en, the languages, where");
        var langs = head[1..^1];
        var rows = new List<Row>();
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split('\t');
            if (cells.Length != head.Length) throw new InvalidDataException($"{file}: line {i + 1}: {cells.Length} columns, the header has {head.Length}");
            var words = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int c = 0; c < langs.Length; c++) words[langs[c]] = cells[c + 1];
            rows.Add(new Row(cells[0], words, cells[^1]));
        }
        return (langs, rows);
    }

    [GeneratedRegex(@"\{\s*\$([A-Za-z][A-Za-z0-9_-]*)\s*\}")]
    private static partial Regex Variable();

    /// <summary>The words with every value as "{ $ }", to match texts whose values have other names.</summary>
    static string Key(string text) => Variable().Replace(text.Replace("{\"{\"}", "{", StringComparison.Ordinal).Replace("{\"}\"}", "}", StringComparison.Ordinal), "{ $ }").Trim();

    static List<string> Names(string text) => Variable().Matches(text).Select(m => m.Groups[1].Value).ToList();

    /// <summary>The translation with its values named as in the English message (by their order in the row's English).</summary>
    static string Renamed(string translation, string rowEnglish, string english)
    {
        var from = Names(rowEnglish);
        var to = Names(english);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < from.Count && i < to.Count; i++) map.TryAdd(from[i], to[i]);
        return Variable().Replace(translation, m => "{ $" + (map.TryGetValue(m.Groups[1].Value, out var n) ? n : m.Groups[1].Value) + " }");
    }

    static Row? Find(List<Row> rows, string lang, string english, string? plural)
    {
        var key = Key(english);
        foreach (var r in rows)
        {
            if (!r.Words.TryGetValue(lang, out var w) || w.Length == 0) continue;
            bool marked = r.Where.Contains("plural ", StringComparison.Ordinal);
            if (plural is null ? marked : !r.Where.Contains("plural " + plural, StringComparison.Ordinal)) continue;
            if (Key(r.English) == key) return r;
        }
        return null;
    }

    [GeneratedRegex(@"^(\s*)(\*?)\[([a-z]+)\]\s?(.*)$")]
    private static partial Regex Variant();

    [GeneratedRegex(@"^([a-z][a-z0-9-]*) = ?(.*)$")]
    private static partial Regex MessageLine();

    [GeneratedRegex(@"^\{ \$([A-Za-z][A-Za-z0-9_-]*) ->$")]
    private static partial Regex Selector();

    static (string Text, List<string> Lacks) Translate(string[] english, List<Row> rows, string lang)
    {
        var sb = new StringBuilder();
        var lacks = new List<string>();
        sb.Append($"# The game's words in {lang}, written by `ringway-messages translations` from the English file\n");
        sb.Append("# (content/lang/en/ringway.ftl) and the translations' tables; a message left out here shows in English.\n\n");
        for (int i = 0; i < english.Length; i++)
        {
            var line = english[i];
            var m = MessageLine().Match(line);
            if (!m.Success) { sb.Append(line).Append('\n'); continue; }
            var id = m.Groups[1].Value;
            var value = m.Groups[2].Value;
            if (Selector().Match(value) is { Success: true } sel)
            {
                // a message with plural forms: its variants up to the closing brace
                var variants = new List<(string Indent, bool Default, string Key, string Text)>();
                int j = i + 1;
                for (; j < english.Length && english[j].Trim() != "}"; j++)
                    if (Variant().Match(english[j]) is { Success: true } v)
                        variants.Add((v.Groups[1].Value, v.Groups[2].Value == "*", v.Groups[3].Value, v.Groups[4].Value));
                var closing = j < english.Length ? english[j] : "    }";
                i = j;
                var done = new List<string>();
                bool all = true;
                foreach (var v in variants)
                {
                    // the plural rows may carry any of the message's English forms (the English may say one form for all)
                    var row = variants.Select(e => Find(rows, lang, e.Text, v.Key)).FirstOrDefault(r => r is not null);
                    if (row is null) { all = false; break; }
                    done.Add($"{v.Indent}{(v.Default ? "*" : "")}[{v.Key}] {Renamed(row.Words[lang], row.English, v.Text)}");
                }
                if (!all) { lacks.Add(id); continue; }
                sb.Append($"{id} = {{ ${sel.Groups[1].Value} ->\n");
                foreach (var d in done) sb.Append(d).Append('\n');
                sb.Append(closing).Append('\n');
                continue;
            }
            var plain = Find(rows, lang, value, null);
            if (plain is not null) { sb.Append($"{id} = {Renamed(plain.Words[lang], plain.English, value)}\n"); continue; }
            // words that change with their number in this language, though not in English
            var one = Find(rows, lang, value, "one");
            var other = Find(rows, lang, value, "other");
            var names = Names(value);
            if (one is not null && other is not null && names.Count > 0)
            {
                sb.Append($"{id} = {{ ${names[0]} ->\n");
                sb.Append($"        [one] {Renamed(one.Words[lang], one.English, value)}\n");
                sb.Append($"       *[other] {Renamed(other.Words[lang], other.English, value)}\n");
                sb.Append("    }\n");
                continue;
            }
            lacks.Add(id);
        }
        return (sb.ToString(), lacks);
    }
}

using System.Globalization;
using Linguini.Bundle;
using Linguini.Bundle.Builder;
using Linguini.Bundle.Errors;
using Linguini.Shared.Types.Bundle;
using Linguini.Syntax.Ast;
using Linguini.Syntax.Parser;
using Ringway.Engine;

namespace Ringway.Texts;

/// <summary>
/// The game's messages, read from the Fluent files content/lang/TAG/ringway.ftl (one per language; English is the
/// source and has every message). A message the language in use lacks is taken from English, with one warning in the
/// log for each id and language; a language whose file does not read falls back to English whole, with one error
/// naming the file and line. Messages that take no values are formatted once and handed out as the same string.
/// </summary>
public sealed class FluentTexts : ITextSource
{
    /// <summary>The folder under the content folder with one folder per language.</summary>
    public const string Folder = "lang";
    public const string FileName = "ringway.ftl";
    public const string English = "en";

    sealed class Messages(string tag, FluentBundle bundle)
    {
        public readonly string Tag = tag;
        public readonly FluentBundle Bundle = bundle;
    }

    readonly Dictionary<string, Messages> languages = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> tags = new();
    readonly Messages english;
    readonly DebugLog log;
    readonly HashSet<(string, string)> warned = new();
    readonly Dictionary<string, IFluentType> values = new(StringComparer.Ordinal);
    Messages current;
    // the language in use's messages that take no values, formatted once, by id
    Dictionary<string, string> plain = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<string, string>> plainByLanguage = new(StringComparer.Ordinal);

    FluentTexts(Messages english, DebugLog log)
    {
        this.english = current = english;
        this.log = log;
        Add(english);
        plainByLanguage[english.Tag] = plain;
    }

    /// <summary>The same messages for another runtime, in English, with a log of its own (the files are read once).</summary>
    public FluentTexts Copy(DebugLog log)
    {
        var c = new FluentTexts(english, log);
        foreach (var tag in tags)
            if (tag != English) c.Add(languages[tag]);
        return c;
    }

    void Add(Messages l)
    {
        languages[l.Tag] = l;
        tags.Add(l.Tag);
    }

    public string Language => current.Tag;
    public int Version { get; private set; }
    public IReadOnlyList<string> Languages => tags;

    /// <summary>
    /// Reads every language folder under <paramref name="contentDir"/>/lang. English must be there and read whole;
    /// another language that does not read is left out (English stands in) with one error in the log.
    /// </summary>
    /// Null when the content has no lang folder (a bare content folder of a test: every message is its id).
    /// <exception cref="SceneFileException">The English file is missing or does not read, naming the file and line.</exception>
    public static FluentTexts? Load(string contentDir, DebugLog log)
    {
        var root = Path.Combine(contentDir, Folder);
        if (!Directory.Exists(root)) return null;
        var enPath = Path.Combine(root, English, FileName);
        var en = Read(enPath, English, out var problem) ?? throw new SceneFileException(problem!);
        var texts = new FluentTexts(en, log);
        string[] dirs;
        try { dirs = Directory.GetDirectories(root); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { dirs = []; }
        Array.Sort(dirs, StringComparer.Ordinal);
        foreach (var dir in dirs)
        {
            var tag = Path.GetFileName(dir);
            if (tag == English) continue;
            var path = Path.Combine(dir, FileName);
            if (!File.Exists(path)) continue;
            if (Read(path, tag, out problem) is { } l) texts.Add(l);
            else log.Error($"{problem}; {tag} falls back to English");
        }
        return texts;
    }

    /// <summary>Messages from one file's text (for tests and tools); null with the problem when it does not read.</summary>
    public static FluentTexts? FromText(string englishText, string source, DebugLog log, out string? problem)
    {
        var en = Parse(englishText, source, English, out problem);
        return en is null ? null : new FluentTexts(en, log);
    }

    /// <summary>Adds a language from its file's text; false with the problem when it does not read.</summary>
    public bool AddLanguage(string tag, string text, string source, out string? problem)
    {
        var l = Parse(text, source, tag, out problem);
        if (l is null) return false;
        if (languages.ContainsKey(tag)) tags.RemoveAll(t => string.Equals(t, tag, StringComparison.OrdinalIgnoreCase));
        Add(l);
        return true;
    }

    static Messages? Read(string path, string tag, out string? problem)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: the messages cannot be read: {e.Message}";
            return null;
        }
        return Parse(text, path, tag, out problem);
    }

    static Messages? Parse(string text, string source, string tag, out string? problem)
    {
        // Fluent files may end lines either way; the parser counts rows on \n
        var resource = new LinguiniParser(text.Replace("\r\n", "\n"), false).Parse();
        if (resource.Errors.Count > 0)
        {
            var e = resource.Errors[0];
            problem = $"{source}: line {e.Row}: {e.Message}";
            return null;
        }
        // values go in as they are, with no direction marks around them
        var (bundle, errors) = LinguiniBuilder.Builder().CultureInfo(new LanguageCulture(tag)).AddResources(resource).SetUseIsolating(false).Build();
        if (errors is { Count: > 0 })
        {
            problem = $"{source}: {Describe(errors)}";
            return null;
        }
        problem = null;
        return new Messages(tag, bundle);
    }

    /// <summary>
    /// The game runs with invariant globalization, where no culture but the invariant one can be made; the plural
    /// rules are picked by the language's two-letter code, which this culture gives from the tag.
    /// </summary>
    sealed class LanguageCulture(string tag) : CultureInfo("")
    {
        public override string Name => tag;
        public override string TwoLetterISOLanguageName => tag.Split('-')[0].ToLowerInvariant();
    }

    static string Describe(IEnumerable<FluentError>? errors) =>
        errors is null ? "the messages do not read" : string.Join("; ", errors.Select(e => e.ToString()));

    public bool Use(string language)
    {
        if (!languages.TryGetValue(language, out var l)) return false;
        if (!ReferenceEquals(l, current))
        {
            current = l;
            if (!plainByLanguage.TryGetValue(l.Tag, out plain!)) plainByLanguage[l.Tag] = plain = new(StringComparer.Ordinal);
            Version++;
        }
        return true;
    }

    public bool Has(string id) => current.Bundle.HasMessage(id) || english.Bundle.HasMessage(id);

    /// <summary>True when the language of that tag has the message itself (not through English).</summary>
    public bool HasOwn(string language, string id) => languages.TryGetValue(language, out var l) && l.Bundle.HasMessage(id);

    public string Get(string id)
    {
        if (plain.TryGetValue(id, out var s)) return s;
        s = Format(id, []);
        plain[id] = s;
        return s;
    }

    public string Format(string id, params ReadOnlySpan<TextArg> args)
    {
        if (args.Length == 0 && plain.TryGetValue(id, out var known)) return known;
        var l = current;
        if (!l.Bundle.HasMessage(id))
        {
            if (!english.Bundle.HasMessage(id))
            {
                if (warned.Add((id, ""))) log.Error($"message \"{id}\" is in no language");
                return id;
            }
            if (warned.Add((id, l.Tag))) log.Warning($"message \"{id}\" is not in {l.Tag}: shown in English");
            l = english;
        }
        values.Clear();
        foreach (var a in args)
            values[a.Name] = a.Text is { } t ? (FluentString)t : (FluentNumber)a.Number;
        l.Bundle.TryGetMessage(id, values.Count == 0 ? null : values, out var errors, out var message);
        if (errors is { Count: > 0 } && warned.Add((id, "?" + l.Tag)))
            log.Warning($"message \"{id}\" in {l.Tag}: {Describe(errors)}");
        return message ?? id;
    }

    /// <summary>The ids of a language's messages (for the checks of the message files).</summary>
    public IEnumerable<string> Ids(string language) =>
        languages.TryGetValue(language, out var l) ? l.Bundle.GetMessageEnumerable() : [];

    /// <summary>The message's pattern in a language, or null (for the checks of placeholders and plurals).</summary>
    public Pattern? PatternOf(string language, string id) =>
        languages.TryGetValue(language, out var l) && l.Bundle.TryGetAstMessage(id, out var m) ? m.Value : null;
}

namespace Ringway.Texts;

/// <summary>
/// The languages the game ships, by tag, with each one's name in its own language (the settings screen's Language
/// row), and the language to start in from the system locale.
/// </summary>
public static class LanguageChoice
{
    public readonly record struct Shipped(string Tag, string Name);

    /// <summary>In the order the Language row steps through them.</summary>
    public static readonly Shipped[] All =
    [
        new("en", "English"),
        new("de", "Deutsch"),
        new("es", "Español"),
        new("pt-BR", "Português (Brasil)"),
    ];

    /// <summary>The shipped tag for a tag in any case ("PT-br" -> "pt-BR"), or null when the game has no such language.</summary>
    public static string? Normalize(string? tag)
    {
        foreach (var l in All)
            if (string.Equals(l.Tag, tag, StringComparison.OrdinalIgnoreCase)) return l.Tag;
        return null;
    }

    public static string NameOf(string tag) => Array.Find(All, l => l.Tag == tag).Name ?? tag;

    /// <summary>
    /// The language for a system locale: LC_ALL, then LC_MESSAGES, then LANG, the first one set ("de_DE.UTF-8" -> "de",
    /// "pt_BR" -> "pt-BR", "pt_PT" -> "pt-BR", as the only Portuguese there is); English when none is one of the game's.
    /// </summary>
    public static string FromLocale(Func<string, string?> environment)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var v = environment(name);
            if (string.IsNullOrEmpty(v)) continue;
            return FromLocaleName(v);
        }
        return "en";
    }

    /// <summary>One locale name ("de_DE.UTF-8", "pt_BR", "es-MX", "C") to the game's language, English when there is none.</summary>
    public static string FromLocaleName(string locale)
    {
        var s = locale;
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        s = s.Replace('_', '-');
        if (Normalize(s) is { } exact) return exact;
        var lang = s.Split('-')[0];
        if (lang.Equals("pt", StringComparison.OrdinalIgnoreCase)) return "pt-BR";
        return Normalize(lang) ?? "en";
    }
}

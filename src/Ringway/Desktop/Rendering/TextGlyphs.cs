using System.Globalization;
using System.Text;

namespace Ringway.Desktop;

/// <summary>
/// The characters the text font's atlas holds for a language: the letters of every message of its message file
/// (content/lang/CODE/ringway.ftl; the values, not the ids) and of the English one (a message a language lacks
/// shows in English), over the ones the game always needs: the digits and signs the HUD prints, the arrows the
/// HUD and the controls page draw, and the Latin-1 letters the language names in the settings are written in.
/// </summary>
static class TextGlyphs
{
    /// <summary>Always in the atlas: ASCII, Latin-1's letters and signs, the dashes, quotes and bullets, and the arrows.</summary>
    public const string Always = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~"
        + "¡¢£¥§©«®°±²³µ·¹º»¼½¾¿ÀÁÂÃÄÅÆÇÈÉÊËÌÍÎÏÑÒÓÔÕÖ×ØÙÚÛÜÝßàáâãäåæçèéêëìíîïñòóôõö÷øùúûüýÿ€–—‘’“”…•→←↑↓";

    /// <summary>The message file of a language under the content folder.</summary>
    public static string MessageFile(string contentDir, string language) => Path.Combine(contentDir, "lang", language, "ringway.ftl");

    /// <summary>
    /// The atlas's characters for a language: <see cref="Always"/>, then every other character of the language's and
    /// the English messages in code point order. A language without a file (or an unreadable one) gets the English ones.
    /// </summary>
    public static string For(string contentDir, string language)
    {
        var extra = new SortedSet<int>();
        foreach (var code in language == "en" || string.IsNullOrEmpty(language) ? ["en"] : new[] { language, "en" })
        {
            string file;
            try { file = File.ReadAllText(MessageFile(contentDir, code)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            AddValues(file, extra);
        }
        return With(extra);
    }

    /// <summary><see cref="Always"/> with the characters of some texts (each once, in code point order) after it.</summary>
    public static string ForTexts(IEnumerable<string> texts)
    {
        var extra = new SortedSet<int>();
        foreach (var t in texts) AddText(t, extra);
        return With(extra);
    }

    static string With(SortedSet<int> extra)
    {
        var sb = new StringBuilder(Always);
        foreach (var cp in extra)
            if (!Contains(Always, cp)) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    /// <summary>Whether the glyphs hold a character (a code point).</summary>
    public static bool Contains(string glyphs, int codepoint)
    {
        foreach (var r in glyphs.EnumerateRunes())
            if (r.Value == codepoint) return true;
        return false;
    }

    /// <summary>
    /// The characters of a message file's values: what follows a message's, a term's or an attribute's "=", the
    /// lines that continue a value, and the variants of a choice; comments and ids are left out. The syntax round
    /// the variables is taken too, which costs a few signs the atlas holds anyway; escapes (\u00e9) count as their letter.
    /// </summary>
    public static void AddValues(string file, ISet<int> into)
    {
        foreach (var raw in file.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] != ' ' && line[0] != '\t')
            {
                int eq = line.IndexOf('=');
                if (eq >= 0) AddText(line[(eq + 1)..], into);
                continue;
            }
            var value = line.TrimStart();
            if (value.StartsWith('.'))
            {
                int eq = value.IndexOf('=');
                value = eq < 0 ? "" : value[(eq + 1)..];
            }
            AddText(value, into);
        }
    }

    static void AddText(string text, ISet<int> into)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 1 < text.Length && text[i + 1] is 'u' or 'U')
            {
                int digits = text[i + 1] == 'u' ? 4 : 6;
                if (i + 2 + digits <= text.Length
                    && int.TryParse(text.AsSpan(i + 2, digits), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int escaped)
                    && Rune.IsValid(escaped))
                {
                    into.Add(escaped);
                    i += 1 + digits;
                    continue;
                }
            }
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                into.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else if (!char.IsControl(text[i]) && !char.IsSurrogate(text[i])) into.Add(text[i]);
        }
    }
}

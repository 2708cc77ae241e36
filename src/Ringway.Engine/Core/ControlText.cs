using System.Buffers;
using System.Globalization;
using System.Text;

namespace Ringway.Engine;

/// <summary>
/// Text from files and players made safe for a terminal and a log line: control characters (which can
/// move the cursor, recolour or retitle a terminal, or split a log line) and the invisible characters that
/// turn text direction round are shown as escapes instead: \n, \r, \t, \xHH below U+0100, \uHHHH above.
/// Backslashes stay as they are, so a Windows path reads as it is.
/// </summary>
public static class ControlText
{
    static readonly SearchValues<char> Unsafe = SearchValues.Create(BuildUnsafe());

    static string BuildUnsafe()
    {
        var sb = new StringBuilder();
        for (char c = '\0'; c < '\u00A0'; c++) if (char.IsControl(c)) sb.Append(c);
        // line and paragraph separators, and the direction marks, embeddings, overrides and isolates
        sb.Append("\u2028\u2029\u200E\u200F\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069\u061C");
        return sb.ToString();
    }

    /// <summary>The text itself (no copy) when it has nothing to escape.</summary>
    public static string Escape(string text)
    {
        int first = text.AsSpan().IndexOfAny(Unsafe);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!Unsafe.Contains(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < '\u0100') sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        return sb.ToString();
    }
}

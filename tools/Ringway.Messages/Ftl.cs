using System.Text;

namespace Ringway.Messages;

/// <summary>Writing Fluent message files.</summary>
static class Ftl
{
    public const string LabelsBegin = "# ---- the labels of the scenes and prefabs: `ringway-messages labels` writes this part ----";
    public const string LabelsEnd = "# ---- end of the labels ----";

    /// <summary>A text as a Fluent pattern that reads back as the same text (braces and a leading space in quotes, more lines indented).</summary>
    public static string Pattern(string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var sb = new StringBuilder();
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (lines.Length > 1) sb.Append("\n    ");
            for (int j = 0; j < line.Length; j++)
            {
                char c = line[j];
                bool lead = j == 0 && (c == ' ' || (lines.Length > 1 && c is '[' or '*' or '.'));
                if (c is '{' or '}' || lead) sb.Append("{\"").Append(c).Append("\"}");
                else sb.Append(c);
            }
        }
        return sb.ToString();
    }

    /// <summary>One message line (or lines): <c>id = pattern</c>.</summary>
    public static string Message(string id, string text)
    {
        var p = Pattern(text);
        return p.StartsWith('\n') ? $"{id} ={p}" : $"{id} = {p}";
    }

    /// <summary>The file's text with the labels' part (between its markers) replaced; the part goes at the top of a file that has none.</summary>
    public static string WithLabels(string? file, IEnumerable<LabelMessage> labels)
    {
        var sb = new StringBuilder();
        sb.Append(LabelsBegin).Append('\n');
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? screen = null;
        foreach (var l in labels)
        {
            if (!seen.Add(l.Id)) continue;
            if (l.Screen != screen) { sb.Append('\n').Append("## ").Append(l.Screen).Append('\n'); screen = l.Screen; }
            sb.Append(Message(l.Id, l.English)).Append('\n');
        }
        sb.Append('\n').Append(LabelsEnd).Append('\n');
        var part = sb.ToString();
        if (string.IsNullOrEmpty(file)) return part;
        int b = file.IndexOf(LabelsBegin, StringComparison.Ordinal);
        int e = file.IndexOf(LabelsEnd, StringComparison.Ordinal);
        if (b < 0 || e < b) return part + "\n" + file;
        int after = e + LabelsEnd.Length;
        if (after < file.Length && file[after] == '\n') after++;
        return file[..b] + part + file[after..];
    }
}

using System.Text;

namespace Ringway.Scenario;

/// <summary>One word of a scenario line; <see cref="Quoted"/> when it was written in double quotes.</summary>
internal readonly record struct Word(string Text, bool Quoted)
{
    public override string ToString() => Quoted ? "\"" + Text + "\"" : Text;
}

/// <summary>
/// Splits a scenario line into words. Words are separated by blanks; a word in double quotes may hold
/// blanks and the escapes \" and \\. A line whose first word starts with '#' is a comment, and so is
/// the rest of a line from a '#' that stands alone or is followed by a blank ("frames 10  # wait");
/// a '#' that starts a word ("#Player") is a tag target, not a comment.
/// </summary>
internal static class ScenarioLine
{
    /// <returns>The words, empty for a blank or comment line; null with <paramref name="problem"/> set when the line cannot be read.</returns>
    public static List<Word>? Split(string line, out string? problem)
    {
        problem = null;
        var words = new List<Word>();
        int i = 0;
        while (true)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) break;
            char c = line[i];
            if (c == '#' && (words.Count == 0 || i + 1 >= line.Length || char.IsWhiteSpace(line[i + 1]))) break;
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char d = line[i++];
                    if (d == '"') { closed = true; break; }
                    if (d == '\\' && i < line.Length && (line[i] == '"' || line[i] == '\\')) { sb.Append(line[i++]); continue; }
                    sb.Append(d);
                }
                if (!closed) { problem = "a quoted text is not closed with \""; return null; }
                if (i < line.Length && !char.IsWhiteSpace(line[i])) { problem = "a quoted text must be followed by a blank"; return null; }
                words.Add(new Word(sb.ToString(), true));
            }
            else
            {
                int start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                words.Add(new Word(line[start..i], false));
            }
        }
        return words;
    }
}

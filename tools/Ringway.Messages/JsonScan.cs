/*
 * Parses JSON text into a tree of nodes that record their offsets in that text, so a caller can
 * insert at an offset and leave the rest as it was. `Read` makes one scanner per text and asks
 * `Value` for the root; `Value` calls itself for members and items and hands quoted text to
 * `String`. They share one cursor that only moves forward, and `Skip` takes it past whitespace and
 * comments between tokens. The grammar is looser than strict JSON, and what it does refuse ends in
 * an `InvalidDataException` naming the source and line.
 */
using System.Globalization;
using System.Text;

namespace Ringway.Messages;

/// <summary>A JSON value of a content file, with where it stands in the text (content files may carry // comments).</summary>
abstract record Node(int Start, int End);
/// <summary>
/// `Start` is the opening character and `End` the offset just past the closing one.
/// </summary>
sealed record Obj(int Start, int End, List<Member> Members) : Node(Start, End)
{
    /// <summary>
    /// Null means the key is absent; a JSON `null` comes back as an `Other`. If a key is repeated
    /// the first one wins, though `Members` keeps them all in file order.
    /// </summary>
    public Node? this[string key] => Members.FirstOrDefault(m => m.Key == key)?.Value;
}
sealed record Arr(int Start, int End, List<Node> Items) : Node(Start, End);
/// <summary>
/// The span takes in both quotes while `Value` is unescaped, so their lengths differ: `"a\nb"` at
/// 10 has `End` 16 but a `Value` of 3 characters.
/// </summary>
sealed record Str(int Start, int End, string Value) : Node(Start, End);
sealed record Other(int Start, int End, string Raw) : Node(Start, End);
sealed record Member(string Key, Node Value);

/// <summary>Reads a content file's JSON (with comments) into nodes that know their place, so that an edit can keep the file as written.</summary>
sealed class JsonScan(string text, string source)
{
    /// <summary>
    /// Offset of the next unread character.
    /// </summary>
    int at;

    public static Node Read(string text, string source)
    {
        var s = new JsonScan(text, source);
        var v = s.Value();
        // Whitespace and comments may follow the root value, but nothing else.
        s.Skip();
        if (s.at < text.Length) throw s.Fail("text after the end of the file's value");
        return v;
    }

    InvalidDataException Fail(string what)
    {
        // Counts the newlines before the cursor, so an error is placed where reading stopped,
        // which may be below where the faulty value began.
        int line = 1;
        for (int i = 0; i < at && i < text.Length; i++) if (text[i] == '\n') line++;
        return new InvalidDataException($"{source}: line {line}: {what}");
    }

    void Skip()
    {
        while (at < text.Length)
        {
            char c = text[at];
            if (char.IsWhiteSpace(c)) { at++; continue; }
            if (c == '/' && at + 1 < text.Length && text[at + 1] == '/') { while (at < text.Length && text[at] != '\n') at++; continue; }
            if (c == '/' && at + 1 < text.Length && text[at + 1] == '*')
            {
                int end = text.IndexOf("*/", at + 2, StringComparison.Ordinal);
                at = end < 0 ? text.Length : end + 2;
                continue;
            }
            break;
        }
    }

    Node Value()
    {
        Skip();
        if (at >= text.Length) throw Fail("the file ends where a value was due");
        int start = at;
        switch (text[at])
        {
            case '{':
            {
                at++;
                var members = new List<Member>();
                while (true)
                {
                    Skip();
                    // Checked on each round, so `{}` and a comma before the closing brace are both
                    // accepted.
                    if (at < text.Length && text[at] == '}') { at++; break; }
                    if (Value() is not Str key) throw Fail("a member name is a string");
                    Skip();
                    if (at >= text.Length || text[at] != ':') throw Fail("':' after a member name");
                    at++;
                    members.Add(new Member(key.Value, Value()));
                    Skip();
                    if (at < text.Length && text[at] == ',') { at++; continue; }
                    if (at < text.Length && text[at] == '}') { at++; break; }
                    throw Fail("',' or '}' in an object");
                }
                return new Obj(start, at, members);
            }
            case '[':
            {
                at++;
                var items = new List<Node>();
                while (true)
                {
                    Skip();
                    if (at < text.Length && text[at] == ']') { at++; break; }
                    items.Add(Value());
                    Skip();
                    if (at < text.Length && text[at] == ',') { at++; continue; }
                    if (at < text.Length && text[at] == ']') { at++; break; }
                    throw Fail("',' or ']' in a list");
                }
                return new Arr(start, at, items);
            }
            case '"': return String();
            // Numbers, `true`, `false` and `null` stay as raw text, unchecked. In `true,` the scan
            // stops at the comma, which the enclosing loop then reads.
            default:
                while (at < text.Length && !char.IsWhiteSpace(text[at]) && text[at] is not (',' or '}' or ']')) at++;
                return new Other(start, at, text[start..at]);
        }
    }

    Str String()
    {
        int start = at++;
        var sb = new StringBuilder();
        while (true)
        {
            if (at >= text.Length) throw Fail("a string that does not end");
            char c = text[at++];
            if (c == '"') break;
            if (c != '\\') { sb.Append(c); continue; }
            char e = text[at++];
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                // Four hex digits make one UTF-16 unit, so a surrogate pair is built from two
                // escapes in a row.
                case 'u': sb.Append((char)int.Parse(text.AsSpan(at, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture)); at += 4; break;
                // Covers `\"`, `\\` and `\/`, which stand for the character itself.
                default: sb.Append(e); break;
            }
        }
        return new Str(start, at, sb.ToString());
    }
}

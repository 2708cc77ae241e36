using System.Text.Json;

namespace Ringway.Engine;

/// <summary>
/// Short lines on screen for the sounds that tell the player something, while <see cref="PlayerComfort.Captions"/>
/// is on. A table a content file gives names each clip's caption, a message of the runtime's texts (a table without
/// message files gives the words themselves), shown in the language in use; the engine shows the caption of
/// every clip <see cref="AudioSystem"/> plays that has one. A caption may give way to another clip (<c>"unless"</c>):
/// it is not shown when that clip plays in the same frame (a tick that comes with a chime says less than the chime).
/// The last <see cref="MaxLines"/> captions stay up for <see cref="ShownFor"/> seconds of real time each, the newest
/// last; a caption that is up already is brought back to the bottom and kept up longer rather than shown twice.
/// </summary>
public sealed class Captions
{
    public const int MaxLines = 3;
    /// <summary>Seconds of unscaled time a caption stays up.</summary>
    public const float ShownFor = 3f;

    readonly Dictionary<string, Caption> table;
    // heard this frame, shown at the end of it once every clip of the frame is known
    readonly Caption[] heard = new Caption[16];
    int heardCount;
    readonly string[] lines = new string[MaxLines];
    readonly double[] until = new double[MaxLines];
    int count;
    readonly List<string> given = new();

    sealed record Caption(string Clip, string Text, string? Unless);

    Captions(Dictionary<string, Caption> table) => this.table = table;

    /// <summary>The clip names that have a caption.</summary>
    public IEnumerable<string> Clips => table.Keys;

    /// <summary>The caption's message of a clip, or null.</summary>
    public string? TextOf(string clip) => table.TryGetValue(clip, out var c) ? c.Text : null;

    /// <summary>How many captions are up now, oldest first (<see cref="Line"/>).</summary>
    public int Count => count;
    public string Line(int i) => lines[i];
    /// <summary>Seconds of unscaled time line <paramref name="i"/> stays up for from <paramref name="now"/>.</summary>
    public float Left(int i, double now) => (float)Math.Max(0, until[i] - now);

    /// <summary>
    /// Whether headless runs list every caption given (<see cref="TakeGiven"/>); the window shows them and keeps no list.
    /// </summary>
    public bool RecordGiven;

    /// <summary>The captions given since the last call, in order (for scenario dumps).</summary>
    public List<string> TakeGiven()
    {
        var l = new List<string>(given);
        given.Clear();
        return l;
    }

    internal void Heard(string clip)
    {
        if (!table.TryGetValue(clip, out var c) || heardCount == heard.Length) return;
        heard[heardCount++] = c;
    }

    /// <summary>The end of a frame: the captions heard in it go up (those that give way to a clip heard with them do not), and those whose time is over come down.</summary>
    internal void Update(double now, bool on, ITextSource words)
    {
        if (!on) { count = 0; heardCount = 0; return; }
        for (int i = 0; i < heardCount; i++)
        {
            var c = heard[i];
            if (c.Unless is { } other && WasHeard(other)) continue;
            Show(words.Get(c.Text), now);
        }
        Array.Clear(heard, 0, heardCount);
        heardCount = 0;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (until[i] <= now) continue;
            lines[kept] = lines[i]; until[kept] = until[i]; kept++;
        }
        count = kept;
    }

    bool WasHeard(string clip)
    {
        for (int i = 0; i < heardCount; i++) if (heard[i].Clip == clip) return true;
        return false;
    }

    /// <summary>How many captions have been given in all (a window notes each new one).</summary>
    public long GivenCount { get; private set; }

    void Show(string text, double now)
    {
        GivenCount++;
        if (RecordGiven) given.Add(text);
        int at = Array.IndexOf(lines, text, 0, count);
        if (at < 0 && count == MaxLines) at = 0; // the oldest makes room
        if (at >= 0)
        {
            for (int i = at; i < count - 1; i++) { lines[i] = lines[i + 1]; until[i] = until[i + 1]; }
            count--;
        }
        lines[count] = text;
        until[count] = now + ShownFor;
        count++;
    }

    /// <summary>
    /// Reads the table: one object whose members are clip names, each a caption text or an object
    /// <c>{"text": ..., "unless": CLIP}</c>. <paramref name="source"/> names the file in messages.
    /// </summary>
    /// <exception cref="SceneFileException">The text is not such a table, with one message naming where and what.</exception>
    public static Captions Parse(string text, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SceneFileException($"{source}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SceneFileException($"{source}: the captions are one object of clip names and their captions");
            var table = new Dictionary<string, Caption>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? words, unless = null;
                if (p.Value.ValueKind == JsonValueKind.String) words = p.Value.GetString();
                else if (p.Value.ValueKind == JsonValueKind.Object)
                {
                    words = p.Value.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                    if (p.Value.TryGetProperty("unless", out var u))
                        unless = u.ValueKind == JsonValueKind.String && u.GetString() is { Length: > 0 } clip ? clip
                            : throw new SceneFileException($"{source}: \"{p.Name}\": \"unless\" names a clip, as a string");
                    foreach (var q in p.Value.EnumerateObject())
                        if (q.Name is not ("text" or "unless")) throw new SceneFileException($"{source}: \"{p.Name}\": unknown field \"{q.Name}\" (a caption has \"text\" and \"unless\")");
                }
                else words = null;
                if (string.IsNullOrWhiteSpace(words))
                    throw new SceneFileException($"{source}: \"{p.Name}\": the caption must be a text that is not empty");
                if (!table.TryAdd(p.Name, new Caption(p.Name, words.Trim(), unless)))
                    throw new SceneFileException($"{source}: \"{p.Name}\" is given twice");
            }
            return new Captions(table);
        }
    }
}

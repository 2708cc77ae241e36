using System.Globalization;
using System.Text.Json;

namespace Ringway.Engine;

/// <summary>
/// The persistent integer key-value store. A key that was never written reads as 0.
/// Writes take effect at once for later reads.
/// </summary>
/// <remarks>
/// A file-backed store keeps the player's progress in one small JSON object (key -> 32-bit integer,
/// keys in ordinal order, indented so a person can read it). The file is read once, when the store is
/// opened; after that every change that alters the stored set is written straight away by writing a
/// temporary file in the same folder, flushing it to the disk, renaming it over the old file and flushing
/// the folder, so that the rename itself is on the disk. A crash or power cut at any moment therefore
/// leaves the old file or the new one, never a torn one, and a write the store has returned from stays.
/// The game writes only at game events (a passenger paying, a purchase, a level ending), so writing
/// the whole file each time costs nothing that matters. Main thread only, like every game call.
/// </remarks>
public sealed class ProgressStore
{
    /// <summary>A progress file larger than this is not a progress file (the game has about twenty keys).</summary>
    internal const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Temporary files are named after the store file with this infix and a random tail.</summary>
    internal const string TempInfix = DiskAccess.TempInfix;

    internal const string BrokenInfix = ".broken-";

    static readonly System.Buffers.SearchValues<byte> JsonWhitespace = System.Buffers.SearchValues.Create(" \t\r\n"u8);

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly string? filePath;
    readonly DebugLog? log;
    readonly DiskAccess disk;
    // Failure kinds already reported since the last good write, so a full disk is one line, not hundreds.
    readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);
    // Set when a file is there that could not be read (no permission, a disk fault), or could not be used
    // and could not be moved aside: saving over it would destroy what the player had, so this run keeps its
    // progress in memory only.
    bool savingDisabled;
    // Something in memory has not reached the file yet (the last write failed).
    bool unsaved;

    ProgressStore(string? filePath, DebugLog? log, DiskAccess disk)
    {
        this.filePath = filePath;
        this.log = log;
        this.disk = disk;
    }

    public static ProgressStore InMemory() => new(null, null, DiskAccess.Real);

    /// <summary>
    /// The store kept in <paramref name="filePath"/>; the file and its folder are created on the first write.
    /// A file whose content is not the store is moved aside (never deleted) with a warning, and the game
    /// starts with an empty store. A file that cannot be read at all (no permission) is left as it is: the
    /// game plays on an empty store that it does not save in this run, and says so once. Never throws for
    /// anything the disk or the file's content does.
    /// </summary>
    public static ProgressStore Open(string filePath, DebugLog log) => Open(filePath, log, DiskAccess.Real);

    internal static ProgressStore Open(string filePath, DebugLog log, DiskAccess disk)
    {
        var store = new ProgressStore(Path.GetFullPath(filePath), log, disk);
        store.RemoveLeftoverTemps();
        store.Load();
        return store;
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath => filePath;

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value && !unsaved) return;
        values[key] = value;
        if (filePath != null) Save();
    }

    /// <summary>
    /// Several keys in one write: the file is replaced once, so a game killed meanwhile keeps either all of
    /// them or none (what goes together, such as a vehicle bought and the cash it cost).
    /// </summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> writes)
    {
        bool changed = unsaved;
        foreach (var (key, value) in writes)
        {
            if (values.TryGetValue(key, out var old) && old == value) continue;
            values[key] = value;
            changed = true;
        }
        if (changed && filePath != null) Save();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Every key and value, in ordinal key order.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new SortedDictionary<string, int>(values, StringComparer.Ordinal);

    void Load()
    {
        var path = filePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                if (Directory.Exists(path)) SetAside(path, "it is a folder, not a file");
                return;
            }
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                SetAside(path, $"it is {length} bytes long, far more than any progress file");
                return;
            }
            bytes = disk.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return; // gone between the look and the read
            // The content may be fine (a permission, a disk that is not answering): leave it exactly as it is.
            savingDisabled = true;
            log?.Warning($"Progress file \"{path}\" cannot be read: {Sentence(ControlText.Escape(e.Message))}. It is left as it is; "
                + "this run plays on empty progress and saves nothing, so the file is there as it was for the next start.");
            return;
        }

        var problem = Parse(bytes, values);
        if (problem != null)
        {
            values.Clear();
            SetAside(path, problem);
        }
    }

    /// <summary>Reads the file's content into <paramref name="into"/>; returns what is wrong with it, or null.</summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, IDictionary<string, int> into)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        if (bytes.IndexOfAnyExcept(JsonWhitespace) < 0) return "it is empty";
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
                return $"it holds {Describe(reader.TokenType)} where an object of keys and whole numbers belongs";
            while (true)
            {
                if (!reader.Read()) return "it ends early";
                if (reader.TokenType == JsonTokenType.EndObject) break;
                var key = reader.GetString()!;
                var shownKey = Shorten(key);
                if (!reader.Read()) return "it ends early";
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
                    return $"the value of \"{shownKey}\" is {ValueText(ref reader)}, not a 32-bit integer "
                        + $"(a whole number from {int.MinValue} to {int.MaxValue} without a point or exponent)";
                if (into.ContainsKey(key)) return $"the key \"{shownKey}\" appears twice";
                into[key] = value;
            }
            if (reader.Read()) return "there is more after the closing brace";
            return null;
        }
        catch (JsonException e)
        {
            // the place as people count it (the reader counts from 0), not in the reader's own words at the end
            var reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) reason = reason[..cut];
            return $"it is not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason.TrimEnd().TrimEnd('.')}";
        }
        catch (InvalidOperationException e)
        {
            // A key string with bytes that are not text.
            return $"it is not valid JSON at byte {reader.BytesConsumed + 1}: {e.Message}";
        }
    }

    static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => t.ToString(),
    };

    static string ValueText(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => Shorten(System.Text.Encoding.UTF8.GetString(
            reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray())),
        JsonTokenType.String => "the string \"" + Shorten(reader.GetString()!) + "\"",
        JsonTokenType.StartObject => "an object",
        _ => Describe(reader.TokenType),
    };

    /// <summary>Text from the file made fit for one log line: short, and with its control characters escaped.</summary>
    static string Shorten(string text) => ControlText.Escape(text.Length > 40 ? text[..40] + "..." : text);

    /// <summary>A message to go inside a log line: no full stop at its end, since the line goes on.</summary>
    static string Sentence(string? message) => (message ?? "unknown reason").TrimEnd().TrimEnd('.');

    /// <summary>
    /// Moves an unreadable progress file out of the way under a name that was not taken, so the player's
    /// data stays on the disk for someone to look at, and says so in the log.
    /// </summary>
    void SetAside(string path, string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = path + BrokenInfix + stamp;
        Exception? last = null;
        for (int n = 1; n <= 1000; n++)
        {
            var target = n == 1 ? baseName : baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                log?.Warning($"Progress file \"{path}\" could not be used: {Sentence(problem)}. It was kept as \"{target}\" and the game goes on with empty progress.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                last = e;
                // Someone took the name between the check and the move: try the next one; any other
                // failure will repeat for every name.
                if (!File.Exists(target) && !Directory.Exists(target)) break;
            }
        }
        savingDisabled = true;
        log?.Error($"Progress file \"{path}\" could not be used: {Sentence(problem)}. It could not be moved aside either ({Sentence(last?.Message)}), "
            + "so it is left as it is and progress is not saved in this run.");
    }

    void Save()
    {
        var path = filePath!;
        if (savingDisabled)
        {
            unsaved = true;
            return;
        }
        try
        {
            disk.WriteReplacing(path, stream =>
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in values) writer.WriteNumber(key, value);
                    writer.WriteEndObject();
                }
                stream.WriteByte((byte)'\n');
            });
            unsaved = false;
            if (reportedFailures.Count > 0)
            {
                reportedFailures.Clear();
                log?.Info($"Progress saved to \"{path}\" again.");
            }
        }
        catch (Exception e)
        {
            unsaved = true;
            var kind = e.GetType().FullName + ":" + e.HResult.ToString(CultureInfo.InvariantCulture);
            if (reportedFailures.Add(kind))
                log?.Warning($"Progress could not be saved to \"{path}\": {Sentence(ControlText.Escape(e.Message))}. The values are kept for this run and saving is tried again at the next change.");
        }
    }

    /// <summary>Removes temporary files that a crash in the middle of a write left behind; the real file is intact.</summary>
    void RemoveLeftoverTemps()
    {
        var path = filePath!;
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(dir)) return;
            foreach (var leftover in Directory.EnumerateFiles(dir, Path.GetFileName(path) + TempInfix + "*"))
                TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unlisted leftovers do no harm: they are never read.
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

namespace Ringway.Engine;

/// <summary>
/// The persistent integer key-value store. A key that was never written reads as 0.
/// Writes take effect at once for later reads.
/// </summary>
public sealed class ProgressStore
{
    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);

    public static ProgressStore InMemory() => new();

    /// <summary>The store kept in a file (created on the first write). Not yet persistent.</summary>
    public static ProgressStore Open(string filePath, DebugLog log) => new();

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Every key and value, in ordinal key order.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new SortedDictionary<string, int>(values, StringComparer.Ordinal);
}

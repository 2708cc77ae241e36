namespace Ringway.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The developer log: one line per message at three levels. Keeps the latest lines in a ring
/// (for the in-game console) and passes every line to the listeners (log file, scenario runner).
/// </summary>
public sealed class DebugLog
{
    readonly LogEntry[] recent;
    int start, count;

    public DebugLog(int keep = 512) => recent = new LogEntry[keep];

    /// <summary>Every line as it is written.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Bumped on every line; lets a console redraw only on change.</summary>
    public long Version { get; private set; }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var e = new LogEntry(level, text);
        int i = (start + count) % recent.Length;
        recent[i] = e;
        if (count < recent.Length) count++; else start = (start + 1) % recent.Length;
        Version++;
        Written?.Invoke(e);
    }

    public int RecentCount => count;
    /// <summary>The i-th of the kept lines, oldest first.</summary>
    public LogEntry Recent(int i) => recent[(start + i) % recent.Length];
}

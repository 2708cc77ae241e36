using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The developer log on disk: ringway.log, rotated when it passes a size (ringway.log.1 is the
/// newest old one, up to <see cref="Keep"/> are kept). Lines are buffered and reach the disk when
/// <see cref="Flush"/> is called (once per frame) and when the file is closed.
///
/// A line written again and again in a row (the debugging chatter some scripts write every frame) is
/// written once, and when the run of repeats ends a second line gives their count, so chatter cannot
/// push the warnings and errors out of the rotated files. Only the file folds them: the debug log itself,
/// its on-screen console and the scenario runner see every line.
///
/// Control characters in a line are written escaped. A disk that fills up or a folder that goes away
/// costs one warning on the terminal, after which the log lives on in memory only; nothing here throws,
/// closing included.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "ringway.log";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int Keep = 3;
    /// <summary>A run of repeats that goes on is counted in the file at least this often (milliseconds).</summary>
    internal const long RepeatReportMillis = 60_000;

    readonly long maxBytes;
    readonly DiskAccess disk;
    [SuppressMessage("Usage", "CA2213", Justification = "the terminal (standard error) belongs to the process, not to the log")]
    readonly TextWriter terminal;
    StreamWriter? writer;
    long size;
    bool dirty;
    bool failed;

    // the run of repeats under way: the line, how many times it came again since it (or its count) was written
    LogLevel lastLevel;
    string? lastText;
    long repeats;
    long repeatsSince;

    public LogFile(string dir, long maxBytes = DefaultMaxBytes) : this(dir, maxBytes, DiskAccess.Real, Console.Error) { }

    internal LogFile(string dir, long maxBytes, DiskAccess disk, TextWriter terminal)
    {
        this.maxBytes = maxBytes;
        this.disk = disk;
        this.terminal = terminal;
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dir), FileName);
        try
        {
            Directory.CreateDirectory(dir);
            if (File.Exists(Path) && new FileInfo(Path).Length >= maxBytes) Rotate();
            Open();
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            Fail(e);
        }
    }

    public string Path { get; }

    /// <summary>True once the file could not be written; the log goes on in memory only.</summary>
    public bool Failed => failed;

    static bool IsDiskFault(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    void Open()
    {
        var fs = disk.Append(Path);
        size = fs.CanSeek ? fs.Length : 0;
        writer = new StreamWriter(fs, new UTF8Encoding(false), 64 * 1024);
    }

    void Rotate()
    {
        writer?.Dispose();
        writer = null;
        File.Delete($"{Path}.{Keep}");
        for (int i = Keep - 1; i >= 1; i--)
            if (File.Exists($"{Path}.{i}")) File.Move($"{Path}.{i}", $"{Path}.{i + 1}");
        if (File.Exists(Path)) File.Move(Path, $"{Path}.1");
    }

    public static string Level(LogLevel l) => l switch { LogLevel.Warning => "WARNING", LogLevel.Error => "ERROR", _ => "INFO" };

    public void Write(LogEntry e)
    {
        if (failed || writer is null) return;
        if (lastText is not null && e.Level == lastLevel && e.Text == lastText)
        {
            repeats++;
            if (Environment.TickCount64 - repeatsSince >= RepeatReportMillis) WriteRepeats();
            return;
        }
        WriteRepeats();
        lastLevel = e.Level;
        lastText = e.Text;
        Line(e.Level, e.Text);
    }

    /// <summary>Counts the repeats of the last line in the file, if there were any since it was last written or counted.</summary>
    void WriteRepeats()
    {
        repeatsSince = Environment.TickCount64;
        if (repeats == 0 || lastText is null) return;
        var shown = lastText.Length > 60 ? lastText[..57] + "..." : lastText;
        long n = repeats;
        repeats = 0;
        Line(lastLevel, $"\"{shown}\" repeated {n.ToString(CultureInfo.InvariantCulture)} more time{(n == 1 ? "" : "s")}");
    }

    void Line(LogLevel level, string text)
    {
        if (failed || writer is null) return;
        try
        {
            var line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Level(level)} {ControlText.Escape(text.ReplaceLineEndings(" | "))}";
            long bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (size + bytes > maxBytes && size > 0)
            {
                Rotate();
                Open();
            }
            writer!.Write(line);
            writer.Write('\n');
            size += bytes;
            dirty = true;
        }
        catch (Exception ex) when (IsDiskFault(ex))
        {
            Fail(ex);
        }
    }

    public void Flush()
    {
        if (!dirty || failed) return;
        dirty = false;
        try { writer?.Flush(); }
        catch (Exception ex) when (IsDiskFault(ex)) { Fail(ex); }
    }

    void Fail(Exception e)
    {
        if (failed) return;
        failed = true;
        // what is still buffered cannot reach the disk either: let it go without another try
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception ex) when (IsDiskFault(ex)) { /* the handle is closed all the same */ }
        try
        {
            terminal.WriteLine($"ringway: warning: the log file {ControlText.Escape(Path)} cannot be written ({ControlText.Escape(e.Message.TrimEnd('.'))}); the log goes on in memory only");
        }
        catch (Exception ex) when (IsDiskFault(ex)) { /* no terminal to tell */ }
    }

    public void Dispose()
    {
        if (!failed) WriteRepeats();
        Flush();
        var w = writer;
        writer = null;
        if (w is null) return;
        try { w.Dispose(); }
        catch (Exception ex) when (IsDiskFault(ex)) { Fail(ex); }
    }
}

/*
 * Appends timestamped lines to one open file and counts its bytes, so that Write can rotate before
 * a line would pass the limit. The constructor, Write and Flush send file errors to Fail, which
 * turns later writes and flushes into no-ops, so a bad disk does not stop the caller.
 */
using System.Globalization;
using System.Text;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The developer log on disk: ringway.log, rotated when it passes a size (ringway.log.1 is the
/// newest old one, up to <see cref="Keep"/> are kept). Lines are buffered and reach the disk when
/// <see cref="Flush"/> is called (once per frame) and when the file is closed.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "ringway.log";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int Keep = 3;

    readonly long maxBytes;
    StreamWriter? writer;
    long size;
    bool dirty;
    bool failed;

    public LogFile(string dir, long maxBytes = DefaultMaxBytes)
    {
        this.maxBytes = maxBytes;
        // Set before the try because Fail prints it.
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dir), FileName);
        try
        {
            Directory.CreateDirectory(dir);
            if (File.Exists(Path) && new FileInfo(Path).Length >= maxBytes) Rotate();
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public string Path { get; }

    void Open()
    {
        var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // Counting starts from what earlier runs left, as the file is opened for append.
        size = fs.Length;
        writer = new StreamWriter(fs, new UTF8Encoding(false), 64 * 1024);
    }

    /// <summary>
    /// Closing the writer first puts buffered lines into the old file. Renaming goes from the
    /// highest number down, .2 to .3 and then .1 to .2, because File.Move throws when the target
    /// exists.
    /// </summary>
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
        if (failed) return;
        try
        {
            // Line breaks inside the text become " | ", so an entry stays on one line.
            var line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Level(e.Level)} {e.Text.ReplaceLineEndings(" | ")}";
            long bytes = Encoding.UTF8.GetByteCount(line) + 1;
            // With a limit of 100 and size 90, a 20-byte line rotates first. The size > 0 test
            // lets an oversized line go whole into an empty file.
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(ex);
        }
    }

    public void Flush()
    {
        if (!dirty || failed) return;
        dirty = false;
        try { writer?.Flush(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Fail(ex); }
    }

    void Fail(Exception e)
    {
        // Nothing resets this, so the message appears once.
        failed = true;
        Console.Error.WriteLine($"ringway: the log file {Path} cannot be written ({e.Message}); the log goes on in memory only");
    }

    public void Dispose()
    {
        Flush();
        writer?.Dispose();
        writer = null;
    }
}

/*
 * Gives one progress-store test its own uniquely named path under the temp directory and records
 * what the store logs there. Nothing here creates the directory, so it exists only once the store
 * or the test has made it. Dispose removes it with whatever the test left inside.
 */
using Ringway.Engine;

namespace Ringway.Tests.Storage;

/// <summary>A fresh folder for one test's progress file, with a log that keeps every line.</summary>
sealed class StoreFolder : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "ringway-store-" + Guid.NewGuid().ToString("N"));
    public readonly List<LogEntry> Lines = new();
    public readonly DebugLog Log = new();

    /// <summary>
    /// Hooked up before Open can run, so messages logged while the store is opening are recorded
    /// too.
    /// </summary>
    public StoreFolder() => Log.Written += Lines.Add;

    public string File => Path.Combine(Dir, "progress.json");

    public ProgressStore Open() => ProgressStore.Open(File, Log);

    public IEnumerable<LogEntry> Warnings => Lines.Where(l => l.Level == LogLevel.Warning);
    public IEnumerable<LogEntry> Errors => Lines.Where(l => l.Level == LogLevel.Error);

    /// <summary>Every name in the folder other than the progress file itself.</summary>
    public string[] Others() => Directory.Exists(Dir)
        ? Directory.EnumerateFileSystemEntries(Dir).Select(p => Path.GetFileName(p)).Where(n => n != "progress.json").Order(StringComparer.Ordinal).ToArray()
        : [];

    /// <summary>
    /// Read and execute stay set either way, so a read-only folder can still be entered and listed
    /// while creating, renaming or deleting entries in it is refused. Dir must already exist.
    /// </summary>
    public void SetWritable(bool writable)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        var mode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        System.IO.File.SetUnixFileMode(Dir, writable ? mode | UnixFileMode.UserWrite : mode);
    }

    public void Dispose()
    {
        try
        {
            if (!Directory.Exists(Dir)) return;
            // A test may have left a folder read-only.
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.EnumerateDirectories(Dir, "*", SearchOption.AllDirectories).Append(Dir))
                    System.IO.File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Deleting entries needs write permission on the folder holding them, hence the modes
            // restored first.
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

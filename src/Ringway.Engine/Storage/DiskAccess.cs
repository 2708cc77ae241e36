using System.Runtime.InteropServices;

namespace Ringway.Engine;

/// <summary>
/// The few disk operations behind the files the game keeps for the player (progress, settings, log),
/// in one place so that tests can put a full disk or an unreadable file in their stead. Each member may
/// throw what the real operation throws (IOException, UnauthorizedAccessException); the callers decide
/// what a failure means.
/// </summary>
internal sealed class DiskAccess
{
    public static readonly DiskAccess Real = new();

    /// <summary>What stands between a file's name and the random part of the name it is written under first.</summary>
    public const string TempInfix = ".tmp-";

    /// <summary>
    /// Replaces a file whole: <paramref name="write"/> fills a new file under a fresh temporary name beside it
    /// (created new, so a link planted there cannot redirect the write), which is flushed to the disk, renamed
    /// over the file, and the folder flushed; the file is always the old one or the new one, also after a
    /// power cut. The temporary file is removed when anything fails, and the failure is thrown.
    /// </summary>
    public void WriteReplacing(string path, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + TempInfix + Guid.NewGuid().ToString("N")[..12];
        bool made = false;
        try
        {
            using (var stream = CreateNew(temp))
            {
                made = true;
                write(stream);
                if (stream is FileStream file) file.Flush(flushToDisk: true); else stream.Flush();
            }
            File.Move(temp, path, overwrite: true);
            made = false;
            FlushFolder(dir);
        }
        finally
        {
            if (made) { try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start's clean-up */ } }
        }
    }

    /// <summary>
    /// Opens a new file for writing. It fails when the name is taken, so a link planted at a temporary
    /// name cannot send the write elsewhere.
    /// </summary>
    public Func<string, Stream> CreateNew { get; init; } =
        path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    /// <summary>Opens a file for appending (the log), creating it when missing.</summary>
    public Func<string, Stream> Append { get; init; } =
        path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    public Func<string, byte[]> ReadAll { get; init; } = File.ReadAllBytes;

    /// <summary>Makes a rename inside the folder survive a power cut (see <see cref="SyncFolder"/>).</summary>
    public Action<string> FlushFolder { get; init; } = dir => SyncFolder(dir);

    /// <summary>
    /// Flushes a folder's own entries to the disk, so that a file renamed into it is still there after a
    /// power cut. On Windows the file system journals renames itself and there is nothing to do. False when
    /// the folder could not be flushed (some file systems do not support it); nothing is thrown.
    /// </summary>
    public static bool SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { _ = close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // a system without the C library under its usual name: the rename is done all the same
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);
}

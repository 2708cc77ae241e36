using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Storage;

/// <summary>Disks that let the game down in the ways a player's disk does.</summary>
static class FailingDisk
{
    /// <summary>
    /// Ways a write runs out of room: the kernel's own full device where there is one, and a file that
    /// takes a few bytes and then refuses the rest (what a nearly full disk does to a save).
    /// </summary>
    public static TheoryData<string> FullDisks()
    {
        var data = new TheoryData<string> { "full after 8 bytes" };
        if (File.Exists("/dev/full")) data.Add("/dev/full");
        return data;
    }

    /// <summary>Opens a file for writing on the full disk named by <paramref name="kind"/>.</summary>
    public static Func<string, Stream> Opener(string kind, Func<string, Stream> real) => kind switch
    {
        "/dev/full" => _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1),
        _ => path => new RoomFor(real(path), 8),
    };

    /// <summary>A disk that creates and appends to files on the full disk named by <paramref name="kind"/>.</summary>
    public static DiskAccess Full(string kind) => new()
    {
        CreateNew = Opener(kind, DiskAccess.Real.CreateNew),
        Append = Opener(kind, DiskAccess.Real.Append),
    };

    /// <summary>A disk whose files exist but cannot be read, as for a file without read permission.</summary>
    public static DiskAccess Unreadable() => new()
    {
        ReadAll = path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
    };

    /// <summary>A file with room for a few bytes: a write past them fails as a full disk does (and writes nothing more).</summary>
    sealed class RoomFor(Stream inner, long room) : Stream
    {
        long written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            var fits = (int)Math.Min(count, room - written);
            inner.Write(buffer, offset, fits);
            written += fits;
            if (fits < count) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>
/// A fact for file permissions: the superuser reads and writes whatever the permission bits say, so as
/// root (a container, some CI) it is skipped; the same behaviour is covered through an unreadable disk.
/// </summary>
public sealed class NeedsFilePermissionsFactAttribute : FactAttribute
{
    public NeedsFilePermissionsFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "the permission bits are those of Unix";
        else if (Environment.UserName == "root") Skip = "running as root, which reads files whatever their permissions (covered through an unreadable disk instead)";
    }
}

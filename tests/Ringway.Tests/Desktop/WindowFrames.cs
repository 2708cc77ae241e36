using Xunit.Sdk;

namespace Ringway.Tests.Desktop;

/// <summary>
/// The frames a game in a window has drawn, counted from its frame log (--frame-log FILE: a header line, then one
/// line a frame, written as the frame ends). The window tests wait on frames, not on wall time: the game reads its
/// input once a frame, so a few frames after an event it has seen it, on a fast machine or a loaded one alike.
/// </summary>
public sealed class WindowFrames(string path)
{
    /// <summary>Long enough for any wait of these tests on a machine under full load; a game that stops drawing fails here.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    long read;
    int lines;
    readonly byte[] buffer = new byte[8192];

    public string Path { get; } = path;

    /// <summary>Frames drawn so far (0 before the window's first).</summary>
    public int Count
    {
        get
        {
            if (!File.Exists(Path)) return 0;
            using var f = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            f.Seek(read, SeekOrigin.Begin);
            int n;
            while ((n = f.Read(buffer)) > 0)
            {
                lines += buffer.AsSpan(0, n).Count((byte)'\n');
                read += n;
            }
            return Math.Max(0, lines - 1);
        }
    }

    /// <summary>Returns once the game has drawn <paramref name="frames"/> more frames; fails, saying what it waited for, when it does not within <see cref="Timeout"/>.</summary>
    public void Wait(int frames, string what)
    {
        int from = Count, target = from + frames;
        var until = DateTime.UtcNow + Timeout;
        int now;
        while ((now = Count) < target)
        {
            if (DateTime.UtcNow > until)
                throw new XunitException($"waiting {frames} frames for {what}, the game drew {now - from} in {Timeout.TotalSeconds:0} s (frame log {Path})");
            Thread.Sleep(5);   // how often the log is looked at, not a wait for the game
        }
    }
}

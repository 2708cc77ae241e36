using System.Globalization;
using Ringway.Engine;

namespace Ringway.Bench;

/// <summary>
/// The frame-time log of a normal play (--frame-log FILE): a header line, then one line a frame with the frame
/// time in milliseconds, the 3D view's draw calls and its triangles. Formats into a buffer of its own, so that
/// a frame allocates nothing; a file that cannot be written is one warning and no log.
/// </summary>
sealed class FrameLog : IDisposable
{
    readonly StreamWriter writer;
    readonly char[] line = new char[64];
    readonly DebugLog log;
    bool broken;

    FrameLog(StreamWriter writer, DebugLog log) { this.writer = writer; this.log = log; }

    public static FrameLog? Open(string path, DebugLog log)
    {
        try
        {
            // each line is written out as its frame ends, so that a watcher (the window tests) counts frames as they come
            var w = new StreamWriter(path, append: false) { AutoFlush = true };
            w.WriteLine("frame_ms draw_calls triangles");
            return new FrameLog(w, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"--frame-log {path}: cannot write the frame log: {e.Message}");
            return null;
        }
    }

    public void Add(float frameSeconds, int drawCalls, int triangles)
    {
        if (broken) return;
        var inv = CultureInfo.InvariantCulture;
        int n = 0;
        (frameSeconds * 1000f).TryFormat(line.AsSpan(n), out int w, "0.000", inv); n += w;
        line[n++] = ' ';
        drawCalls.TryFormat(line.AsSpan(n), out w, default, inv); n += w;
        line[n++] = ' ';
        triangles.TryFormat(line.AsSpan(n), out w, default, inv); n += w;
        line[n++] = '\n';
        try { writer.Write(line, 0, n); }
        catch (IOException e)
        {
            broken = true;
            log.Warning($"the frame log stopped: {e.Message}");
        }
    }

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}

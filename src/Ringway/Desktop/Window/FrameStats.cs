namespace Ringway.Desktop;

/// <summary>
/// Frame times and the 3D view's draw counts of a run (--frame-stats), kept after the first second so
/// that loading is left out; the summary gives medians.
/// </summary>
sealed class FrameStats
{
    const double WarmUp = 1.0;
    readonly float[] times = new float[20000];
    readonly int[] calls = new int[20000], triangles = new int[20000];
    int count;

    public void Add(double sinceStart, float frameTime, int drawCalls, int tris)
    {
        if (sinceStart < WarmUp || count == times.Length) return;
        times[count] = frameTime; calls[count] = drawCalls; triangles[count] = tris;
        count++;
    }

    public string Summary()
    {
        if (count == 0) return "frame stats: no frames after the first second";
        var t = times.AsSpan(0, count).ToArray(); Array.Sort(t);
        var c = calls.AsSpan(0, count).ToArray(); Array.Sort(c);
        var tr = triangles.AsSpan(0, count).ToArray(); Array.Sort(tr);
        return $"frame stats: {count} frames, median {t[count / 2] * 1000:0.00} ms ({1 / t[count / 2]:0} fps), " +
               $"10% slowest from {t[count * 9 / 10] * 1000:0.00} ms, draw calls {c[count / 2]}, triangles {tr[count / 2]}";
    }
}

using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;

namespace Ringway;

/// <summary>
/// The best run of each level, kept in the data folder's <c>replays/</c> as <c>best-level3.ghost</c> (Career
/// level 3) or <c>best-free.ghost</c> (Free): the vehicle's path with the level time of each frame, the mode
/// and level, the run's time and the fingerprint of the content it was made on. Both hosts hold one (the
/// window's switches it with the player's "ghost" setting, and keeps the run's replay beside the file).
/// A file that cannot be read or that is not a kept run, or a run made on other content, gives no ghost and
/// one line in the log; nothing else is lost.
/// </summary>
/// <remarks>
/// The file, little-endian: the 8 bytes <c>RWGHOST1</c>; the mode, the level (int32 each) and the run's time
/// (float32, seconds); the content fingerprint (a byte of length, then ASCII); the frame count (int32); then
/// per frame the level time, the position (x, y, z) and the rotation (x, y, z, w), float32 each.
/// </remarks>
public sealed class GhostFiles : IGhostRuns
{
    static readonly byte[] Magic = "RWGHOST1"u8.ToArray();
    const int FrameBytes = 8 * 4;

    readonly string folder;
    readonly string content;
    readonly DebugLog log;
    readonly GhostPath recording = new();
    readonly GhostPath loaded = new();

    public GhostFiles(string folder, ContentFingerprint content, DebugLog log)
    {
        this.folder = folder; this.content = content.Hash; this.log = log;
    }

    /// <summary>The player's "ghost" setting; on unless a host turns it off.</summary>
    public bool Shown { get; set; } = true;

    public GhostPath Recording => recording;

    /// <summary>A run kept as a level's best: the file's name without its extension (<c>best-level3</c>), to keep the run's replay under the same name.</summary>
    public event Action<string>? KeptRun;

    /// <summary>The file's name without its extension: <c>best-level3</c>, <c>best-free</c>.</summary>
    public static string NameOf(int mode, int level) =>
        mode == 1 ? "best-free" : "best-level" + level.ToString(CultureInfo.InvariantCulture);

    public string PathOf(int mode, int level) => Path.Combine(folder, NameOf(mode, level) + ".ghost");

    /// <summary>The file as the log names it, below the data folder (<c>replays/best-level3.ghost</c>): the same line whichever folder a run plays in.</summary>
    public static string ShownName(int mode, int level) => "replays/" + NameOf(mode, level) + ".ghost";

    static string LevelWords(int mode, int level) => mode == 1 ? "Free" : $"level {level}";

    public GhostPath? Kept(int mode, int level)
    {
        var path = PathOf(mode, level);
        var shown = ShownName(mode, level);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length > Magic.Length + 64 + (long)loaded.Capacity * FrameBytes)
            {
                log.Warning($"ghost: {shown} is not a kept run (too long): no ghost");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"ghost: {shown} cannot be read: {e.Message}: no ghost");
            return null;
        }
        if (Read(bytes, loaded, out var problem) is not { } run)
        {
            log.Warning($"ghost: {shown} is not a kept run ({problem}): no ghost");
            return null;
        }
        if (run.Mode != mode || run.Level != level)
        {
            log.Warning($"ghost: {shown} is not a kept run (it holds {LevelWords(run.Mode, run.Level)}): no ghost");
            return null;
        }
        if (run.Content != content)
        {
            log.Info($"ghost: the best run of {LevelWords(mode, level)} was made on other content ({run.Content}, this is {content}): no ghost");
            return null;
        }
        return run;
    }

    public void Keep(GhostPath run)
    {
        run.Content = content;
        var path = PathOf(run.Mode, run.Level);
        try
        {
            DiskAccess.Real.WriteReplacing(path, s => s.Write(Write(run)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"ghost: the best run could not be written to {ShownName(run.Mode, run.Level)}: {e.Message}");
            return;
        }
        log.Info($"best run kept: {ShownName(run.Mode, run.Level)} ({run.RunTime.ToString("0.00", CultureInfo.InvariantCulture)} s, {run.Count} frames)");
        KeptRun?.Invoke(NameOf(run.Mode, run.Level));
    }

    /// <summary>The file's bytes for a run.</summary>
    public static byte[] Write(GhostPath run)
    {
        var hash = System.Text.Encoding.ASCII.GetBytes(run.Content);
        if (hash.Length > 255) throw new ArgumentException("the content fingerprint is too long");
        var b = new byte[Magic.Length + 12 + 1 + hash.Length + 4 + run.Count * FrameBytes];
        var span = b.AsSpan();
        Magic.CopyTo(span);
        int at = Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], run.Mode); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], run.Level); at += 4;
        BinaryPrimitives.WriteSingleLittleEndian(span[at..], run.RunTime); at += 4;
        span[at++] = (byte)hash.Length;
        hash.CopyTo(span[at..]); at += hash.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], run.Count); at += 4;
        for (int i = 0; i < run.Count; i++)
        {
            var p = run.Positions[i]; var q = run.Rotations[i];
            Span<float> f = [run.Times[i], p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
            foreach (var v in f) { BinaryPrimitives.WriteSingleLittleEndian(span[at..], v); at += 4; }
        }
        return b;
    }

    /// <summary>Reads a file's bytes into <paramref name="into"/>; null (and why) when they are not a kept run.</summary>
    public static GhostPath? Read(ReadOnlySpan<byte> b, GhostPath into, out string problem)
    {
        problem = "";
        if (b.Length < Magic.Length + 13 || !b[..Magic.Length].SequenceEqual(Magic)) { problem = "not a ghost file"; return null; }
        int at = Magic.Length;
        int mode = BinaryPrimitives.ReadInt32LittleEndian(b[at..]); at += 4;
        int level = BinaryPrimitives.ReadInt32LittleEndian(b[at..]); at += 4;
        float time = BinaryPrimitives.ReadSingleLittleEndian(b[at..]); at += 4;
        int hashLength = b[at++];
        if (mode is not (0 or 1) || level < 0 || !float.IsFinite(time) || time < 0) { problem = "a bad header"; return null; }
        if (b.Length < at + hashLength + 4) { problem = "cut short"; return null; }
        var hash = System.Text.Encoding.ASCII.GetString(b.Slice(at, hashLength)); at += hashLength;
        int count = BinaryPrimitives.ReadInt32LittleEndian(b[at..]); at += 4;
        if (count < 1 || count > into.Capacity) { problem = $"{count} frames"; return null; }
        if (b.Length != at + (long)count * FrameBytes) { problem = b.Length < at + (long)count * FrameBytes ? "cut short" : "bytes after its end"; return null; }
        into.Clear(mode, level);
        float last = float.NegativeInfinity;
        Span<float> f = stackalloc float[8];
        for (int i = 0; i < count; i++)
        {
            for (int k = 0; k < 8; k++) { f[k] = BinaryPrimitives.ReadSingleLittleEndian(b[at..]); at += 4; }
            foreach (var v in f)
                if (!float.IsFinite(v)) { problem = $"frame {i} is not a number"; return null; }
            if (f[0] < last) { problem = $"frame {i} goes back in time"; return null; }
            last = f[0];
            var q = new Quaternion(f[4], f[5], f[6], f[7]);
            float len = q.Length();
            if (len < 0.5f || len > 1.5f) { problem = $"frame {i} has no rotation"; return null; }
            // as written: a rotation read back is the one recorded, bit for bit
            into.Append(f[0], new Vector3(f[1], f[2], f[3]), q);
        }
        into.RunTime = time;
        into.Content = hash;
        return into;
    }
}

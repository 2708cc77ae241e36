using System.Numerics;

namespace Ringway.Engine;

/// <summary>What a track of a clip moves.</summary>
public enum AnimatedProperty
{
    /// <summary>The object's local position, metres.</summary>
    Position,
    /// <summary>The object's local rotation (keys written as Euler degrees, blended by slerp).</summary>
    Rotation,
    /// <summary>The object's local scale (widgets honour it too).</summary>
    Scale,
    /// <summary>The position of the object's <see cref="UiRect"/>, reference-screen pixels (y down).</summary>
    UiPosition,
    /// <summary>The alpha, 0..1, of the colours of the object's <see cref="TextLabel"/> and <see cref="Image"/>.</summary>
    Alpha,
}

/// <summary>
/// The keys of one property of one object of a clip: times in seconds from the clip's start, in
/// increasing order, and a value per key. Between keys the value is blended linearly (a rotation by
/// slerp); before the first key it is the first value, after the last key the last.
/// </summary>
public sealed class AnimationTrack
{
    readonly float[] times;
    // x, y, z for vectors (a rotation as its quaternion x, y, z, w), x alone for alpha
    readonly Vector4[] values;

    AnimationTrack(string path, AnimatedProperty property, float[] times, Vector4[] values)
    {
        if (times.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(times));
        for (int i = 0; i < times.Length; i++)
            if (!float.IsFinite(times[i]) || times[i] < 0 || (i > 0 && times[i] <= times[i - 1]))
                throw new ArgumentException("key times must be 0 or more and increasing", nameof(times));
        Path = NormalisePath(path);
        Property = property;
        this.times = times;
        this.values = values;
    }

    /// <summary>The animated object: "" for the clip's own object, else child names joined by '/' ("Body/Head").</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public int KeyCount => times.Length;
    public float TimeOf(int key) => times[key];

    public static AnimationTrack Position(string path, params (float time, Vector3 value)[] keys) =>
        new(path, AnimatedProperty.Position, Times(keys), keys.Select(k => new Vector4(k.value, 0)).ToArray());

    public static AnimationTrack Scale(string path, params (float time, Vector3 value)[] keys) =>
        new(path, AnimatedProperty.Scale, Times(keys), keys.Select(k => new Vector4(k.value, 0)).ToArray());

    /// <summary>Rotation keys as Euler degrees (x pitch, y yaw, z roll), as scene files write them.</summary>
    public static AnimationTrack Rotation(string path, params (float time, Vector3 euler)[] keys) =>
        new(path, AnimatedProperty.Rotation, Times(keys), keys.Select(k => Pack(MathUtil.FromEuler(k.euler))).ToArray());

    public static AnimationTrack UiPosition(string path, params (float time, Vector2 value)[] keys) =>
        new(path, AnimatedProperty.UiPosition, Times(keys), keys.Select(k => new Vector4(k.value, 0, 0)).ToArray());

    /// <summary>Alpha keys, 0 (clear) to 1 (opaque); values outside are clamped when applied.</summary>
    public static AnimationTrack Alpha(string path, params (float time, float value)[] keys) =>
        new(path, AnimatedProperty.Alpha, Times(keys), keys.Select(k => new Vector4(k.value, 0, 0, 0)).ToArray());

    static float[] Times<T>((float time, T value)[] keys) => keys.Select(k => k.time).ToArray();
    static Vector4 Pack(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    static string NormalisePath(string path)
    {
        if (path is "" or "." or "self") return "";
        if (path.Split('/').Any(p => p is "" or "." or ".."))
            throw new ArgumentException($"\"{path}\" is not a path of child names", nameof(path));
        return path;
    }

    /// <summary>The value at time <paramref name="t"/> (a rotation as its quaternion's x, y, z, w).</summary>
    public Vector4 Sample(float t)
    {
        var ts = times;
        if (t <= ts[0]) return values[0];
        int last = ts.Length - 1;
        if (t >= ts[last]) return values[last];
        int i = 1;
        while (ts[i] < t) i++;
        float u = (t - ts[i - 1]) / (ts[i] - ts[i - 1]);
        var a = values[i - 1];
        var b = values[i];
        if (Property != AnimatedProperty.Rotation) return Vector4.Lerp(a, b, u);
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}

/// <summary>
/// A keyframed clip: tracks of local position, rotation and scale (and a widget's position and
/// alpha) of an object and of its descendants, with a length in seconds, played once or looping.
/// The game's clips are the files content/animations/NAME.json, read once at start; a clip is
/// never changed afterwards and is shared by every object that plays it.
/// </summary>
public sealed class AnimationClip
{
    readonly AnimationTrack[] tracks;

    public AnimationClip(string name, float length, bool loop, params AnimationTrack[] tracks)
    {
        if (!float.IsFinite(length) || length <= 0) throw new ArgumentException("a clip's length must be more than 0", nameof(length));
        foreach (var t in tracks)
            if (t.TimeOf(t.KeyCount - 1) > length) throw new ArgumentException($"a key of the {t.Property} track of \"{t.Path}\" lies after the clip's end", nameof(tracks));
        Name = name; Length = length; Loop = loop;
        this.tracks = tracks;
    }

    /// <summary>The clip's file name without ".json", by which scene files name it.</summary>
    public string Name { get; }
    /// <summary>Seconds of scaled game time from start to end.</summary>
    public float Length { get; }
    /// <summary>Looping clips start over at their end; the others stop there and hold their last pose.</summary>
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    internal AnimationTrack[] TrackArray => tracks;

    public override string ToString() => Name;
}

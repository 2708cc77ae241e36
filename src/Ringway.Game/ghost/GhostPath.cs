using System.Numerics;

namespace Ringway.Game;

/// <summary>
/// The vehicle's path through one run: its pose (position, rotation) at each frame with the level time of
/// that frame, in buffers made once at their full size, so a level recorded to its end allocates nothing on
/// the way. A frame is taken when the level time has moved on by at least <see cref="MinStep"/> since the last
/// one (every frame at 60 frames a second; in a faster window every other one or so), and the last frame of a
/// run is always taken. <see cref="Sample"/> reads the pose at a level time, between two frames by
/// interpolation: at a time that is one of the frames', it is that frame's pose exactly.
/// </summary>
public sealed class GhostPath
{
    /// <summary>A run of the whole time limit of any level at 60 frames a second fits: 15 minutes.</summary>
    public const int DefaultCapacity = 15 * 60 * 60;
    /// <summary>The least level time between two frames of a path: a little under a 60 frames a second frame.</summary>
    public const float MinStep = 0.9f / 60f;

    public readonly float[] Times;
    public readonly Vector3[] Positions;
    public readonly Quaternion[] Rotations;

    public GhostPath(int capacity = DefaultCapacity)
    {
        Times = new float[capacity];
        Positions = new Vector3[capacity];
        Rotations = new Quaternion[capacity];
    }

    public int Capacity => Times.Length;
    /// <summary>Frames in the path.</summary>
    public int Count { get; private set; }
    /// <summary>The run's mode (0 Career, 1 Free) and its level (Career's levelno; 0 in Free).</summary>
    public int Mode, Level;
    /// <summary>The run's level time, as the level's result counts it (<see cref="LevelTally.SecondsUsed"/>).</summary>
    public float RunTime;
    /// <summary>The content the run was made on (a short hash); empty when unknown.</summary>
    public string Content = "";
    /// <summary>A frame did not fit: the path stops short of the run's end and is not kept.</summary>
    public bool Overflowed { get; private set; }

    public void Clear(int mode, int level)
    {
        Count = 0; Mode = mode; Level = level; RunTime = 0; Content = ""; Overflowed = false;
    }

    /// <summary>Takes a frame when the level time moved on by <see cref="MinStep"/> since the last one (or <paramref name="last"/>, the run's end, moved on at all).</summary>
    public void Record(float time, Vector3 position, Quaternion rotation, bool last = false)
    {
        if (Count > 0)
        {
            float since = time - Times[Count - 1];
            if (since < MinStep && !(last && since > 0)) return;
        }
        if (Count == Capacity) { Overflowed = true; return; }
        Times[Count] = time; Positions[Count] = position; Rotations[Count] = rotation;
        Count++;
    }

    /// <summary>Adds a frame as read from a file; the caller checks the order of the times.</summary>
    public void Append(float time, Vector3 position, Quaternion rotation)
    {
        Times[Count] = time; Positions[Count] = position; Rotations[Count] = rotation;
        Count++;
    }

    /// <summary>
    /// The pose at a level time: before the first frame the first pose, after the last the last, between two
    /// frames a blend of them by time. <paramref name="cursor"/> is the caller's place in the path (start at 0):
    /// level time only runs on, so the search walks on from there and costs a step or two a frame.
    /// </summary>
    public void Sample(float time, ref int cursor, out Vector3 position, out Quaternion rotation)
    {
        int n = Count;
        if (n == 0) { position = default; rotation = Quaternion.Identity; return; }
        if ((uint)cursor >= (uint)n || Times[cursor] > time) cursor = 0;
        while (cursor + 1 < n && Times[cursor + 1] <= time) cursor++;
        int i = cursor;
        if (i + 1 >= n || time <= Times[i])
        {
            position = Positions[i]; rotation = Rotations[i];
            return;
        }
        float span = Times[i + 1] - Times[i];
        float k = span > 0 ? (time - Times[i]) / span : 1;
        position = Vector3.Lerp(Positions[i], Positions[i + 1], k);
        rotation = Quaternion.Slerp(Rotations[i], Rotations[i + 1], k);
    }

    /// <summary>Copies another path into this one (its buffers stay).</summary>
    public void CopyFrom(GhostPath other)
    {
        int n = Math.Min(other.Count, Capacity);
        Array.Copy(other.Times, Times, n);
        Array.Copy(other.Positions, Positions, n);
        Array.Copy(other.Rotations, Rotations, n);
        Count = n; Mode = other.Mode; Level = other.Level; RunTime = other.RunTime; Content = other.Content; Overflowed = other.Overflowed;
    }
}

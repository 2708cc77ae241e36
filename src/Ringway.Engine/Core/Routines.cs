namespace Ringway.Engine;

/// <summary>What a routine waits for. Only these can be yielded, so a stray number does not compile.</summary>
public readonly struct Wait
{
    readonly float seconds;
    readonly bool nextFrame;

    Wait(float seconds, bool nextFrame) { this.seconds = seconds; this.nextFrame = nextFrame; }

    /// <summary>Resumes in the first frame after this many seconds of scaled game time have passed
    /// (0: the next frame in which the game is not frozen). Frozen while the time scale is 0 or the game is covered.</summary>
    public static Wait Seconds(float s) => new(s < 0 ? 0 : s, false);

    /// <summary>Resumes in the next frame, frozen or not.</summary>
    public static Wait NextFrame => new(0, true);

    internal float SecondsValue => seconds;
    internal bool IsNextFrame => nextFrame;
}

/// <summary>A started routine. Stopping a finished handle does nothing to any other routine.</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine? routine;
    internal readonly int version;
    internal RoutineHandle(Routine r) { routine = r; version = r.Version; }
    public bool Running => routine is not null && routine.Version == version && !routine.Done;
    public void Stop() { if (Running) routine!.Done = true; }
}

internal sealed class Routine
{
    public Component Owner = null!;
    public IEnumerator<Wait> Body = null!;
    public bool Done;
    public int Version;
    public bool WaitNextFrame;
    public double ResumeAt;     // scaled game time at which the wait ends, less the tolerance
    public long WaitedFrom;     // frame in which the current wait began
}

/// <summary>
/// Runs the timed routines of one scene. A routine resumes in the routine phase of a frame
/// (after every frame step) once its wait has ended; a routine is never resumed twice in one frame
/// and never in the frame in which its wait began.
/// </summary>
public sealed class RoutineScheduler
{
    // Tolerance for accumulated frame times: a frame length a float cannot hold exactly (0.02 s is
    // stored a hair short) adds up over a long wait, so the tolerance grows with the wait's length.
    // Even an hour's wait allows only a few milliseconds, far less than a frame.
    const double Epsilon = 1e-7, RelativeTolerance = 1e-6;
    readonly List<Routine> running = new();
    readonly Stack<Routine> pool = new();
    readonly Runtime runtime;
    bool anyDone;

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    public RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        var r = pool.Count > 0 ? pool.Pop() : new Routine();
        r.Owner = owner; r.Body = body; r.Done = false; r.Version++;
        running.Add(r);
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner && !r.Done) { r.Done = true; anyDone = true; }
    }

    public int CountFor(Component owner)
    {
        int n = 0;
        foreach (var r in running) if (r.Owner == owner && !r.Done) n++;
        return n;
    }

    /// <summary>Resumes every routine whose wait has ended. Routines started meanwhile wait for the next frame.</summary>
    internal void RunDue()
    {
        var clock = runtime.Clock;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.Done) { anyDone = true; continue; } // stopped through its handle
            if (r.WaitedFrom >= clock.FrameCount) continue;
            bool due = r.WaitNextFrame || (!clock.Covered && clock.TimeScale > 0 && clock.Time >= r.ResumeAt);
            if (due) Advance(r);
        }
        if (anyDone) Compact();
    }

    void Advance(Routine r)
    {
        bool more;
        try { more = !r.Done && r.Body.MoveNext(); }
        catch (Exception e)
        {
            runtime.ReportScriptError(r.Owner, "routine", e);
            more = false;
        }
        if (!more || r.Done) { r.Done = true; anyDone = true; return; }
        var w = r.Body.Current;
        r.WaitNextFrame = w.IsNextFrame;
        r.ResumeAt = runtime.Clock.Time + w.SecondsValue - (Epsilon + w.SecondsValue * RelativeTolerance);
        r.WaitedFrom = runtime.Clock.FrameCount;
    }

    void Compact()
    {
        anyDone = false;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Done) { r.Body = null!; r.Owner = null!; pool.Push(r); }
            else running[w++] = r;
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in running) { r.Done = true; r.Version++; }
        running.Clear();
    }
}

/// <summary>
/// A routine written as a class, for routines that start themselves again at their end (a lamp cycle, a
/// blinking marker): started through a <see cref="RoutineTurns{T}"/>, it runs afresh from its first step
/// without a new object each time. <see cref="MoveNext"/> reads and advances <see cref="Step"/>.
/// </summary>
public abstract class RestartableRoutine : IEnumerator<Wait>
{
    /// <summary>The step to run next; 0 when the routine is started.</summary>
    protected int Step;
    internal RoutineHandle Handle;

    public Wait Current { get; protected set; }
    object System.Collections.IEnumerator.Current => Current;
    public abstract bool MoveNext();
    public void Reset() => Step = 0;
    public void Dispose() { }
}

/// <summary>
/// Two instances of one restartable routine taking turns: the routine that ends asks for the next from inside
/// its own last step, so <see cref="Start"/> starts whichever of the two is not running. After the first two
/// starts nothing is allocated.
/// </summary>
public sealed class RoutineTurns<T>(T first, T second) where T : RestartableRoutine
{
    /// <summary>Starts a fresh run on <paramref name="owner"/>; its first step runs at once.</summary>
    public void Start(Script owner)
    {
        var r = first.Handle.Running ? second : first;
        r.Reset();
        r.Handle = owner.StartRoutine(r);
    }
}

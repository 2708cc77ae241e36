namespace Ringway.Engine;

/// <summary>What a routine waits for. Only these can be yielded, so a stray number does not compile.</summary>
public readonly struct Wait
{
    readonly float seconds;
    readonly bool nextFrame;
    readonly Func<bool>? until;
    readonly RoutineHandle other;

    Wait(float seconds, bool nextFrame, Func<bool>? until = null, RoutineHandle other = default)
    {
        this.seconds = seconds; this.nextFrame = nextFrame; this.until = until; this.other = other;
    }

    /// <summary>Resumes in the first frame after this many seconds of scaled game time have passed
    /// (0: the next frame in which the game is not frozen). Frozen while the time scale is 0 or the game is covered.</summary>
    public static Wait Seconds(float s) => new(s < 0 ? 0 : s, false);

    /// <summary>Resumes in the next frame, frozen or not.</summary>
    public static Wait NextFrame => new(0, true);

    /// <summary>
    /// Resumes in the routine phase of the first frame after this one in which the condition holds, frozen or
    /// not; the condition is asked once per frame, there. A condition that throws ends the routine (logged).
    /// Keep the condition in a field when the routine runs often: a lambda that captures makes a new one each time.
    /// </summary>
    public static Wait Until(Func<bool> condition) => new(0, false, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>
    /// Resumes once the other routine has ended: right after it, in the same step, when it runs to its end (or
    /// fails); in the next routine phase after it was stopped; in the next frame's when it had already ended.
    /// Yielding the handle itself (<c>yield return StartRoutine(...)</c>) does the same.
    /// </summary>
    public static Wait For(RoutineHandle routine) => new(0, false, null, routine);

    public static implicit operator Wait(RoutineHandle routine) => For(routine);

    internal float SecondsValue => seconds;
    internal bool IsNextFrame => nextFrame;
    internal Func<bool>? UntilValue => until;
    internal RoutineHandle Other => other;
    internal bool IsFor => other.routine is not null;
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
    public Func<bool>? Until;   // the condition waited for, if any
    public Routine? Awaited;    // the routine waited for, if any, as it was at that version
    public int AwaitedVersion;
    public int Waiters;         // routines that began to wait for this one (a hint: a finished run looks for them)

    public bool AwaitedEnded => Awaited is { } a && (a.Version != AwaitedVersion || a.Done);
}

/// <summary>
/// Runs the timed routines of one scene. A routine resumes in the routine phase of a frame
/// (after every frame step) once its wait has ended; a routine is never resumed twice in one frame
/// and never in the frame in which its wait began, except a routine waiting for another
/// (<see cref="Wait.For"/>), which resumes right after the other one ran to its end.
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
        r.Until = null; r.Awaited = null; r.Waiters = 0;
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

    /// <summary>Stops the routines of components that were destroyed.</summary>
    internal void StopOfDestroyed()
    {
        foreach (var r in running)
            if (!r.Done && r.Owner.IsDestroyed) { r.Done = true; anyDone = true; }
        // outside the routine phase (the commit point), so the list can be compacted now
        if (anyDone) Compact();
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
            bool due;
            if (r.Awaited is not null) due = r.AwaitedEnded;
            else if (r.Until is { } until)
            {
                try { due = until(); }
                catch (Exception e)
                {
                    runtime.ReportScriptError(r.Owner, "routine", e);
                    r.Done = true; anyDone = true;
                    continue;
                }
            }
            else due = r.WaitNextFrame || (!clock.Covered && clock.TimeScale > 0 && clock.Time >= r.ResumeAt);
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
        if (!more || r.Done)
        {
            r.Done = true; anyDone = true;
            if (r.Waiters > 0) ResumeWaitersOf(r);
            return;
        }
        var w = r.Body.Current;
        r.Until = w.UntilValue;
        r.Awaited = null;
        if (w.IsFor)
        {
            r.Awaited = w.Other.routine;
            r.AwaitedVersion = w.Other.version;
            if (!r.AwaitedEnded) r.Awaited!.Waiters++;
        }
        r.WaitNextFrame = w.IsNextFrame;
        r.ResumeAt = runtime.Clock.Time + w.SecondsValue - (Epsilon + w.SecondsValue * RelativeTolerance);
        r.WaitedFrom = runtime.Clock.FrameCount;
    }

    /// <summary>The routines waiting for one that just ran to its end go on at once, in the order they were started.</summary>
    void ResumeWaitersOf(Routine ended)
    {
        ended.Waiters = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var w = running[i];
            if (!w.Done && w.Awaited == ended && w.AwaitedVersion == ended.Version) Advance(w);
        }
    }

    void Compact()
    {
        anyDone = false;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Done) { r.Body = null!; r.Owner = null!; r.Until = null; r.Awaited = null; pool.Push(r); }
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

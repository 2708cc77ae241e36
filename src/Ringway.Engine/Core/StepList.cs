namespace Ringway.Engine;

/// <summary>
/// The live scripts of a scene that have one kind of step (the frame step or the physics step), kept in
/// the order the scripts joined the scene (<see cref="Script.order"/>). A script comes in when it goes
/// live and leaves when it goes dead or is destroyed, so a step walk touches live scripts only.
/// A walk goes on after the script it called last by that script's place in the order, not by its index,
/// so changes made while it runs (a step that hides, shows or enables scripts, its own included) neither skip
/// nor double a script: one that comes in ahead of the walk is reached in it, one behind it (or the one just
/// called) waits for the next walk, as if it had been listed all along.
/// </summary>
internal sealed class StepList
{
    readonly List<Script> items = new();
    bool walking;

    public int Count => items.Count;
    public Script this[int i] => items[i];

    public bool Contains(Script s)
    {
        int i = LowerBound(s.order);
        return i < items.Count && items[i] == s;
    }

    public void Add(Script s)
    {
        int i = LowerBound(s.order);
        if (i < items.Count && items[i] == s) return;
        items.Insert(i, s);
    }

    public void Remove(Script s)
    {
        int i = LowerBound(s.order);
        if (i < items.Count && items[i] == s) items.RemoveAt(i);
    }

    /// <summary>The first index whose script joined the scene at or after <paramref name="order"/>.</summary>
    int LowerBound(long order)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].order < order) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Calls the step of every listed script that has had its creation step.</summary>
    public void Walk(Runtime runtime, bool physics)
    {
        if (walking) throw new InvalidOperationException("a step walk is already running");
        walking = true;
        try
        {
            int i = 0;
            while (i < items.Count)
            {
                var s = items[i];
                if (s.created && s.IsLive)
                {
                    if (physics) runtime.Invoke(s, "physics step", static x => x.OnPhysicsStep());
                    else runtime.Invoke(s, "frame step", static x => x.OnFrame());
                }
                // the list may have changed under the call: go on after the place of the script just called
                i = i < items.Count && items[i] == s ? i + 1 : LowerBound(s.order + 1);
            }
        }
        finally { walking = false; }
    }
}

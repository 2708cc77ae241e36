namespace Ringway.Tests;

/// <summary>
/// What the current thread allocates over a window of steady frames, measured a second time when the first window
/// saw anything: with the cases running in parallel on a loaded machine, the .NET runtime can do a one-off of its own
/// inside a window (a hot method compiled again, later than it would be on an idle machine), while frames that
/// allocate do so in every window. A check asserts on <c>Steady</c> and names both in its message.
/// </summary>
static class SteadyAllocation
{
    public static (long First, long Steady) Measure(Action window)
    {
        long first = Bytes(window);
        return (first, first == 0 ? 0 : Bytes(window));
    }

    static long Bytes(Action window)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

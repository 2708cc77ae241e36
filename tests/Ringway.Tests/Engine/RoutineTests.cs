using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

public class RoutineTests
{
    sealed class Host : Script { }

    /// <summary>
    /// The frame run here makes the host live and created, so the clock stands at 1 and tests
    /// measure from the count they read themselves.
    /// </summary>
    static (Runtime rt, Host host) Setup()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var host = scene.AddRoot(new SceneObject("host")).AddComponent(new Host());
        rt.RunFrame(1 / 60f);
        return (rt, host);
    }

    /// <summary>
    /// The wait begins in the call to StartRoutine, and the frame count is noted on resuming, so
    /// the list stays empty while the wait lasts.
    /// </summary>
    static IEnumerator<Wait> WaitThen(float seconds, List<long> resumed, Runtime rt)
    {
        yield return Wait.Seconds(seconds);
        resumed.Add(rt.Clock.FrameCount);
    }

    [Theory]
    [InlineData(1f, 60)]     // resumes in the frame in which the full second has passed
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]      // a wait of 0 s resumes in the next frame
    [InlineData(0.001f, 1)]
    [InlineData(1.2f, 72)]
    public void A_wait_resumes_in_the_first_frame_after_its_seconds_have_passed(float seconds, int framesLater)
    {
        var (rt, host) = Setup();
        var resumed = new List<long>();
        long start = rt.Clock.FrameCount;
        host.StartRoutine(WaitThen(seconds, resumed, rt));
        // Stops one frame short. A wait that ends early fails the check for an empty list, and one
        // that ends late fails the comparison after the last frame.
        for (int i = 0; i < framesLater - 1; i++) rt.RunFrame(1 / 60f);
        Assert.Empty(resumed);
        rt.RunFrame(1 / 60f);
        Assert.Equal(new[] { start + framesLater }, resumed);
    }

    // Frame lengths that a float cannot hold exactly (0.02 s is a hair short) must not make a long
    // wait end a frame late: 500 frames of 0.02 s are 10 s.
    [Theory]
    [InlineData(0.02f, 10f, 500)]
    [InlineData(0.02f, 10.01f, 501)]   // and not a frame early either
    [InlineData(0.02f, 3.5f, 175)]
    [InlineData(0.02f, 60f, 3000)]
    [InlineData(0.1f, 30f, 300)]
    [InlineData(1 / 60f, 20f, 1200)]
    [InlineData(1 / 30f, 45f, 1350)]
    public void A_long_wait_ends_on_its_frame_whatever_the_frame_length(float dt, float seconds, int framesLater)
    {
        var (rt, host) = Setup();
        var resumed = new List<long>();
        long start = rt.Clock.FrameCount;
        host.StartRoutine(WaitThen(seconds, resumed, rt));
        // For 10.01 s this runs 500 frames, which reach only 10 s, so the wait must hold until
        // frame 501. For 10 s the same 500 frames must be enough, so a tiny shortfall in the sum
        // is forgiven but half a frame is not.
        for (int i = 0; i < framesLater - 1; i++) rt.RunFrame(dt);
        Assert.Empty(resumed);
        rt.RunFrame(dt);
        Assert.Equal(new[] { start + framesLater }, resumed);
    }

    [Fact]
    public void Time_scale_zero_freezes_waits_and_they_go_on_after_it_returns()
    {
        var (rt, host) = Setup();
        var resumed = new List<long>();
        host.StartRoutine(WaitThen(0.5f, resumed, rt));
        for (int i = 0; i < 15; i++) rt.RunFrame(1 / 60f);   // a quarter of a second
        rt.Clock.TimeScale = 0;
        for (int i = 0; i < 600; i++) rt.RunFrame(1 / 60f);  // ten seconds frozen
        Assert.Empty(resumed);
        var zeroWait = new List<long>();
        host.StartRoutine(WaitThen(0, zeroWait, rt));
        rt.RunFrame(1 / 60f);
        Assert.Empty(zeroWait);                              // even a 0 s wait is frozen
        rt.Clock.TimeScale = 1;
        // Frozen frames still raise the frame count, so it is read again here. The 0 s wait ends
        // in the next frame, and the 0.5 s wait needs its remaining 0.25 s, which is 15 frames.
        long back = rt.Clock.FrameCount;
        for (int i = 0; i < 15; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(new[] { back + 1 }, zeroWait);
        Assert.Equal(new[] { back + 15 }, resumed);
    }

    [Fact]
    public void Next_frame_waits_run_even_while_frozen()
    {
        var (rt, host) = Setup();
        int ticks = 0;
        IEnumerator<Wait> Ticker() { while (true) { ticks++; yield return Wait.NextFrame; } }
        rt.Clock.TimeScale = 0;
        // Ticks once right here and once in each of the five frames, which makes 6.
        host.StartRoutine(Ticker());
        for (int i = 0; i < 5; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(6, ticks);
    }

    [Fact]
    public void Stop_all_routines_cancels_only_that_components_routines()
    {
        var (rt, host) = Setup();
        // A second script on the same object, so the test tells routines apart by component and
        // not by object.
        var other = host.Owner.AddComponent(new Host());
        int a = 0, b = 0;
        IEnumerator<Wait> Count(Action inc) { while (true) { inc(); yield return Wait.NextFrame; } }
        host.StartRoutine(Count(() => a++));
        host.StartRoutine(Count(() => a++));
        other.StartRoutine(Count(() => b++));
        rt.RunFrame(1 / 60f);
        host.StopAllRoutines();
        rt.RunFrame(1 / 60f);
        rt.RunFrame(1 / 60f);
        Assert.Equal(4, a);   // two at start, two in the first frame, none after the stop
        // One at the start and one in each of three frames, untouched by the stop on the other
        // component.
        Assert.Equal(4, b);
        Assert.Equal(0, rt.Current!.Routines.CountFor(host));
    }

    /// <summary>
    /// Notes the frame of each change. At 60 frames per second the waits last 18 and 30 frames, so
    /// a period is 48 frames.
    /// </summary>
    sealed class Blinker : Script
    {
        public readonly List<(string what, long frame)> Events = new();
        public void Begin() => StartRoutine(Blink());
        IEnumerator<Wait> Blink()
        {
            Events.Add(("on", Runtime.Clock.FrameCount));
            yield return Wait.Seconds(0.3f);
            Events.Add(("off", Runtime.Clock.FrameCount));
            yield return Wait.Seconds(0.5f);
            StartRoutine(Blink());   // a fresh copy of itself as its last step
        }
    }

    [Fact]
    public void A_routine_that_restarts_itself_keeps_its_period_without_a_gap()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var b = rt.NewEmptyScene().AddRoot(new SceneObject("lamp")).AddComponent(new Blinker());
        rt.RunFrame(1 / 60f);
        b.Begin();
        // The clock starts at 1 and ends at 145, so the last frame already holds the fourth on,
        // while its off would not come until frame 163.
        for (int i = 0; i < 48 * 3; i++) rt.RunFrame(1 / 60f);   // three periods of 0.8 s
        var ons = b.Events.Where(e => e.what == "on").Select(e => e.frame).ToArray();
        var offs = b.Events.Where(e => e.what == "off").Select(e => e.frame).ToArray();
        Assert.Equal(new long[] { 1, 49, 97, 145 }, ons);   // the copy starts in the frame the old one ends
        Assert.Equal(new long[] { 19, 67, 115 }, offs);
        // The copies that have ended no longer count, so restarting does not pile up routines.
        Assert.Equal(1, rt.Current!.Routines.CountFor(b));
    }

    [Fact]
    public void A_stopped_handle_cannot_stop_a_routine_that_reused_its_slot()
    {
        var (rt, host) = Setup();
        // Ends on its first run, inside StartRoutine, so its handle is already stale when the next
        // routine starts.
        IEnumerator<Wait> Short() { yield break; }
        int ticks = 0;
        IEnumerator<Wait> Long() { while (true) { ticks++; yield return Wait.NextFrame; } }
        var old = host.StartRoutine(Short());
        rt.RunFrame(1 / 60f);                   // the finished one is returned to the pool
        var running = host.StartRoutine(Long());
        // Must have no effect on the routine now running. The tick in the next frame, the second
        // after the one at the start, proves that it goes on.
        old.Stop();
        rt.RunFrame(1 / 60f);
        Assert.False(old.Running);
        Assert.Equal(2, ticks);
        running.Stop();                         // a stop through the handle leaves the scheduler too
        rt.RunFrame(1 / 60f);
        Assert.Equal(2, ticks);
        Assert.Equal(0, rt.Current!.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        var (rt, host) = Setup();
        var errors = new List<string>();
        rt.Log.Written += e => { if (e.Level == LogLevel.Error) errors.Add(e.Text); };
        // Throws on its second run, which falls in the first frame below. The further frame shows
        // that it is not resumed and logs no second error.
        IEnumerator<Wait> Bad() { yield return Wait.NextFrame; throw new InvalidOperationException("broken routine"); }
        host.StartRoutine(Bad());
        rt.RunFrame(1 / 60f);
        rt.RunFrame(1 / 60f);
        Assert.Single(errors);
        Assert.Contains("broken routine", errors[0]);
        // The error text also names the object that the routine's script sits on.
        Assert.Contains("host", errors[0]);
    }

    [Theory]
    // the frame (counted from the start) in which the condition turns true; the frame the routine resumes in
    [InlineData(0, 1)]   // true from the start: not in the frame the wait began, the next one
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    public void Wait_until_resumes_in_the_routine_phase_of_the_first_frame_its_condition_holds(int trueFrom, int resumedAfter)
    {
        var (rt, host) = Setup();
        var resumed = new List<long>();
        long start = rt.Clock.FrameCount;
        bool condition = false;
        int asked = 0;
        IEnumerator<Wait> Body()
        {
            yield return Wait.Until(() => { asked++; return condition; });
            resumed.Add(rt.Clock.FrameCount - start);
        }
        condition = trueFrom == 0;
        host.StartRoutine(Body());
        rt.Clock.TimeScale = 0; // frozen or not: the condition is asked each frame
        for (int f = 1; f <= 12; f++)
        {
            if (f == trueFrom) condition = true;
            rt.RunFrame(1 / 60f);
        }
        Assert.Equal(new long[] { resumedAfter }, resumed);
        Assert.Equal(resumedAfter, asked);
    }

    public enum OtherEnds { RunsToItsEnd, Stopped, AlreadyOver, Fails }

    [Theory]
    [InlineData(OtherEnds.RunsToItsEnd, "b ends@3 a goes on@3")]   // in the same step, right after it
    [InlineData(OtherEnds.Fails, "b ends@3 a goes on@3")]
    [InlineData(OtherEnds.Stopped, "a goes on@3")]                 // stopped in frame 3's frame step: that frame's routine phase
    [InlineData(OtherEnds.AlreadyOver, "b ends@0 a goes on@1")]    // the next frame
    public void A_routine_waiting_for_another_goes_on_once_that_one_is_over(OtherEnds how, string expected)
    {
        var (rt, host) = Setup();
        long start = rt.Clock.FrameCount;
        var journal = new List<string>();
        void Note(string what) => journal.Add($"{what}@{rt.Clock.FrameCount - start}");
        IEnumerator<Wait> B()
        {
            if (how != OtherEnds.AlreadyOver)
                for (int i = 0; i < 3; i++) yield return Wait.NextFrame;
            Note("b ends");
            if (how == OtherEnds.Fails) throw new InvalidOperationException("b broke");
        }
        var b = new RoutineHandle[1];
        IEnumerator<Wait> A()
        {
            b[0] = host.StartRoutine(B());
            yield return b[0]; // a handle is a wait
            Note("a goes on");
            yield return Wait.For(b[0]); // over already: one frame more
            Note("a again");
        }
        var a = host.StartRoutine(A());
        for (int f = 1; f <= 6; f++)
        {
            if (f == 3 && how == OtherEnds.Stopped) b[0].Stop(); // as a frame step of frame 3 would
            rt.RunFrame(1 / 60f);
        }
        Assert.Equal(expected + " a again@" + (int.Parse(expected[^1..]) + 1), string.Join(" ", journal));
        Assert.False(a.Running);
    }
}

/*
 * Checks what one call of Runtime.RunFrame does and in which order: a pending scene load,
 * creation, physics steps, frame steps, then routines. The tests build a runtime with a scene, put
 * recording scripts on its objects, run frames of a chosen length and compare the record with the
 * expected one. Journal entries have the form id.call@frame, so the stamp tells a call made before
 * the frame count advanced from one made after it. Time scale, covers and active states are
 * changed between frames, and the effect is read from the clock, the journal and the counters.
 */
using Xunit;
using Ringway.Engine;

namespace Ringway.Tests.Engine;

public class FrameLoopTests
{
    /// <summary>
    /// The journal comes back empty and connected to nothing. A test hands this one list to its
    /// scripts, so that calls of different scripts stand in a single sequence.
    /// </summary>
    static (Runtime rt, Scene scene, List<string> journal) Setup()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        return (rt, scene, new List<string>());
    }

    sealed class RoutineStarter : Script
    {
        public List<string> Journal = null!;
        public override void OnCreate() => StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            while (true)
            {
                // Written before the yield, so the start leaves one entry and each resumption one
                // more.
                Journal.Add($"routine@{Runtime.Clock.FrameCount}");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void One_frame_runs_physics_steps_then_frame_steps_then_routines()
    {
        var (rt, scene, journal) = Setup();
        var o = scene.AddRoot(new SceneObject("o"));
        o.AddComponent(new FrameProbe { Journal = journal, Id = "a" });
        o.AddComponent(new RoutineStarter { Journal = journal });
        rt.RunFrame(0.02f);
        // creation steps come first, then the physics step, the frame step, and the routine.
        // The routine ran once at its start (in creation) and is not resumed in the frame it began waiting.
        Assert.Equal(new[] { "a.early@0", "a.activate@0", "a.create@1", "routine@1", "a.physics@1", "a.frame@1" }, journal);
        journal.Clear();
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "a.physics@2", "a.frame@2", "routine@2" }, journal);
    }

    /// <summary>
    /// A physics step is 0.02 s of scaled time, and time too short for a step waits for later
    /// frames. One second would hold 50 steps, so the last row reaches the cap.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 0)]   // 60 fps: a frame is shorter than a step
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]       // 2.5 steps' worth: two now, the half is carried
    [InlineData(1f, Runtime.MaxPhysicsStepsPerFrame)] // a stall is capped
    public void Physics_steps_follow_scaled_time_at_a_fixed_rate(float dt, int expectedFirstFrameSteps)
    {
        var (rt, scene, journal) = Setup();
        scene.AddRoot(new SceneObject("o")).AddComponent(new FrameProbe { Journal = journal, Id = "a" });
        rt.RunFrame(dt);
        Assert.Equal(expectedFirstFrameSteps, journal.Count(j => j.Contains("physics")));
    }

    /// <summary>
    /// Six frames make 0.1 s, which is five steps, so 60 frames make 50. This holds only if the
    /// remainder is carried from frame to frame and float rounding does not lose the last step.
    /// </summary>
    [Fact]
    public void Sixty_frames_at_sixty_per_second_give_fifty_physics_steps()
    {
        var (rt, scene, journal) = Setup();
        scene.AddRoot(new SceneObject("o")).AddComponent(new FrameProbe { Journal = journal, Id = "a" });
        for (int i = 0; i < 60; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(50, journal.Count(j => j.Contains("physics")));
        Assert.Equal(60, journal.Count(j => j.Contains("frame")));
    }

    [Fact]
    public void Time_scale_zero_freezes_physics_and_frame_time_but_frames_still_run()
    {
        var (rt, scene, journal) = Setup();
        scene.AddRoot(new SceneObject("o")).AddComponent(new FrameProbe { Journal = journal, Id = "a" });
        // Set before the first frame, so that no physics step can slip in at normal speed. The 30
        // frames still add 30/60 = 0.5 s to the unscaled time.
        rt.Clock.TimeScale = 0;
        for (int i = 0; i < 30; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(0, journal.Count(j => j.Contains("physics")));
        Assert.Equal(30, journal.Count(j => j.Contains("frame")));
        Assert.Equal(0f, rt.Clock.DeltaTime);
        Assert.Equal(0.5, rt.Clock.UnscaledTime, 6);
    }

    /// <summary>
    /// A cover switched by hand. The runtime picks up the new state in the next frame it runs, so a
    /// test sets On between frames.
    /// </summary>
    sealed class Cover : IGameCover
    {
        public bool On;
        public bool CoversGame => On;
    }

    /// <summary>Writes down each frame's frame time, counts its physics steps, and resumes a 0 s wait and a next-frame wait as often as they may.</summary>
    sealed class Watch : Script
    {
        public readonly List<float> Deltas = new();
        public int Steps, ZeroWaits, NextFrames;
        public override void OnCreate()
        {
            StartRoutine(Loop(Wait.Seconds(0), () => ZeroWaits++));
            StartRoutine(Loop(Wait.NextFrame, () => NextFrames++));
        }
        public override void OnFrame() => Deltas.Add(Time.DeltaTime);
        public override void OnPhysicsStep() => Steps++;
        /// <summary>
        /// Counts before it yields: the start in OnCreate already gives 1, and each resumption adds
        /// 1. The tests therefore compare with a count taken earlier, not with zero.
        /// </summary>
        static IEnumerator<Wait> Loop(Wait wait, Action count) { while (true) { count(); yield return wait; } }
    }

    [Fact]
    public void A_cover_holds_the_game_still_and_leaves_the_time_scale_as_the_game_writes_it()
    {
        var (rt, scene, _) = Setup();
        var cover = new Cover();
        rt.AddCover(cover);
        var unscaled = new List<float>();
        rt.AddFrameService(unscaled.Add);
        var w = scene.AddRoot(new SceneObject("o")).AddComponent(new Watch());
        rt.RunFrame(0.02f);
        // The state after one ordinary frame is the baseline. What follows is checked as a
        // difference from it, so the starting counts of the routines do not matter.
        var (physics, zero, next, time) = (w.Steps, w.ZeroWaits, w.NextFrames, rt.Clock.Time);

        // covered, the game writes a new time scale (as a button under the ad does): it reads back as written,
        // and nothing of the game's time moves
        cover.On = true;
        rt.Clock.TimeScale = 0.5f;
        w.Deltas.Clear();
        for (int i = 0; i < 50; i++) rt.RunFrame(0.02f);
        Assert.True(rt.Clock.Covered);
        Assert.Equal(0.5f, rt.Clock.TimeScale);
        Assert.Equal(time, rt.Clock.Time);
        // Fifty entries show that frame steps still run under a cover, and the zeros that they see
        // no time pass.
        Assert.Equal(Enumerable.Repeat(0f, 50), w.Deltas);
        Assert.Equal(physics, w.Steps);
        Assert.Equal(zero, w.ZeroWaits);        // even a 0 s wait is held
        Assert.Equal(next + 50, w.NextFrames);  // next-frame waits go on, as at time scale 0
        Assert.Equal(Enumerable.Repeat(0.02f, 51), unscaled); // the frame services count on real time
        Assert.Equal(1.02, rt.Clock.UnscaledTime, 5);

        // uncovered, the game runs at once at the scale it wrote
        cover.On = false;
        w.Deltas.Clear();
        // Each frame is 0.02 s at scale 0.5, so 0.01 s of game time. Four of them make 0.04 s,
        // which is two physics steps, and the 0 s wait resumes once in each.
        for (int i = 0; i < 4; i++) rt.RunFrame(0.02f);
        Assert.False(rt.Clock.Covered);
        Assert.Equal(Enumerable.Repeat(0.01f, 4), w.Deltas);
        Assert.Equal(physics + 2, w.Steps);
        Assert.Equal(zero + 4, w.ZeroWaits);
        Assert.Equal(time + 0.04, rt.Clock.Time, 6);
    }

    sealed class Thrower : Script
    {
        public int Frames;
        /// <summary>
        /// Counts before throwing, so Frames shows that the script is called again in the frame
        /// after its failure.
        /// </summary>
        public override void OnFrame() { Frames++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_script_is_logged_with_object_component_and_call_point_and_the_frame_goes_on()
    {
        var (rt, scene, journal) = Setup();
        var bad = scene.AddRoot(new SceneObject("Bad")).AddComponent(new Thrower());
        // Joins after the bad object, so its frame step comes after the exception in the same
        // frame. Its two entries prove that the walk was not cut short.
        scene.AddRoot(new SceneObject("Good")).AddComponent(new FrameProbe { Journal = journal, Id = "g" });
        var lines = new List<LogEntry>();
        rt.Log.Written += lines.Add;
        rt.RunFrame(1 / 60f);
        rt.RunFrame(1 / 60f);
        Assert.Equal(2, bad.Frames);
        Assert.Equal(2, journal.Count(j => j.StartsWith("g.frame")));
        // Take(1) keeps just the first error, so Single fails here only when no error was logged
        // at all.
        var err = Assert.Single(lines.Where(l => l.Level == LogLevel.Error).Take(1));
        Assert.Contains("Bad", err.Text);
        Assert.Contains("Thrower", err.Text);
        Assert.Contains("frame step", err.Text);
        Assert.Contains("boom", err.Text);
        // The text must end with the method, the bare file name and a line number. A folder in
        // front of the file name would break the match, and the line number needs debug symbols.
        Assert.Matches(@" at \S+Thrower\.OnFrame\(\) in FrameLoopTests\.cs:line \d+$", err.Text); // no folder of this machine
    }

    [Fact]
    public void Early_creation_runs_for_every_script_of_a_new_scene_before_any_creation()
    {
        var journal = new List<string>();
        var rt = new Runtime(new CodeScenes(s =>
        {
            // The objects get their components before they join the scene, so no call point can
            // run until the builder has added them.
            var a = new SceneObject("a");
            a.AddComponent(new Probe { Journal = journal, Id = "a" });
            var b = new SceneObject("b");
            b.AddComponent(new Probe { Journal = journal, Id = "b" });
            var hidden = new SceneObject("hidden");
            // Inactive when the scene starts, so its script leaves no entry, not even for early
            // creation.
            hidden.SetActive(false);
            hidden.AddComponent(new Probe { Journal = journal, Id = "h" });
            s.AddRoot(a); s.AddRoot(b); s.AddRoot(hidden);
        }), ProgressStore.InMemory());
        rt.LoadSceneNow(0);
        rt.RunFrame(1 / 60f);
        Assert.Equal(new[] { "a.early@0", "b.early@0", "a.activate@0", "b.activate@0", "a.create@1", "b.create@1" }, journal);
    }

    [Fact]
    public void Creation_runs_once_and_activation_each_time_the_script_goes_live()
    {
        var (rt, scene, journal) = Setup();
        var parent = scene.AddRoot(new SceneObject("p"));
        var child = parent.Add(new SceneObject("c"));
        var probe = child.AddComponent(new Probe { Journal = journal, Id = "c" });
        rt.RunFrame(1 / 60f);
        parent.SetActive(false);   // child leaves the hierarchy with its parent
        parent.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = true;
        rt.RunFrame(1 / 60f);
        // Both switches, the parent's active state and the script's own Enabled, give the same
        // pair of calls. They carry stamp 1 because they run at once between the frames, and the
        // second frame adds no further creation.
        Assert.Equal(new[] { "c.early@0", "c.activate@0", "c.create@1", "c.deactivate@1", "c.activate@1", "c.deactivate@1", "c.activate@1" }, journal);
    }

    [Fact]
    public void A_script_first_enabled_later_gets_its_creation_then()
    {
        var (rt, scene, journal) = Setup();
        var o = new SceneObject("o");
        var p = o.AddComponent(new Probe { Journal = journal, Id = "o" });
        // Disabled before it joins. Early creation still runs on joining, since it depends on the
        // object being active, while activation and creation wait for the script to be enabled.
        p.Enabled = false;
        scene.AddRoot(o);
        rt.RunFrame(1 / 60f);
        rt.RunFrame(1 / 60f);
        p.Enabled = true;
        rt.RunFrame(1 / 60f);
        Assert.Equal(new[] { "o.early@0", "o.activate@2", "o.create@3" }, journal);
    }

    /// <summary>
    /// Counts creations across scenes. Being static it also outlives a test, so the test that reads
    /// it sets it to zero first.
    /// </summary>
    static int staticSurvivor;

    sealed class Counter : Script
    {
        public override void OnCreate()
        {
            staticSurvivor++;
            StartRoutine(Forever());
        }
        /// <summary>
        /// Never ends by itself, so a routine count that falls to zero can only come from the scene
        /// being discarded.
        /// </summary>
        static IEnumerator<Wait> Forever() { while (true) yield return Wait.NextFrame; }
    }

    [Fact]
    public void A_scene_load_asked_for_in_a_frame_takes_effect_before_the_next_and_discards_objects_and_routines()
    {
        staticSurvivor = 0;
        var rt = new Runtime(new CodeScenes(
            s => s.AddRoot(new SceneObject("menu")).AddComponent(new Counter()),
            s => s.AddRoot(new SceneObject("game")).AddComponent(new Counter())), ProgressStore.InMemory());
        rt.LoadSceneNow(0);
        rt.RunFrame(1 / 60f);
        // Keeps hold of the old scene, so that its routines can still be counted after the runtime
        // has moved on.
        var first = rt.Current!;
        Assert.Equal(1, first.Routines.Count);
        rt.LoadScene(1);
        Assert.Same(first, rt.Current); // not yet
        // This one call swaps the scene and also runs the creation of the new one, which is why
        // its routine is already counted and staticSurvivor stands at 2.
        rt.RunFrame(1 / 60f);
        Assert.Equal(1, rt.SceneIndex);
        Assert.Null(rt.Current!.Find("menu"));
        Assert.NotNull(rt.Current.Find("game"));
        Assert.Equal(0, first.Routines.Count);
        Assert.Equal(1, rt.Current.Routines.Count);
        Assert.Equal(2, staticSurvivor); // statics outlive the load
    }
}

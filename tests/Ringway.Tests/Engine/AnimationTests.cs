/*
 * Runs keyframed animation through the real frame loop and checks the poses that come out. Small
 * helpers build a runtime with an empty scene, put an object with clips in it and step a fixed
 * frame length, so each expected value can be worked out from the number of frames run. The first
 * tests sample bare tracks with no scene. The later ones start clips through Animation or through
 * Animator parameters, run frames, then read the object's pose, the playing state and the scene's
 * count of animating components. The last ones load clips from JSON content. No state is shared
 * between tests, as each builds its own runtime.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Tests.Scenes;
using Xunit;

namespace Ringway.Tests.Engine;

public class AnimationTests
{
    /// <summary>
    /// A quarter second is exact in binary, so frame times add up without rounding: four frames
    /// land exactly on the end of a 1 s clip, and Slide moves 2.5 in each.
    /// </summary>
    const float Frame = 0.25f;

    /// <summary>
    /// Returns the runtime together with the scene because a pose only moves when that runtime runs
    /// a frame. Progress is kept in memory, so a test leaves nothing on disk.
    /// </summary>
    static (Runtime rt, Scene scene) NewScene()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        return (rt, rt.NewEmptyScene());
    }

    /// <summary>x of the object's own position from 0 to 10 over a clip of 1 s.</summary>
    static AnimationClip Slide(string name = "slide", bool loop = false) =>
        new(name, 1, loop, AnimationTrack.Position("", (0, Vector3.Zero), (1, new Vector3(10, 0, 0))));

    /// <summary>
    /// The first clip becomes the default that Play() starts without a name, and the rest can be
    /// reached by name. At least one clip must be given, since clips[0] throws on an empty list.
    /// playAutomatically is left unset, so the tests call Play themselves.
    /// </summary>
    static (Runtime rt, Scene scene, SceneObject obj, Animation anim) WithAnimation(params AnimationClip[] clips)
    {
        var (rt, scene) = NewScene();
        var obj = scene.AddRoot(new SceneObject("Mover"));
        var anim = obj.AddComponent(new Animation { clip = clips[0], clips = clips[1..] });
        return (rt, scene, obj, anim);
    }

    /// <summary>
    /// Steps whole frames one at a time rather than one long step, so scripts and clip ends inside
    /// the span are met as in play.
    /// </summary>
    static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.RunFrame(Frame);
    }

    /// <summary>
    /// A turn by angle a about X has X = sin(a/2) and W = cos(a/2), so twice the arctangent gives a
    /// back with its sign: for 90 degrees both are 0.7071, atan2 gives 45, doubled 90. It holds
    /// only while Y and Z are 0. The negated quaternion, though the same rotation, would read as
    /// -270.
    /// </summary>
    static float AngleAboutX(Quaternion q) => 2 * MathF.Atan2(q.X, q.W) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(-1f, 2f)]   // before the first key: the first value
    [InlineData(0.5f, 2f)]  // at a key
    [InlineData(1f, 4f)]    // halfway between keys 0.5 and 1.5
    [InlineData(1.25f, 5f)]
    [InlineData(1.5f, 6f)]
    [InlineData(2.5f, 0f)]  // between 1.5 and 3.5, falling
    [InlineData(9f, -6f)]   // after the last key: the last value
    public void Tracks_hold_their_ends_and_blend_linearly_between_keys(float time, float expected)
    {
        // The same times and values go into a vector track and a single-number track, so one
        // expectation covers both. At 1.25 the sample is three quarters of the way from 2 to 6,
        // which is 5.
        var position = AnimationTrack.Position("", (0.5f, new Vector3(2, 0, 0)), (1.5f, new Vector3(6, 0, 0)), (3.5f, new Vector3(-6, 0, 0)));
        // Sample returns the alpha in X. The keys lie outside 0 to 1 on purpose: 6 and -6 must
        // come back as they are, so sampling itself does not clamp.
        var alpha = AnimationTrack.Alpha("", (0.5f, 2f), (1.5f, 6f), (3.5f, -6f));
        Assert.Equal(expected, position.Sample(time).X, 4);
        Assert.Equal(expected, alpha.Sample(time).X, 4);
    }

    /// <summary>
    /// The 0.75 row is the one that tells slerp from a normalised linear blend, which would give
    /// about 68.4 degrees there instead of 67.5. At the halfway rows both give the same angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(0.75f, 67.5f)]
    [InlineData(1f, 90f)]
    [InlineData(1.5f, 30f)]
    [InlineData(2f, -30f)] // from 90 to -30 the short way, through 0
    public void Rotations_turn_by_slerp_at_an_even_rate_between_keys(float time, float degrees)
    {
        // Keys are written as Euler degrees but sampled as a quaternion. From 90 to -30 is a turn
        // of 120 degrees, so half a second after the second key it has gone 60 and stands at 30.
        var t = AnimationTrack.Rotation("", (0, Vector3.Zero), (1, new Vector3(90, 0, 0)), (2, new Vector3(-30, 0, 0)));
        var v = t.Sample(time);
        var q = new Quaternion(v.X, v.Y, v.Z, v.W);
        // The angle below comes from a ratio and would look right even for a quaternion that is
        // not of unit length, so the length needs its own check.
        Assert.Equal(1, q.Length(), 4);
        Assert.Equal(degrees, AngleAboutX(q), 2);
        Assert.Equal(0, v.Y, 5);
        Assert.Equal(0, v.Z, 5);
    }

    /// <summary>
    /// The fourth frame brings the time to 1, exactly the clip's length. A clip that does not loop
    /// holds its last value, 10, and stops playing in that same frame; a looping one wraps to time
    /// 0 and shows 0, so 10 is not seen in its row.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2.5f, 5f, 7.5f, 10f, 10f, 10f }, new[] { true, true, true, false, false, false })]
    [InlineData(true, new[] { 2.5f, 5f, 7.5f, 0f, 2.5f, 5f }, new[] { true, true, true, true, true, true })]
    public void A_clip_advances_by_frame_time_and_ends_or_starts_over(bool loop, float[] xs, bool[] playing)
    {
        var (rt, scene, obj, anim) = WithAnimation(Slide(loop: loop));
        // Adding the component does not start its default clip.
        Assert.False(anim.IsPlaying);
        Assert.True(anim.Play());
        // the first pose shows at once
        Assert.Equal(0, obj.LocalPosition.X);
        Assert.True(anim.IsPlaying);
        for (int i = 0; i < xs.Length; i++)
        {
            rt.RunFrame(Frame);
            Assert.Equal(xs[i], obj.LocalPosition.X, 4);
            Assert.Equal(playing[i], anim.IsPlaying);
            Assert.Equal(playing[i], anim.IsPlayingClip("slide"));
        }
        // an ended clip is off the scene's list; a looping one stays on it
        Assert.Equal(loop ? 1 : 0, scene.AnimatingCount);
    }

    [Fact]
    public void Play_names_clips_restarts_a_playing_one_and_stop_leaves_the_pose()
    {
        // Scales from 1 to 5 over 2 s, so one frame of 0.25 s is an eighth of the way: 1 + 4 / 8 =
        // 1.5. It animates no position, which lets the test see what happens to the value Slide
        // left behind.
        var grow = new AnimationClip("grow", 2, false, AnimationTrack.Scale("", (0, Vector3.One), (2, new Vector3(5))));
        var (rt, scene, obj, anim) = WithAnimation(Slide(), grow);
        // An unknown name is reported by the return value and starts nothing.
        Assert.False(anim.Play("nope"));
        Assert.False(anim.IsPlaying);

        Assert.True(anim.Play("slide"));
        Frames(rt, 2);
        Assert.Equal(5, obj.LocalPosition.X, 4);
        // Playing the clip that is already running rewinds it and writes the first pose during the
        // call, so x is back at 0 before another frame runs.
        Assert.True(anim.Play("slide"));
        Assert.Equal(0, obj.LocalPosition.X, 4);
        rt.RunFrame(Frame);
        Assert.Equal(2.5f, obj.LocalPosition.X, 4);

        // another clip takes over: what it does not animate keeps the last value written
        Assert.True(anim.Play("grow"));
        Assert.True(anim.IsPlayingClip("grow"));
        Assert.False(anim.IsPlayingClip("slide"));
        rt.RunFrame(Frame);
        Assert.Equal(new Vector3(1.5f), obj.LocalScale);
        Assert.Equal(2.5f, obj.LocalPosition.X, 4);

        // Stop takes the component off the scene's list but does not put the object back: the
        // scale stays at 1.5 through the frames that follow.
        anim.Stop();
        Assert.False(anim.IsPlaying);
        Assert.Equal(0, scene.AnimatingCount);
        Frames(rt, 3);
        Assert.Equal(new Vector3(1.5f), obj.LocalScale);
    }

    [Fact]
    public void A_clip_stands_still_at_time_scale_0_and_while_its_object_is_hidden()
    {
        var (rt, scene, obj, anim) = WithAnimation(Slide());
        anim.Play();
        rt.RunFrame(Frame);
        // With the time scale at 0 frames still run but clip time does not grow, and the clip
        // still counts as playing.
        rt.Clock.TimeScale = 0;
        Frames(rt, 10);
        Assert.Equal(2.5f, obj.LocalPosition.X, 4);
        Assert.True(anim.IsPlaying);

        rt.Clock.TimeScale = 1;
        obj.SetActive(false);
        // Hiding takes the component off the scene's list while IsPlaying stays true. So the count
        // tells what is being advanced, not what has been started.
        Assert.Equal(0, scene.AnimatingCount);
        Frames(rt, 10);
        Assert.Equal(2.5f, obj.LocalPosition.X, 4);
        Assert.True(anim.IsPlaying);

        // Showing the object resumes the clip at the 0.25 s it had reached: one more frame gives
        // 5. A restart would give 2.5.
        obj.SetActive(true);
        rt.RunFrame(Frame);
        Assert.Equal(5f, obj.LocalPosition.X, 4);
    }

    [Fact]
    public void Play_automatically_starts_the_default_clip_when_the_component_goes_live()
    {
        var (rt, scene) = NewScene();
        var obj = new SceneObject("Mover");
        // The object is hidden before the component is added and before it enters the scene, so
        // neither of those steps can start the clip; only the later SetActive(true) does.
        obj.SetActive(false);
        var anim = obj.AddComponent(new Animation { clip = Slide(), playAutomatically = true });
        scene.AddRoot(obj);
        Assert.False(anim.IsPlaying);
        obj.SetActive(true);
        Assert.True(anim.IsPlayingClip("slide"));
        rt.RunFrame(Frame);
        Assert.Equal(2.5f, obj.LocalPosition.X, 4);
    }

    /// <summary>
    /// Starts the clip from inside a frame's script step, which a call between two RunFrame calls
    /// cannot imitate. The test needs it to check the order of scripts and animation within one
    /// frame.
    /// </summary>
    sealed class PlaysOnFrame : Script
    {
        public Animation anim = null!;
        public long onFrame;
        public override void OnFrame()
        {
            if (Time.FrameCount == onFrame) anim.Play();
        }
    }

    [Fact]
    public void A_clip_played_in_a_frame_step_shows_its_first_pose_that_frame_and_moves_from_the_next()
    {
        var (rt, _, obj, anim) = WithAnimation(Slide());
        obj.AddComponent(new PlaysOnFrame { anim = anim, onFrame = 3 });
        Frames(rt, 2);
        // Moves the object off the clip's first pose, so that the 0 read after the next frame must
        // have been written by Play and is not simply the starting position.
        obj.LocalPosition = new Vector3(7, 0, 0);
        rt.RunFrame(Frame);
        Assert.True(anim.IsPlaying);
        // Were the clip also advanced in the frame that started it, x would already be 2.5 here.
        Assert.Equal(0, obj.LocalPosition.X);
        rt.RunFrame(Frame);
        Assert.Equal(2.5f, obj.LocalPosition.X, 4);
    }

    [Fact]
    public void A_clip_moves_children_by_path_and_their_descendants_follow_in_the_world()
    {
        var (rt, scene) = NewScene();
        var rig = scene.AddRoot(new SceneObject("Rig"));
        var body = rig.Add(new SceneObject("Body"));
        var arm = body.Add(new SceneObject("ArmL") { LocalPosition = new Vector3(0.3f, 0, 0) });
        var hand = arm.Add(new SceneObject("Hand") { LocalPosition = new Vector3(0, -0.6f, 0) });
        // Paths are followed from the object that holds the Animation, one child name per step.
        // The hand has no track of its own, so any change in it must come from its parents.
        var swing = new AnimationClip("swing", 1, false,
            AnimationTrack.Rotation("Body/ArmL", (0, Vector3.Zero), (1, new Vector3(90, 0, 0))),
            AnimationTrack.Scale("Body", (0, Vector3.One), (1, new Vector3(2))));
        var anim = rig.AddComponent(new Animation { clip = swing });
        // Taken before the clip starts, to show later that the hand's version changes when only
        // objects above it are animated.
        int handVersion = hand.PoseVersion;

        anim.Play();
        Frames(rt, 4);
        Assert.Equal(90, AngleAboutX(arm.LocalRotation), 2);
        Assert.Equal(new Vector3(2), body.LocalScale);
        // the arm's own position is the rig's, untouched; the hand swung forward (-Z) with it, drawn anew
        Assert.Equal(new Vector3(0.3f, 0, 0), arm.LocalPosition);
        // Worked from the hand up: (0, -0.6, 0) turned 90 degrees about X is (0, 0, -0.6), the
        // arm's offset makes it (0.3, 0, -0.6), and the body's scale of 2 gives (0.6, 0, -1.2).
        Assert.Equal(new Vector3(0.6f, 0, -1.2f), hand.Position, new Vector3Comparer(1e-4f));
        Assert.NotEqual(handVersion, hand.PoseVersion);
    }

    [Fact]
    public void Widget_tracks_move_the_rect_and_fade_the_label_and_image()
    {
        var (rt, scene) = NewScene();
        var w = scene.AddRoot(new SceneObject("Pop"));
        var rect = w.AddComponent(new UiRect());
        var label = w.AddComponent(new TextLabel { color = new Color(10, 200, 30) });
        var image = w.AddComponent(new Image { color = new Color(250, 190, 40, 128) });
        // The path "." means the object itself, as the empty path does. One alpha track drives
        // both the label and the image on that object.
        var clip = new AnimationClip("pop", 1, false,
            AnimationTrack.UiPosition("", (0, new Vector2(0, 0)), (1, new Vector2(20, -40))),
            AnimationTrack.Alpha(".", (0, 1f), (1, 0f)));
        w.AddComponent(new Animation { clip = clip }).Play();
        Frames(rt, 2);
        Assert.Equal(new Vector2(10, -20), rect.position);
        Assert.Equal(new Color(10, 200, 30, 128), label.color);
        // The track sets the alpha rather than multiplying it: the image began at 128 and at half
        // fade is 128 again, where a product would give 64. Red, green and blue are left alone.
        Assert.Equal(new Color(250, 190, 40, 128), image.color);
        Frames(rt, 2);
        Assert.Equal(0, label.color.A);
        Assert.Equal(0, image.color.A);
    }

    [Fact]
    public void A_track_whose_object_is_missing_is_logged_once_and_the_rest_plays()
    {
        var (rt, scene) = NewScene();
        var rig = scene.AddRoot(new SceneObject("Passenger"));
        var legL = rig.Add(new SceneObject("LegL"));
        // Two of the three tracks cannot be bound: there is no ArmL, and LegL has neither a label
        // nor an image. The leg's rotation must still play.
        var clip = new AnimationClip("walk", 1, true,
            AnimationTrack.Rotation("ArmL", (0, new Vector3(30, 0, 0))),
            AnimationTrack.Rotation("LegL", (0, Vector3.Zero), (1, new Vector3(40, 0, 0))),
            AnimationTrack.Alpha("LegL", (0, 1f)));
        var anim = rig.AddComponent(new Animation { clip = clip });
        anim.Play();
        Frames(rt, 1);
        // The second Play would log both problems again if they were reported on every start; the
        // check below allows two lines in all. It also rewinds the clip, so the two frames after
        // it end at 0.5 s and half of 40 degrees.
        anim.Play();
        Frames(rt, 2);

        var lines = Enumerable.Range(0, rt.Log.RecentCount).Select(rt.Log.Recent).ToList();
        Assert.Equal(new[]
        {
            new LogEntry(LogLevel.Error, "Passenger: Animation clip \"walk\": no object \"ArmL\" below it for its rotation track; the track is left out"),
            new LogEntry(LogLevel.Error, "Passenger: Animation clip \"walk\": \"LegL\" has no TextLabel or Image for its alpha track; the track is left out"),
        }, lines);
        Assert.Equal(20, AngleAboutX(legL.LocalRotation), 2);
    }

    [Fact]
    public void An_animator_plays_its_state_clip_and_switches_at_once_when_a_parameter_changes()
    {
        var (rt, scene) = NewScene();
        var rig = new SceneObject("Passenger");
        var arm = rig.Add(new SceneObject("ArmL"));
        var head = rig.Add(new SceneObject("Head"));
        var idle = new AnimationClip("idle", 2, true,
            AnimationTrack.Rotation("ArmL", (0, Vector3.Zero), (2, new Vector3(8, 0, 0))),
            AnimationTrack.Rotation("Head", (0, Vector3.Zero), (2, new Vector3(16, 0, 0))));
        var walk = new AnimationClip("walk", 1, true,
            AnimationTrack.Rotation("ArmL", (0, new Vector3(30, 0, 0)), (0.5f, new Vector3(-30, 0, 0)), (1, new Vector3(30, 0, 0))));
        var run = new AnimationClip("run", 1, true, AnimationTrack.Rotation("ArmL", (0, new Vector3(60, 0, 0))));
        // Parameters and clips pair up by position: iswalk plays walk and isrun plays run. The
        // default clip plays while no parameter is true.
        var animator = rig.AddComponent(new Animator { defaultClip = idle, parameters = ["iswalk", "isrun"], clips = [walk, run] });
        scene.AddRoot(rig);

        // The animator starts its default clip by itself once the rig is in the scene, with no
        // Play call.
        Assert.Same(idle, animator.PlayingClip);
        Assert.Equal(1, scene.AnimatingCount);
        Frames(rt, 2);
        // Half a second into the 2 s idle clip is a quarter of the way: 2 of 8 degrees for the arm
        // and 4 of 16 for the head.
        Assert.Equal(2, AngleAboutX(arm.LocalRotation), 2);
        Assert.Equal(4, AngleAboutX(head.LocalRotation), 2);

        animator.SetBool("iswalk", true);
        Assert.True(animator.GetBool("iswalk"));
        Assert.Same(walk, animator.PlayingClip);
        // walk's first pose at once; the head, which walk does not move, keeps idle's last pose
        Assert.Equal(30, AngleAboutX(arm.LocalRotation), 2);
        rt.RunFrame(Frame);
        Assert.Equal(0, AngleAboutX(arm.LocalRotation), 2);
        Assert.Equal(4, AngleAboutX(head.LocalRotation), 2);

        // setting what is set already does not restart the clip
        animator.SetBool("iswalk", true);
        rt.RunFrame(Frame);
        // Walk is now at 0.5 s, its -30 key. Had the repeated SetBool restarted it, this frame
        // would have shown 0 again.
        Assert.Equal(-30, AngleAboutX(arm.LocalRotation), 2);

        // the first true parameter wins
        animator.SetBool("isrun", true);
        // Both parameters are true here, and iswalk comes earlier in the list, so setting isrun
        // changes nothing until iswalk is cleared.
        Assert.Same(walk, animator.PlayingClip);
        animator.SetBool("iswalk", false);
        Assert.Same(run, animator.PlayingClip);
        animator.SetBool("isrun", false);
        Assert.Same(idle, animator.PlayingClip);
        // Idle starts over when it comes back, at 0 degrees, and does not go on from the 2 degrees
        // where it was left.
        Assert.Equal(0, AngleAboutX(arm.LocalRotation), 2);
        Assert.Equal(1, scene.AnimatingCount);

        // Parameter names are case-sensitive. Setting an unknown one leaves the state as it was,
        // and the two calls with the read after them log a single warning.
        animator.SetBool("isWalk", true);
        animator.SetBool("isWalk", false);
        Assert.False(animator.GetBool("isWalk"));
        Assert.Same(idle, animator.PlayingClip);
        var warning = Assert.Single(Enumerable.Range(0, rt.Log.RecentCount).Select(rt.Log.Recent));
        Assert.Equal(new LogEntry(LogLevel.Warning, "Passenger: Animator has no parameter \"isWalk\" (its parameters: iswalk, isrun)"), warning);
    }

    [Fact]
    public void An_animator_set_while_hidden_starts_in_its_state_when_shown()
    {
        var (_, scene) = NewScene();
        var rig = scene.AddRoot(new SceneObject("Passenger"));
        var idle = new AnimationClip("idle", 1, true, AnimationTrack.Scale("", (0, Vector3.One)));
        var walk = new AnimationClip("walk", 1, true, AnimationTrack.Scale("", (0, new Vector3(2))));
        var animator = rig.AddComponent(new Animator { defaultClip = idle, parameters = ["iswalk"], clips = [walk] });
        rig.SetActive(false);
        Assert.Equal(0, scene.AnimatingCount);
        // While hidden the animator only remembers the parameter: no pose is written, so the scale
        // is still 1. When shown it goes straight to walk, and its first pose is there before any
        // frame runs.
        animator.SetBool("iswalk", true);
        Assert.Equal(Vector3.One, rig.LocalScale);
        rig.SetActive(true);
        Assert.Same(walk, animator.PlayingClip);
        Assert.Equal(new Vector3(2), rig.LocalScale);
        Assert.Equal(1, scene.AnimatingCount);
    }

    [Fact]
    public void Clip_files_load_and_scene_fields_name_them()
    {
        // The wave file also covers what the reader accepts: a comment, trailing commas, a track
        // without a path, "." as a path, and a single number as a scale key, which stands for all
        // three axes.
        using var content = new TempContent()
            .Clip("wave", """
                // a wave of the arm
                {
                  "length": 2, "loop": true,
                  "tracks": [
                    { "path": "Arm", "property": "rotation", "keys": [[0, [0, 0, 0]], [2, [0, 90, 0]]] },
                    { "path": ".", "property": "scale", "keys": [[0, 1], [1, [1, 2, 3]]] },
                    { "property": "position", "keys": [[0.5, [1, 2, 3]]] },
                  ]
                }
                """)
            .Clip("spin", """{ "length": 0.5, "tracks": [] }""")
            .Scene("""
                [{ "name": "Rig", "children": [{ "name": "Arm" }],
                   "components": { "Animation": { "clip": "wave", "clips": ["spin"], "playAutomatically": true },
                                   "Animator": { "defaultClip": "spin", "parameters": ["on"], "clips": ["wave"] } } }]
                """);
        var (rt, scene) = content.Start();
        var rig = scene.FindPath("Rig")!;
        var anim = rig.GetComponent<Animation>()!;
        var wave = anim.clip!;
        Assert.Equal(("wave", 2f, true, 3), (wave.Name, wave.Length, wave.Loop, wave.Tracks.Count));
        Assert.Equal(("spin", 0.5f, false), (anim.clips[0]!.Name, anim.clips[0]!.Length, anim.clips[0]!.Loop));
        Assert.Equal(new[] { ("Arm", AnimatedProperty.Rotation), ("", AnimatedProperty.Scale), ("", AnimatedProperty.Position) },
            wave.Tracks.Select(t => (t.Path, t.Property)));
        var animator = rig.GetComponent<Animator>()!;
        // Both components name the same clip files and get the same clip objects, so a change to a
        // loaded clip would reach each component that uses it.
        Assert.Same(anim.clips[0], animator.defaultClip);
        Assert.Same(wave, animator.clips[0]);

        Assert.True(anim.IsPlayingClip("wave"));
        // Two frames reach 0.5 s: a quarter of 90 degrees is 22.5, the scale is halfway from (1,
        // 1, 1) to (1, 2, 3), and the one position key holds. The animator's default clip, spin,
        // has no tracks and so cannot disturb these poses.
        Frames(rt, 2);
        var arm = rig.FindChild("Arm")!;
        Assert.Equal(new Vector3(0, 22.5f, 0), arm.LocalEulerAngles, new Vector3Comparer(0.01f));
        Assert.Equal(new Vector3(1, 1.5f, 2), rig.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), rig.LocalPosition);
    }
}

/// <summary>
/// Checks that a last key written with the same number as the clip's length is accepted. A length
/// rounded to single precision can fall just below the number in the file, so comparing it with an
/// unrounded key time would put the key past the end. 1.5 is exact in binary and shows the case
/// without rounding.
/// </summary>
public class ClipLengthTests
{
    [Theory]
    [InlineData("2.8")]   // single precision keeps these a little short of the number written
    [InlineData("0.7")]
    [InlineData("1.5")]
    public void A_key_at_the_very_end_of_a_clip_loads_whatever_the_length(string length)
    {
        using var content = new TempContent()
            .Clip("fade", $$"""{ "length": {{length}}, "tracks": [{ "property": "alpha", "keys": [[0, 1], [{{length}}, 0]] }] }""")
            .Scene("""[{ "name": "Toast", "components": { "Animation": { "clip": "fade" } } }]""");
        var (_, scene) = content.Start();
        var clip = scene.FindPath("Toast")!.GetComponent<Animation>()!.clip!;
        // Parsed with the invariant culture so that the decimal point is read the same on a
        // machine whose locale uses a comma.
        Assert.Equal(float.Parse(length, System.Globalization.CultureInfo.InvariantCulture), clip.Length);
    }
}

/// <summary>
/// Compares by distance between the two points, so the tolerance limits the error of the whole
/// vector and not of each axis. A distance equal to the tolerance still counts as equal.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must have equal hashes, and nearby values would hash
    /// differently, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/*
 * Runs a populated runtime frame by frame and asserts that, once warm, its frames allocate zero
 * bytes. Small scripts nested in the class supply the load: object movement, routines that switch
 * objects on and off, look-ups, animator switching and clip replays. Both tests follow one path:
 * build a scene, run 120 warm-up frames, then let SteadyAllocation.Measure run windows of 600
 * frames. The assertion looks only at the second window, and the first window's figure appears in
 * the failure message.
 */
using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

public class SteadyFrameTests
{
    sealed class Spinner : Script
    {
        /// <summary>
        /// Scaled by the frame time, so the turn is 20 per second: about 0.33 in a frame of 1/60 s.
        /// </summary>
        public override void OnFrame() => Owner.RotateLocal(new Vector3(0, 0, 20 * Time.DeltaTime));
        public override void OnPhysicsStep() => Owner.LocalPosition += new Vector3(0, 0, 0.01f);
    }

    sealed class Blinker : Script
    {
        /// <summary>
        /// Must be set before the routine runs, because Blink uses it at once without a null check.
        /// </summary>
        public SceneObject lamp = null!;
        public override void OnCreate() => StartRoutine(Blink());
        // Loops rather than restarting itself: a fresh copy is a new iterator object, which is
        // the script's allocation, not the engine's.
        IEnumerator<Wait> Blink()
        {
            // One cycle lasts 0.3 + 0.5 = 0.8 s, so a window of 600 frames (10 s) holds about
            // twelve on and off switches.
            while (true)
            {
                lamp.SetActive(true);
                yield return Wait.Seconds(0.3f);
                lamp.SetActive(false);
                yield return Wait.Seconds(0.5f);
            }
        }
    }

    /// <summary>Looks objects up by name, path and tag every frame, as the walkers and cameras do.</summary>
    sealed class Seeker : Script
    {
        public SceneObject? found;
        public override void OnFrame()
        {
            found = Find("lamp");
            // A look-up that returns null leaves the earlier result in place, so found ends as the
            // last hit of the three.
            found = Find("spin49/lamp") ?? found;
            found = FindWithTag("Player") ?? found;
        }
    }

    [Fact]
    public void A_running_frame_allocates_nothing_with_frame_steps_routines_activation_and_look_ups()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        for (int i = 0; i < 50; i++)
        {
            // Fifty objects share the child name "lamp", so the plain name is ambiguous while
            // "spin49/lamp" names the last one built.
            var o = scene.AddRoot(new SceneObject("spin" + i));
            o.AddComponent(new Spinner());
            var lamp = o.Add(new SceneObject("lamp"));
            o.AddComponent(new Blinker { lamp = lamp });
            o.AddComponent(new Seeker());
        }
        // Gives the tag look-up in Seeker an object to find.
        scene.AddRoot(new SceneObject("bus") { Tag = "Player" });
        // Two seconds of warm-up cover two full blink cycles, so first-use costs on those paths
        // fall outside the measurement.
        for (int i = 0; i < 120; i++) rt.RunFrame(1 / 60f);
        var (first, steady) = SteadyAllocation.Measure(() => { for (int i = 0; i < 600; i++) rt.RunFrame(1 / 60f); });
        Assert.True(steady == 0, $"running frames allocate: {first} B in 600, then {steady} B in the next 600");
    }

    /// <summary>Walks and stops every second, and replays a once-clip each time it has ended, as walkers and the payment do.</summary>
    sealed class Pacer : Script
    {
        public Animator animator = null!;
        public Animation payment = null!;
        public override void OnFrame()
        {
            // Toggles on frame counts divisible by 60, which is once a second at 1/60 s and ten
            // times in a window of 600 frames.
            if (Time.FrameCount % 60 == 0) animator.SetBool("iswalk", !animator.GetBool("iswalk"));
            // The clip lasts 0.5 s and does not loop, so it is started again roughly every 30
            // frames.
            if (!payment.IsPlaying) payment.Play();
        }
    }

    [Fact]
    public void A_running_frame_allocates_nothing_with_animators_switching_and_clips_replaying()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        // Idle moves only ArmL while walk also moves LegL, so switching between them changes the
        // set of animated objects.
        var idle = new AnimationClip("idle", 2, true, AnimationTrack.Rotation("ArmL", (0, Vector3.Zero), (1, new Vector3(4, 0, 0)), (2, Vector3.Zero)));
        var walk = new AnimationClip("walk", 1, true,
            AnimationTrack.Rotation("ArmL", (0, new Vector3(30, 0, 0)), (0.5f, new Vector3(-30, 0, 0)), (1, new Vector3(30, 0, 0))),
            AnimationTrack.Rotation("LegL", (0, new Vector3(-30, 0, 0)), (0.5f, new Vector3(30, 0, 0)), (1, new Vector3(-30, 0, 0))));
        // Three kinds of track act on the same child, which is why Amount is given both a UiRect
        // and a TextLabel below.
        var pay = new AnimationClip("pay", 0.5f, false,
            AnimationTrack.Scale("Amount", (0, Vector3.Zero), (0.2f, Vector3.One), (0.5f, Vector3.Zero)),
            AnimationTrack.UiPosition("Amount", (0, Vector2.Zero), (0.5f, new Vector2(0, -40))),
            AnimationTrack.Alpha("Amount", (0, 1f), (0.5f, 0f)));
        for (int i = 0; i < 30; i++)
        {
            var rig = scene.AddRoot(new SceneObject("passenger" + i));
            // Hand has no track of its own; it sits beneath an animated parent.
            rig.Add(new SceneObject("ArmL")).Add(new SceneObject("Hand"));
            rig.Add(new SceneObject("LegL"));
            var animator = rig.AddComponent(new Animator { defaultClip = idle, parameters = ["iswalk"], clips = [walk] });
            var dollar = scene.AddRoot(new SceneObject("dollar" + i));
            var amount = dollar.Add(new SceneObject("Amount"));
            amount.AddComponent(new UiRect());
            amount.AddComponent(new TextLabel());
            var payment = dollar.AddComponent(new Animation { clip = pay });
            rig.AddComponent(new Pacer { animator = animator, payment = payment });
        }
        for (int i = 0; i < 120; i++) rt.RunFrame(1 / 60f);
        var (first, steady) = SteadyAllocation.Measure(() => { for (int i = 0; i < 600; i++) rt.RunFrame(1 / 60f); });
        Assert.True(steady == 0, $"running frames allocate: {first} B in 600, then {steady} B in the next 600");
    }
}

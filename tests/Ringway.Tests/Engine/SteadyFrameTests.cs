using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

public class SteadyFrameTests
{
    sealed class Spinner : Script
    {
        public override void OnFrame() => Owner.RotateLocal(new Vector3(0, 0, 20 * Time.DeltaTime));
        public override void OnPhysicsStep() => Owner.LocalPosition += new Vector3(0, 0, 0.01f);
    }

    sealed class Blinker : Script
    {
        public SceneObject lamp = null!;
        public override void OnCreate() => StartRoutine(Blink());
        // Loops rather than restarting itself: a fresh copy is a new iterator object, which is
        // the script's allocation, not the engine's.
        IEnumerator<Wait> Blink()
        {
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
            var o = scene.AddRoot(new SceneObject("spin" + i));
            o.AddComponent(new Spinner());
            var lamp = o.Add(new SceneObject("lamp"));
            o.AddComponent(new Blinker { lamp = lamp });
            o.AddComponent(new Seeker());
        }
        scene.AddRoot(new SceneObject("bus") { Tag = "Player" });
        for (int i = 0; i < 120; i++) rt.RunFrame(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

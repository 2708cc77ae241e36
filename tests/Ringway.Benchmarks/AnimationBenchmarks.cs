using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringway.Engine;

namespace Ringway.Benchmarks;

/// <summary>
/// A bay crowd's animation: 40 passenger rigs (body, head, two arms with hands, two legs) whose
/// Animators play a stride of five rotation tracks of nine keys, as the shipped walk does, plus
/// 40 idle Animation components that must cost nothing. One frame here is one headless frame.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    Runtime runtime = null!;

    sealed class OneScene : ISceneSource
    {
        public int SceneCount => 1;
        public void Populate(int index, Scene scene) { }
        public string NameOf(int index) => "bench";
    }

    static AnimationTrack Swing(string path, float amplitude) =>
        AnimationTrack.Rotation(path, Enumerable.Range(0, 9)
            .Select(i => (i / 8f, new Vector3(amplitude * MathF.Cos(i / 8f * 2 * MathF.PI), 0, 0))).ToArray());

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new OneScene(), ProgressStore.InMemory());
        var scene = runtime.NewEmptyScene();
        var walk = new AnimationClip("walk", 1, true, Swing("LegL", 30), Swing("LegR", -30), Swing("ArmL", -30), Swing("ArmR", 30), Swing("Head", 2));
        var pop = new AnimationClip("pop", 1, false, AnimationTrack.Scale("", (0, Vector3.Zero), (1, Vector3.One)));
        for (int i = 0; i < 40; i++)
        {
            var rig = new SceneObject("Passenger" + i) { LocalPosition = new Vector3(i, 1.6f, 0) };
            foreach (var part in new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" })
            {
                var limb = rig.Add(new SceneObject(part));
                if (part.StartsWith("Arm")) limb.Add(new SceneObject("Hand"));
            }
            var animator = rig.AddComponent(new Animator { parameters = ["iswalk"], clips = [walk] });
            rig.AddComponent(new Animation { clip = pop });
            scene.AddRoot(rig);
            animator.SetBool("iswalk", true);
        }
        for (int i = 0; i < 60; i++) runtime.RunFrame(1 / 60f);
    }

    [Benchmark]
    public void FortyWalkersFrame() => runtime.RunFrame(1 / 60f);
}

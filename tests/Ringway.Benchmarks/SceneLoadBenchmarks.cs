using BenchmarkDotNet.Attributes;
using Ringway.Engine;

namespace Ringway.Benchmarks;

/// <summary>
/// A load of each shipped scene (0 main menu, 1 mode selection, 2 level selection, 3 shop, 4 gameplay), as a
/// menu choice, a restart or the next level pays it, beside its floor: building the same bodies in a bare
/// Jitter2 world; and the load of a scene prepared ahead (<see cref="Runtime.PrepareScene"/>), as after a loading bar.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    Runtime rt = null!;
    string dataDir = null!;
    WorldSpec spec = null!;

    [Params(0, 1, 2, 3, 4)]
    public int Scene;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("ringway-bench-").FullName;
        rt = GameBoot.Create(new BootOptions { DataDir = dataDir });
        spec = WorldSpec.Of(rt.LoadSceneNow(Scene));
        Console.WriteLine($"// scene {Scene}: {spec.Bodies.Count} bodies, {rt.Current!.AllObjects().Count()} objects");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, recursive: true);

    [Benchmark(Description = "Load")]
    public Scene Load() => rt.LoadSceneNow(Scene);

    /// <summary>Builds the scene ahead, a slice per frame, as the loading bar has it done while it fills.</summary>
    [IterationSetup(Targets = [nameof(LoadPrepared)])]
    public void Prepare()
    {
        rt.PrepareScene(Scene);
        while (!rt.PreparedReady) rt.RunFrame(GameClock.FixedStep);
    }

    /// <summary>What is left of a load once the scene was prepared: the old scene's end and the new one's start.</summary>
    [Benchmark(Description = "Load, prepared")]
    public Scene LoadPrepared() => rt.LoadSceneNow(Scene);

    [Benchmark(Description = "Load floor")]
    public int LoadFloor()
    {
        using var w = new BareWorld(spec);
        return w.Bodies.Length;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringway.Desktop;
using Ringway.Engine;

namespace Ringway.Benchmarks;

/// <summary>
/// The 3D view's work on the processor for the shipped gameplay scene, without a graphics card: the
/// shapes in view sorted into their batches, nearest first, with their ground blobs and glows. Seen
/// through the chase camera behind the bus at the start, and from above the town with all of it in
/// view (the worst case: every building, lamp, ring and car). Nothing moves between the frames measured
/// (the game's frame has its own benchmark); a shape that moved costs one matrix product more.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    Runtime rt = null!;
    Scene scene = null!;
    string dataDir = null!;
    readonly DrawList list = new();
    readonly ViewVolume chase = new(), above = new();

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("ringway-bench-").FullName;
        rt = GameBoot.Create(new BootOptions { DataDir = dataDir });
        scene = rt.LoadSceneNow(4);
        for (int i = 0; i < 60; i++) rt.RunFrame(1 / 60f);
        var cam = scene.FindPath("Main Camera") ?? throw new InvalidOperationException("no Main Camera in the gameplay scene");
        chase.Set(cam.Position, cam.Forward, cam.Up, 60, 16 / 9f, 0.3f, 1000);
        above.Set(new Vector3(0, 110, 180), Vector3.Normalize(new Vector3(0, -90, -300)), Vector3.UnitY, 60, 16 / 9f, 0.3f, 1000);
        list.Prepare(scene);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, recursive: true);

    [Benchmark]
    public int CollectBehindTheBus()
    {
        list.Collect(chase);
        return list.Drawn;
    }

    [Benchmark]
    public int CollectTheWholeTown()
    {
        list.Collect(above);
        return list.Drawn;
    }
}

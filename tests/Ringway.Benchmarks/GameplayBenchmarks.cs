using BenchmarkDotNet.Attributes;
using Ringway.Engine;

namespace Ringway.Benchmarks;

/// <summary>
/// The whole headless frame of the shipped gameplay scene (scripts, physics, routines, audio
/// bookkeeping; no drawing), and a load of that scene, which a restart or next level pays.
/// </summary>
[MemoryDiagnoser]
public class GameplayBenchmarks
{
    Runtime rt = null!;
    string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("ringway-bench-").FullName;
        rt = GameBoot.Create(new BootOptions { DataDir = dataDir });
        rt.Store.SetInt("levelno", 3);
        rt.LoadSceneNow(4);
        for (int i = 0; i < 240; i++) rt.RunFrame(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, recursive: true);

    [Benchmark]
    public void GameplayFrame() => rt.RunFrame(1 / 60f);

    [Benchmark]
    public void LoadGameplayScene() => rt.LoadSceneNow(4);
}

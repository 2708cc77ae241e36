using System.Diagnostics;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Ringway.Benchmarks;

// dotnet run -c Release --project tests/Ringway.Benchmarks -- --filter '*'
// Reports land next to the build output, out of the source tree.
// `-- quick` gives a rough look at the gameplay frames beside their floors in a few seconds (best of three
// windows each, no statistics): for trying a change, not for the figures.
if (args is ["flight"])
{
    // where the built-in flight goes, frame by frame, as the benchmarks and the bench play it
    var flight = Ringway.Bench.InputProgram.FreeFlight();
    var rt = Ringway.GameBoot.Create(new Ringway.BootOptions { DataDir = Directory.CreateTempSubdirectory("ringway-bench-").FullName, Seed = flight.Seed });
    var scene = flight.Start(rt);
    var bus = scene.FindPath("VehicleManager/Bus")!;
    for (int f = 0; f < flight.Frames; f++)
    {
        flight.Apply(rt, f);
        rt.RunFrame(flight.FrameLength);
        if (f % 250 == 0 || rt.Clock.TimeScale != 1)
        {
            Console.WriteLine($"frame {f}: bus at {bus.Position}, time scale {rt.Clock.TimeScale}, rings {scene.FindPath("Canvas/HUD/RingPanel/RingCounter")?.GetComponent<Ringway.Engine.TextLabel>()?.text}");
            if (rt.Clock.TimeScale != 1) break;
        }
    }
    return;
}
if (args is ["quick"])
{
    foreach (var b in new FrameBenchmarks[] { new FlightBenchmarks(), new GhostFlightBenchmarks(), new DriveBenchmarks() })
    {
        b.Setup();
        void Time(string name, Action restart, Action run)
        {
            double best = double.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                restart();
                var sw = Stopwatch.StartNew();
                run();
                best = Math.Min(best, sw.Elapsed.TotalMicroseconds / FrameBenchmarks.Frames);
            }
            Console.WriteLine($"{b.GetType().Name,-18} {name,-20} {best,8:0.0} us a frame");
        }
        Time("Frame", b.RestartGame, b.Frame);
        if (!b.GameRunning) Console.WriteLine("// the game froze in the measured window");
        Time("Frame floor", b.RestartFloor, () => b.Floor());
        Time("PhysicsStep", b.RestartReplay, b.PhysicsStep);
        Time("PhysicsStep floor", b.RestartFloor, () => b.StepFloor());
        b.Cleanup();
    }
    return;
}
var config = DefaultConfig.Instance.WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));
BenchmarkSwitcher.FromAssembly(typeof(PhysicsBenchmarks).Assembly).Run(args, config);

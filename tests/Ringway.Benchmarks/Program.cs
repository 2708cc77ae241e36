using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

// dotnet run -c Release --project tests/Ringway.Benchmarks -- --filter '*'
// Reports land next to the build output, out of the source tree.
var config = DefaultConfig.Instance.WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));
BenchmarkSwitcher.FromAssembly(typeof(Ringway.Benchmarks.PhysicsBenchmarks).Assembly).Run(args, config);

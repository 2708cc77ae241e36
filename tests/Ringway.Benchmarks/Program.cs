using BenchmarkDotNet.Running;

// dotnet run -c Release --project tests/Ringway.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Ringway.Benchmarks.PhysicsBenchmarks).Assembly).Run(args);

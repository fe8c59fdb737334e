using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Game.Bench -- --filter '*' [--job short]
BenchmarkSwitcher.FromAssembly(typeof(Game.Bench.SaveBenchmarks).Assembly).Run(args);

using BenchmarkDotNet.Running;
using TinyGarage.Bench;

// dotnet run -c Release --project bench/Bench -- --filter '*'             all benchmarks, default job
// dotnet run -c Release --project bench/Bench -- --filter '*' --job short  a quicker, rougher run
// dotnet run -c Release --project bench/Bench -- --list flat              names only
BenchmarkSwitcher.FromAssembly(typeof(BenchConfig).Assembly).Run(args, BenchConfig.Create(args));

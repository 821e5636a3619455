using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

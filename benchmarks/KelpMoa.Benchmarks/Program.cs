using BenchmarkDotNet.Running;
using KelpMoa.Benchmarks.Battle;
using KelpMoa.Benchmarks.Combat;
using KelpMoa.Benchmarks.Engine;
using KelpMoa.Benchmarks.Protocol;
using KelpMoa.Benchmarks.Operations;

// dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- protocol [codec|split|idle]
if (args.Length > 0 && args[0] == ProtocolBenchmarks.Command)
{
    ProtocolBenchmarks.Run(args[1..]);
    return;
}

// dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- engine
if (args.Length > 0 && args[0] == HeadlessFrameBenchmark.Command)
{
    HeadlessFrameBenchmark.Run();
    return;
}

// dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- battle [threads]
if (args.Length > 0 && args[0] == BattleBenchmarks.Command)
{
    BattleBenchmarks.Run(args[1..]);
    return;
}

// dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- metrics
if (args.Length > 0 && args[0] == MetricsBenchmarks.Command)
{
    MetricsBenchmarks.Run();
    return;
}

// dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- playback [1|2|4]   (the battle's speed, ×1 by default)
if (args.Length > 0 && args[0] == BattlePlaybackBenchmark.Command)
{
    BattlePlaybackBenchmark.Run(args.Length > 1 && int.TryParse(args[1], out var speed) ? speed : 1);
    return;
}

// dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

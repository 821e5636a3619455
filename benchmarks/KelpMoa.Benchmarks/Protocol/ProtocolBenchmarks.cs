namespace KelpMoa.Benchmarks.Protocol;

/// <summary>Wire codec and client transport figures: <c>dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- protocol [codec|split|idle]</c>.</summary>
internal static class ProtocolBenchmarks
{
    public const string Command = "protocol";

    public static void Run(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "codec")
        {
            CodecBenchmark.Run();
        }

        if (which is "all" or "split")
        {
            LoopbackSplitBenchmark.Run();
        }

        if (which is "all" or "idle")
        {
            IdleClientBenchmark.Run();
        }
    }
}

using System.Globalization;

namespace KelpMoa.LoadTest.ByPlay;

/// <summary>
/// Whether the bots' memory stays flat from run to run: a bot that keeps what it has seen grows with every
/// run. Each bot's live heap after a full collection is compared like for like, at the stage its last run
/// played: its first two runs there against its last two. Two, because the heap steps up and down from one
/// run to the next; the stage, because a later stage loads more assets once. Working set is printed beside
/// it but not judged: it follows the collector's budget and native memory as much as what the bot holds.
/// Needs 20 runs per bot; greedy bots reach their last stage by run 14.
/// </summary>
public static class FlatMemory
{
    public const int RunsNeeded = 20;
    public const double Allowed = 0.10;

    private const int Pair = 2;

    // Runs at one stage between the two pairs, so a slow rise shows; greedy bots of 20 runs have seven or more there.
    private const int Apart = 2;

    /// <summary>Prints each bot's figures; true when every bot that played enough runs stays within the ceiling.</summary>
    public static bool Check(IReadOnlyList<(int Bot, IReadOnlyList<RunMemory> Runs)> bots, TextWriter output)
    {
        var measured = bots.Where(b => b.Runs.Count >= RunsNeeded).ToList();
        if (measured.Count == 0)
        {
            // Said, so that a short load run is not read as memory found flat.
            output.WriteLine($"memory: not judged, it needs {RunsNeeded} runs a bot");
            return true;
        }

        bool flat = true;
        var growths = new List<double>();
        foreach (var (bot, runs) in measured)
        {
            int stage = runs[^1].Stage;
            var atStage = runs.Select((run, index) => (run, index)).Where(r => r.run.Stage == stage).ToList();
            if (atStage.Count < Pair * 2 + Apart)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory, bot {bot}: only {atStage.Count} runs at stage {stage}, too few to compare like for like"));
                flat = false;
                continue;
            }

            var first = atStage.Take(Pair).Select(r => r.run).ToList();
            var last = atStage.TakeLast(Pair).Select(r => r.run).ToList();
            double growth = first.Average(r => r.HeapMiB) is var before and > 0 ? last.Average(r => r.HeapMiB) / before - 1 : 0;
            growths.Add(growth);
            flat &= growth <= Allowed;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory, bot {bot}: stage {stage}, runs {atStage[0].index + 1}-{atStage[Pair - 1].index + 1} against {atStage[^Pair].index + 1}-{atStage[^1].index + 1}: live heap {first.Average(r => r.HeapMiB):F2} -> {last.Average(r => r.HeapMiB):F2} MiB ({growth * 100:+0.0;-0.0} %), working set {first.Average(r => r.WorkingSetMiB):F0} -> {last.Average(r => r.WorkingSetMiB):F0} MiB, " +
                $"of it the collector's {first.Average(r => r.CommittedMiB):F0} -> {last.Average(r => r.CommittedMiB):F0} MiB"));
        }

        if (growths.Count > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory: live heap growth at one stage at most {growths.Max() * 100:F1} % (average {growths.Average() * 100:F1} %), ceiling {Allowed * 100:F0} %"));
        }

        return flat;
    }
}

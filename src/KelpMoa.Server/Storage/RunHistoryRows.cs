using System.IO.Compression;
using System.Text.Json;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Storage;

/// <summary>A finished run as a history row stores it: its number, when it ended and the record's bytes.</summary>
internal sealed record HistoryRow(int RunNo, long EndedAt, byte[] Record);

/// <summary>
/// How a role's history is bounded and what a row holds: the run as Brotli-compressed JSON (the fights of
/// a run repeat their squad and equipment, which compresses well). A role keeps its newest
/// <see cref="MaxRuns"/> runs within <see cref="MaxBytesPerRole"/> bytes of records; older ones go first.
/// </summary>
internal static class RunHistoryRows
{
    public const int MaxRuns = 30;
    public const int MaxBytesPerRole = 64 * 1024;

    private static readonly JsonSerializerOptions _json = new() { WriteIndented = false };

    /// <summary>
    /// The row of <paramref name="run"/>. A run whose record alone would not fit the bound keeps its fights'
    /// outcomes but drops what replays them, earliest fight first, until it fits.
    /// </summary>
    public static HistoryRow Of(FinishedRun run)
    {
        byte[] record = Compress(run);
        var fights = run.Fights.ToList();
        for (int next = 0; record.Length > MaxBytesPerRole && next < fights.Count; next++)
        {
            fights[next] = WithoutReplay(fights[next]);
            record = Compress(run with { Fights = fights });
        }

        return new HistoryRow(run.RunNo, run.EndedAt, record);
    }

    public static FinishedRun Read(byte[] record)
    {
        using var brotli = new BrotliStream(new MemoryStream(record), CompressionMode.Decompress);
        return JsonSerializer.Deserialize<FinishedRun>(brotli, _json) ?? throw new InvalidDataException("an empty history record");
    }

    /// <summary>The run number at and below which a role's runs go, given each kept run's number and size newest first; 0 when all stay.</summary>
    public static int RemoveUpTo(IReadOnlyList<(int RunNo, long Bytes)> newestFirst)
    {
        long total = 0;
        for (int index = 0; index < newestFirst.Count; index++)
        {
            total += newestFirst[index].Bytes;
            if (index >= MaxRuns || total > MaxBytesPerRole)
            {
                return newestFirst[index].RunNo;
            }
        }

        return 0;
    }

    // Without a version the fight is one no server can replay, so it is answered as no longer available.
    private static FightRecord WithoutReplay(FightRecord fight) =>
        fight with { Seed = 0, Squad = [], RaceLevels = [], Worn = [], Version = "", Digest = "" };

    private static byte[] Compress(FinishedRun run)
    {
        using var buffer = new MemoryStream();
        using (var brotli = new BrotliStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            JsonSerializer.Serialize(brotli, run, _json);
        }

        return buffer.ToArray();
    }
}

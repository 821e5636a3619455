using KelpMoa.Protocol;

namespace KelpMoa.Server.Game;

/// <summary>
/// A finished run as the role's history keeps it: what the server saw of it, and each fight with what
/// it takes to play it again. <see cref="RunNo"/> counts the role's finished runs, so a run saved twice
/// is stored once.
/// </summary>
public sealed record FinishedRun
{
    public int RunNo { get; init; }
    public int GateId { get; init; }

    /// <summary>The layer the run ended on, 1-based.</summary>
    public int LayersReached { get; init; }

    /// <summary><see cref="tagRunSummary.Won"/>, <see cref="tagRunSummary.Lost"/> or <see cref="tagRunSummary.Left"/>.</summary>
    public int Result { get; init; }

    /// <summary>Unix seconds.</summary>
    public long EndedAt { get; init; }

    public int GoldGained { get; init; }
    public int SoldiersGained { get; init; }
    public List<LayerVisit> Layers { get; init; } = [];
    public List<FightRecord> Fights { get; init; } = [];

    /// <summary>What the server knows of <paramref name="run"/> as it ends now.</summary>
    public static FinishedRun Of(RunState run, int runNo, int result, DateTimeOffset now) => new()
    {
        RunNo = runNo,
        GateId = run.GateId,
        LayersReached = run.LayerIndex + 1,
        Result = result,
        EndedAt = now.ToUnixTimeSeconds(),
        GoldGained = run.GoldGained,
        SoldiersGained = run.SoldiersGained,
        Layers = [.. run.Visits, new LayerVisit(run.LayerIndex, run.Turn.ReportedCells)],
        Fights = run.Fights,
    };
}

/// <summary>A layer of a run and the cells whose events the client reported there.</summary>
public sealed record LayerVisit(int LayerIndex, List<int> CellIds);

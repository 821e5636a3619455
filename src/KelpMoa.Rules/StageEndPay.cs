using KelpMoa.Tables;

namespace KelpMoa.Rules;

/// <summary>
/// The gold a run earns when it ends. A stage below the furthest reached is a replay: it plays and pays
/// like the stage in every layer, but its clear award is a first clear's, so a replayed win earns what a
/// loss there earns.
/// </summary>
public static class StageEndPay
{
    /// <summary>Whether a run of <paramref name="gateId"/> replays a stage, for a role whose furthest stage is <paramref name="furthest"/>.</summary>
    public static bool IsReplay(int gateId, int furthest) => gateId < furthest;

    /// <summary>The stage's end award: item 0 for a won first clear, item 1 otherwise; 0 where the row has none.</summary>
    public static int Gold(Config.Gate_Info gate, bool won, bool replay) =>
        gate.awardMoneys.ElementAtOrDefault(won && !replay ? 0 : 1);
}

using KelpMoa.Tables;

namespace KelpMoa.Client.Player;

/// <summary>
/// What the end of a fight pays or costs on the map: a won fight the gold drawn from its cell, a lost one
/// the cell's morale, while the boss fight ends the stage instead. It is decided once, when the fight's
/// last round arrives, so the battle's result shows exactly what the map then reports.
/// </summary>
public sealed record FightPay(bool Won, bool Boss, int Gold, int Morale)
{
    public const int BossKind = 17;

    public static FightPay Decide(Config.Dige_Info? cell, bool won)
    {
        if (cell is null) return new FightPay(won, false, 0, 0);
        if (cell.typeID == BossKind) return new FightPay(won, true, 0, 0);
        return won ? new FightPay(true, false, cell.vals.Count == 0 ? 0 : cell.RandomAVal(), 0) : new FightPay(false, false, 0, cell.shibai);
    }
}

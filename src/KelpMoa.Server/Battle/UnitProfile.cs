using KelpMoa.Rules;

namespace KelpMoa.Server.Battle;

/// <summary>Side codes as the battle records carry them.</summary>
public static class BattleSide
{
    public const int Soldiers = 1;
    public const int Monsters = 2;

    public static int Opposite(int side) => side == Soldiers ? Monsters : Soldiers;
}

/// <summary>
/// A unit as it enters a fight: where it stands, what it is, its skills and its final attributes
/// (every bonus already included). Life is its starting and maximum hit points.
/// </summary>
public sealed record UnitProfile(int Side, int Slot, int KindId, int SkillId, IReadOnlyList<int> Passives, StatBlock Stats)
{
    public const int FirstSlot = 1;
    public const int LastSlot = GameLimits.FormationSize;
    public const int SlotsPerColumn = 5;

    /// <summary>0 for the column next to the enemy, 3 for the far back.</summary>
    public int Column => (Slot - 1) / SlotsPerColumn;

    public int Row => (Slot - 1) % SlotsPerColumn;

    public int MaxHp => Math.Max(1, (int)Math.Round(Stats[BattleStat.Life], MidpointRounding.ToEven));
}

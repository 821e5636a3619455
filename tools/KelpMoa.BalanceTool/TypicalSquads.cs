using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Tables;

namespace KelpMoa.BalanceTool;

/// <summary>A squad to measure the fights with: who stands where, and the race training behind them.</summary>
public sealed record Squad(string Name, IReadOnlyList<DeployedSoldier> Soldiers, IReadOnlyDictionary<int, int> RaceLevels);

/// <summary>
/// The squads of the balance table: the one a new role starts with, a mid squad (one tier-2 soldier
/// of each race, races trained to level 10) and a strong squad (ten tier-3 soldiers, level 25).
/// None of them wears equipment.
/// </summary>
public static class TypicalSquads
{
    public const int MidRaceLevel = 10;
    public const int StrongRaceLevel = 25;
    public const int StrongSize = 10;

    public static IReadOnlyList<Squad> All(GameContent content)
    {
        var newRole = new RoleFactory(content).Create(1, DateTimeOffset.UnixEpoch);
        var trees = content.RaceIds.Select(id => content.Tables.getZupuConfig(id)!).ToList();
        return
        [
            new Squad("new role",
                newRole.Formation.Select(p => new DeployedSoldier(p.Key, newRole.FindSoldier(p.Value)!.Kind)).ToList(),
                newRole.RaceLevels),
            new Squad("mid", Place(content.Tables, trees.Select(t => t.nTwoSodierIDs[0])),
                content.RaceIds.ToDictionary(id => id, _ => MidRaceLevel)),
            new Squad("strong", Place(content.Tables, trees.SelectMany(t => t.nThreeSodierIDs.Select(g => g[0])).Take(StrongSize)),
                content.RaceIds.ToDictionary(id => id, _ => StrongRaceLevel)),
        ];
    }

    /// <summary>Each kind on the first free position its profession prefers, else the first free one.</summary>
    public static List<DeployedSoldier> Place(Config tables, IEnumerable<int> kinds)
    {
        var taken = new HashSet<int>();
        var placed = new List<DeployedSoldier>();
        foreach (int kind in kinds)
        {
            var preferred = tables.getWeizhiConfig(tables.getShibingConfig(kind)!.zhiyeID)?.nPosList ?? [];
            int slot = preferred.Where(p => p is >= UnitProfile.FirstSlot and <= UnitProfile.LastSlot).FirstOrDefault(p => !taken.Contains(p));
            if (slot == 0)
            {
                slot = Enumerable.Range(UnitProfile.FirstSlot, UnitProfile.LastSlot).First(p => !taken.Contains(p));
            }

            taken.Add(slot);
            placed.Add(new DeployedSoldier(slot, kind));
        }

        return placed;
    }
}

using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Tables;

namespace KelpMoa.BalanceTool;

/// <summary>One fight a stage can offer: a formation at the monster level of the layers that offer it.</summary>
public sealed record StageFight(int Stage, int CellKind, int FormationId, int MonsterLevel);

/// <summary>Every fight of every stage, found the way a run meets them: layer by layer, tarot cards included.</summary>
public static class FightCatalogue
{
    public static IReadOnlyList<StageFight> All(GameContent content)
    {
        // A fixed seed: the catalogue lists the same fights on every run.
        var planner = new StagePlanner(content, new RandomSource(0));
        var fights = new SortedSet<StageFight>(Comparer<StageFight>.Create((a, b) =>
            (a.Stage, a.CellKind, a.FormationId, a.MonsterLevel).CompareTo((b.Stage, b.CellKind, b.FormationId, b.MonsterLevel))));
        foreach (var gate in content.Tables.mTables[Config.GateTable + PackagedLayout.TableExtension].Values.Cast<Config.Gate_Info>())
        {
            if (planner.Start(new RoleState { GateRecode = gate.id }, gate.id) is not { } run)
            {
                continue;
            }

            for (int index = 0; index < run.LayerIds.Count; index++)
            {
                foreach (var cell in content.Offer(run.LayerIds[index]).Reachable.Where(c => CellKinds.IsFight(c.typeID)))
                {
                    foreach (int formation in cell.zhengxing.Where(id => content.Tables.getZhenXingConfig(id) is not null))
                    {
                        fights.Add(new StageFight(gate.id, cell.typeID, formation, Lineups.MonsterLevel(gate, index)));
                    }
                }
            }
        }

        return fights.ToList();
    }
}

/*
 * Builds a starting role in memory from the tuning values and the content tables. Soldiers are
 * added before Deploy runs, because Deploy walks that list and stops at the limit already set on
 * the role. The weekly tasks are set up last, for the week of the time passed in.
 */
using KelpMoa.Rules;
using KelpMoa.Server.Content;

namespace KelpMoa.Server.Game;

/// <summary>A new role: name, gold, the first soldier of a few races deployed, race levels 1, this week's tasks, some boxes.</summary>
public sealed class RoleFactory(GameContent content)
{
    public RoleState Create(uint roleId, DateTimeOffset now)
    {
        var tuning = content.Tuning.NewRole;
        var role = new RoleState
        {
            RoleId = roleId,
            NickName = tuning.NamePrefix + roleId,
            HeadId = tuning.HeadId,
            Gold = tuning.Gold,
            GateRecode = 1,
            DeployLimit = tuning.DeployLimit,
        };
        foreach (int race in content.RaceIds)
        {
            role.RaceLevels[race] = 1;
        }

        foreach (int race in tuning.SoldierRaces)
        {
            // A race without a tree, or whose first soldier has no table row, is skipped. Ids come
            // from the list's count, so they still run 1, 2, 3 without a gap.
            if (content.Tables.getZupuConfig(race) is { } tree && content.Tables.getShibingConfig(tree.nOneSodierID) is not null)
            {
                role.Soldiers.Add(new OwnedSoldier(role.Soldiers.Count + 1, tree.nOneSodierID, 1));
            }
        }

        Deploy(role);
        role.BestLayerByGate[1] = 1;
        role.Equipment.BoxCount = tuning.EquipBoxes;
        WeeklyScores.Refresh(role.Tasks, content, now);
        return role;
    }

    /// <summary>Places each soldier on the first free position its profession prefers, up to the limit.</summary>
    private void Deploy(RoleState role)
    {
        foreach (var soldier in role.Soldiers)
        {
            if (role.Formation.Count >= role.DeployLimit)
            {
                return;
            }

            var kind = content.Tables.getShibingConfig(soldier.Kind);
            var positions = kind is null ? null : content.Tables.getWeizhiConfig(kind.zhiyeID)?.nPosList;
            // Zero means no preferred position is in range and free, or none is listed; real
            // positions start at 1. With preferences 3 and 4 and 3 taken, this gives 4.
            int position = positions?.FirstOrDefault(p => p is >= 1 and <= GameLimits.FormationSize && !role.Formation.ContainsKey(p)) ?? 0;
            if (position == 0)
            {
                // First throws when every position is taken, so this relies on the deploy limit
                // staying within FormationSize.
                position = Enumerable.Range(1, GameLimits.FormationSize).First(p => !role.Formation.ContainsKey(p));
            }

            role.Formation[position] = soldier.Id;
        }
    }
}

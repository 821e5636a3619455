/*
 * Checks a client's soldier list and formation against the role's state and stores a report only
 * once it passes. Both handlers first work out a refusal text. With one, Correct logs it and
 * answers with the server's soldier message; without one, the report replaces the role's values
 * and the context is marked changed, and no reply is added. An accepted list can also shrink the
 * formation, since a position may hold only an owned soldier.
 */
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Handlers;

/// <summary>The soldier list (294) and the formation with its limit (295); a refusal sends the server's 256.</summary>
public sealed class SoldierHandler(GameContent content)
{
    public void Register(MessageRouter router)
    {
        router.On<C2S_Update_Soldier>(MsgIDDefines.C2S_UPDATE_SOLDIER_ID, Roster);
        router.On<C2S_Update_Soldier_Set>(MsgIDDefines.C2S_UPDATE_SOLDIER_SET, Formation);
    }

    private void Roster(RequestContext context, C2S_Update_Soldier report)
    {
        var role = context.Role;
        var proposed = report.soldierInfos.Select(s => new OwnedSoldier(s.id, s.soldierId, s.lev)).ToList();
        string? refusal = RosterChange.Apply(content, role, proposed, out var change);
        if (refusal is not null)
        {
            Correct(context, MsgIDDefines.C2S_UPDATE_SOLDIER_ID, refusal);
            return;
        }

        role.Soldiers = proposed;
        var ids = proposed.Select(s => s.Id).ToHashSet();
        // Clears positions whose soldier is no longer in the new list. ToList gathers them before
        // the loop starts removing from the same dictionary.
        foreach (var position in role.Formation.Where(p => !ids.Contains(p.Value)).Select(p => p.Key).ToList())
        {
            role.Formation.Remove(position);
        }

        if (role.Run is { } run)
        {
            run.SoldiersGained += change!.Gifts;
        }

        foreach (int kind in change!.MergedKinds)
        {
            role.Credits.Merges[kind] = role.Credits.Merges.GetValueOrDefault(kind) + 1;
        }

        context.MarkChanged();
    }

    private void Formation(RequestContext context, C2S_Update_Soldier_Set report)
    {
        var role = context.Role;
        string? refusal = CheckFormation(role, report);
        int rise = report.curCanShangzhenNum - role.DeployLimit;
        // Only a rise needs a source, and a report that failed the check above never reaches the
        // grants. Going from 5 to 7 is a rise of 2: paid-for deploy places are tried first, then
        // the current layer's gain; in town there is neither.
        if (refusal is null && rise > 0)
        {
            refusal = role.Run is not { } run ? "deploy limit +" + rise + " in town"
                : PurchaseGrants.TakeCovering(run.Grants.DeployPlaces, rise) ? null
                : run.Turn.TakeGain(run.LayerIndex, rise, content.Offer(run.CurrentLayerId).MaxDeployPlaces, "deploy limit");
        }

        if (refusal is not null)
        {
            Correct(context, MsgIDDefines.C2S_UPDATE_SOLDIER_SET, refusal);
            return;
        }

        role.DeployLimit = report.curCanShangzhenNum;
        role.Formation = new Dictionary<int, int>(report.soldierSet);
        context.MarkChanged();
    }

    private static string? CheckFormation(RoleState role, C2S_Update_Soldier_Set report)
    {
        if (report.curCanShangzhenNum is < 0 or > GameLimits.FormationSize)
        {
            return "deploy limit " + report.curCanShangzhenNum + " outside 0-" + GameLimits.FormationSize;
        }

        // Measured against the limit in the report, not the stored one; Formation vets any rise
        // afterwards.
        if (report.soldierSet.Count > report.curCanShangzhenNum)
        {
            return report.soldierSet.Count + " soldiers deployed over a limit of " + report.curCanShangzhenNum;
        }

        // The cast to a nullable int keeps "none found" (null) apart from a bad position 0.
        if (report.soldierSet.Keys.Where(p => p is < 1 or > GameLimits.FormationSize).Select(p => (int?)p).FirstOrDefault() is { } position)
        {
            return "position " + position + " outside 1-" + GameLimits.FormationSize;
        }

        // Positions 1 and 2 both holding soldier 7 give one distinct value for two entries.
        if (report.soldierSet.Values.Distinct().Count() != report.soldierSet.Count)
        {
            return "one soldier on two positions";
        }

        return report.soldierSet.Values.Where(id => role.FindSoldier(id) is null).Select(id => (int?)id).FirstOrDefault() is { } missing
            ? "soldier " + missing + " is not owned"
            : null;
    }

    private static void Correct(RequestContext context, ushort msgId, string refusal)
    {
        context.Refuse(msgId, refusal);
        context.Reply(RoleMessages.Soldiers(context.Role));
    }
}

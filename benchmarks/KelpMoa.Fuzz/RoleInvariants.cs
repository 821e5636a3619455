/*
 * Checks a role's numbers and cross-references and yields one line of text per broken rule, so an
 * empty result means that the rules hold. It is a lazy iterator: the checks run while the caller
 * enumerates, and the role should not change until then.
 */
using KelpMoa.Server.Game;

namespace KelpMoa.Fuzz;

/// <summary>What every role that legal requests produce satisfies, whatever they were.</summary>
public static class RoleInvariants
{
    public static IEnumerable<string> Check(RoleState role)
    {
        if (role.Gold < 0)
        {
            yield return "gold " + role.Gold;
        }

        if (role.DeployLimit is < 0 or > 20)
        {
            yield return "deploy limit " + role.DeployLimit;
        }

        // Ids 1, 2, 2 give 2 distinct values for 3 soldiers, which is reported.
        if (role.Soldiers.Select(s => s.Id).Distinct().Count() != role.Soldiers.Count)
        {
            yield return "two soldiers share an id";
        }

        foreach (var (position, soldier) in role.Formation)
        {
            // Positions count from 1 to 20 inclusive, and each must name a soldier the role has.
            if (position is < 1 or > 20 || role.FindSoldier(soldier) is null)
            {
                yield return "formation position " + position + " holds soldier " + soldier;
            }
        }

        if (role.Formation.Count > role.DeployLimit)
        {
            yield return role.Formation.Count + " deployed beyond the limit " + role.DeployLimit;
        }

        if (role.Run is { } run)
        {
            if (run.Morale is < 0 or > 20)
            {
                yield return "morale " + run.Morale;
            }

            if (run.RemoteDice is < 0 or > 99)
            {
                yield return "remote-control dice " + run.RemoteDice;
            }

            // With no layers at all, even index 0 is reported, since 0 is not below a count of 0.
            if (run.LayerIndex < 0 || run.LayerIndex >= run.LayerIds.Count)
            {
                yield return "layer " + run.LayerIndex + " of " + run.LayerIds.Count;
            }
        }
    }
}

using KelpMoa.Rules;

namespace KelpMoa.Server.Game;

/// <summary>
/// Gains the server granted whose effect the client never reported, because its connection went first:
/// goods paid for and free remote-control dice earned by rolls. A client entering the game again knows
/// nothing of them, so the server applies them itself and nothing granted is lost.
/// </summary>
public static class UnreportedGrants
{
    /// <summary>Applies the run's open grants to the role and clears them; returns what was applied, or null when none was open.</summary>
    public static string? Apply(RoleState role)
    {
        if (role.Run is not { } run || run is { Grants: { SoldierKinds.Count: 0, Morale.Count: 0, DeployPlaces.Count: 0 }, EarnedRemoteDice: 0 })
        {
            return null;
        }

        var grants = run.Grants;
        foreach (int kind in grants.SoldierKinds.TakeWhile(_ => GameLimits.CanGainSoldier(role.Soldiers.Count)))
        {
            role.Soldiers.Add(new OwnedSoldier(role.Soldiers.Aggregate(0, (max, s) => Math.Max(max, s.Id)) + 1, kind, 1));
            run.SoldiersGained++;
        }

        run.Morale = Math.Min(GameLimits.MaxMorale, run.Morale + grants.Morale.Sum());
        role.DeployLimit = Math.Min(GameLimits.FormationSize, role.DeployLimit + grants.DeployPlaces.Sum());
        int dice = run.EarnedRemoteDice;
        run.RemoteDice = Math.Min(GameLimits.MaxRemoteDice, run.RemoteDice + dice);
        run.Grants = new PurchaseGrants();
        run.EarnedRemoteDice = 0;
        return "soldier kinds [" + string.Join(",", grants.SoldierKinds) + "], morale [" + string.Join(",", grants.Morale) +
               "], deploy places [" + string.Join(",", grants.DeployPlaces) + "], remote dice " + dice;
    }
}

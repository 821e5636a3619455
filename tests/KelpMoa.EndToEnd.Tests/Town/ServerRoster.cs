using KelpMoa.Client.Player;

namespace KelpMoa.EndToEnd.Tests.Town;

/// <summary>Compares what the client holds with what the server stored, after the server had time to take the last report.</summary>
internal static class ServerRoster
{
    /// <summary>
    /// Runs the client until the role in the server's database has the client's roster, formation and
    /// deployable limit, and checks the server refused nothing on the way.
    /// </summary>
    public static void AssertServerAgrees(this ClientRun run, LocalServer server)
    {
        var player = PlayerData.Instance;
        string Client() => Describe(player.mSoldierInfos.Select(s => (s.id, s.soldierId, s.lev)), player.mSoldierSet, player.mCurCanShangzhenNum);
        string Stored()
        {
            var role = server.LoadRole(player.roleID);
            return Describe(role.Soldiers.Select(s => (s.Id, s.Kind, s.Level)), role.Formation, role.DeployLimit);
        }
        try
        {
            run.RunUntil(() => Client() == Stored(), seconds: 10);
        }
        catch (TimeoutException)
        {
            Assert.Equal(Client(), Stored());
        }
        var refusals = server.Refusals();
        Assert.True(refusals.Count == 0, string.Join("\n", refusals));
    }

    private static string Describe(IEnumerable<(int Id, int Kind, int Level)> soldiers, IReadOnlyDictionary<int, int> formation, int limit) =>
        "soldiers " + string.Join(" ", soldiers.Select(s => $"{s.Id}:{s.Kind}@{s.Level}"))
        + "; formation " + string.Join(" ", formation.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"))
        + "; limit " + limit;
}

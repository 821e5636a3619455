using KelpMoa.Autoplay;
using KelpMoa.Client.Player;
using Xunit.Abstractions;

namespace KelpMoa.EndToEnd.Tests.Autoplay;

/// <summary>
/// The bot plays a whole seeded run of stage 1 through the real screens against the real server: the run
/// ends, the server refuses nothing, and what the client shows at the end is what the server stored. Each
/// seed is a class of its own, so the seeds play side by side.
/// </summary>
public abstract class AutoplayRunTests(int seed, string policyName, ITestOutputHelper output)
{
    [Fact]
    public async Task A_seeded_first_run_plays_to_its_end_and_the_server_agrees()
    {
        await using var server = LocalServer.Start(seed: seed);
        var bot = BotRun.Play(server, seed, policyName, runs: 1);

        Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
        Assert.Empty(server.Refusals());
        var run = Assert.Single(bot.Context.Runs.Finished);
        output.WriteLine(run.Line + "; cells " + string.Join(",", run.CellKinds));

        var player = PlayerData.Instance;
        var stored = server.LoadRole(player.roleID);
        Assert.Equal((int)player.basicInfo.money, stored.Gold);
        Assert.Equal(player.gateRecode, stored.GateRecode);
        Assert.Equal(player.mSoldierInfos.Select(s => (s.id, s.soldierId)).OrderBy(s => s.id),
            stored.Soldiers.Select(s => (s.Id, s.Kind)).OrderBy(s => s.Item1));
    }
}

public sealed class GreedyRunOfSeed1(ITestOutputHelper output) : AutoplayRunTests(1, "greedy", output);

public sealed class GreedyRunOfSeed2(ITestOutputHelper output) : AutoplayRunTests(2, "greedy", output);

public sealed class RandomRunOfSeed3(ITestOutputHelper output) : AutoplayRunTests(3, "random", output);

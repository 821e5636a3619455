using KelpMoa.Autoplay;
using KelpMoa.Client.Player;
using Xunit.Abstractions;

namespace KelpMoa.EndToEnd.Tests.Autoplay;

/// <summary>
/// The bot plays whole seeded runs of stage 1 through the real screens against the real server: every run
/// ends, the server refuses nothing, and what the client shows at the end is what the server stored.
/// </summary>
public sealed class AutoplayRunTests(ITestOutputHelper output) : IAsyncLifetime
{
    private LocalServer _server = null!;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
    }

    [Theory]
    [InlineData(1, "greedy")]
    [InlineData(2, "greedy")]
    [InlineData(3, "random")]
    public void A_seeded_first_run_plays_to_its_end_and_the_server_agrees(int seed, string policyName)
    {
        _server = LocalServer.Start(seed: seed);
        var bot = BotRun.Play(_server, seed, policyName, runs: 1);

        Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
        Assert.Empty(_server.Refusals());
        var run = Assert.Single(bot.Context.Runs.Finished);
        output.WriteLine(run.Line + "; cells " + string.Join(",", run.CellKinds));

        var player = PlayerData.Instance;
        var stored = _server.LoadRole(player.roleID);
        Assert.Equal((int)player.basicInfo.money, stored.Gold);
        Assert.Equal(player.gateRecode, stored.GateRecode);
        Assert.Equal(player.mSoldierInfos.Select(s => (s.id, s.soldierId)).OrderBy(s => s.id),
            stored.Soldiers.Select(s => (s.Id, s.Kind)).OrderBy(s => s.Item1));
    }
}

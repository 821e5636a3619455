using KelpMoa.Autoplay;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Tables;
using Xunit.Abstractions;

namespace KelpMoa.EndToEnd.Tests.Autoplay;

/// <summary>
/// The bot plays whole seeded runs of stage 1 through the real screens against the real server: every run
/// ends, the server refuses nothing, and what the client shows at the end is what the server stored.
/// </summary>
[Collection(GameCollection.Name)]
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
        var bot = Play(seed, policyName, runs: 1);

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

    /// <summary>First runs by new roles, seed after seed, until every kind of cell the content has was met.</summary>
    [Fact]
    public async Task Seeded_first_runs_between_them_meet_every_kind_of_cell()
    {
        const int mostSeeds = 16;
        var content = Main.mConfig is null ? null : ContentKinds();
        var met = new SortedSet<int>();
        for (var seed = 1; seed <= mostSeeds && (content is null || !content.IsSubsetOf(met)); seed++)
        {
            _server = LocalServer.Start(seed: seed);
            var bot = Play(seed, "greedy", runs: 1);
            Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
            Assert.Empty(_server.Refusals());
            var kinds = Assert.Single(bot.Context.Runs.Finished).CellKinds;
            output.WriteLine($"seed {seed}: cells {string.Join(",", kinds.Distinct().Order())}");
            met.UnionWith(kinds);
            content ??= ContentKinds();
            await _server.DisposeAsync();
            _server = null!;
        }

        var missed = content!.Except(met).Order().ToList();
        Assert.True(missed.Count == 0, $"{mostSeeds} seeds did not meet the cell kinds " + string.Join(",", missed));
    }

    private static HashSet<int> ContentKinds() =>
        Main.mConfig.mTables[Config.DigeTable + PackagedLayout.TableExtension].Values.OfType<Config.Dige_Info>().Select(cell => cell.typeID).ToHashSet();

    [Fact]
    public void A_role_that_played_before_starts_again_on_its_device_and_merges_three_of_a_kind()
    {
        _server = LocalServer.Start(seed: 4);
        var device = ClientRun.NewDevice();
        Assert.Equal(AutoplayOutcome.Finished, Play(4, "greedy", runs: 1, device).Outcome);
        var roleId = PlayerData.Instance.roleID;
        var kind = _server.LoadRole(roleId).Soldiers[0].Kind;
        _server.EditRole(roleId, role =>
        {
            for (var extra = 0; extra < 3; extra++) role.Soldiers.Add(new(role.Soldiers.Max(s => s.Id) + 1, kind, 1));
        });

        var bot = Play(5, "greedy", runs: 1, device);

        Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
        Assert.Empty(_server.Refusals());
        var merged = Main.mConfig.getShibingConfig(kind)!.hechengIDs;
        var stored = _server.LoadRole(roleId);
        Assert.Equal(roleId, PlayerData.Instance.roleID);
        Assert.Contains(stored.Soldiers, s => merged.Contains(s.Kind));
    }

    private AutoplayBot Play(int seed, string policyName, int runs, string? device = null)
    {
        serverConfig.serverIp = "127.0.0.1";
        serverConfig.serverPort = _server.Port;
        DataSaveMgr.mMusicIson = 1;
        DataSaveMgr.mSoundEffectIson = 1;
        AppPaths.UseExtractedData = false;
        var app = new AppServices
        {
            PersistentDataPath = device ?? ClientRun.NewDevice(),
            StreamingAssetsPath = PackagedLayout.DefaultPackagedFolder,
            RandomSeed = seed,
        };
        var bot = AutoplayLaunch.RunHeadless(app, AutoplayLaunch.NewContext(seed, policyName, runs), TextWriter.Null, trace: null);
        Main.mNetMgr?.ResetNet();
        return bot;
    }
}

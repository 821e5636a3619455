/*
 * Plays one bot run per seed, each on a fresh server, and gathers the cell kinds met until they
 * cover every typeID in the loaded cell table. A run that does not finish, or that the server
 * refuses something in, fails the test at once.
 */
using KelpMoa.Autoplay;
using KelpMoa.Client.App;
using KelpMoa.EndToEnd.Tests;
using KelpMoa.EndToEnd.Tests.Autoplay;
using KelpMoa.Tables;
using Xunit.Abstractions;

namespace KelpMoa.Autoplay.Tests;

/// <summary>First runs by new roles, seed after seed, until every kind of cell the content has was met.</summary>
public sealed class CellCoverageTests(ITestOutputHelper output)
{
    private const int MostSeeds = 16;

    [Fact]
    public async Task Seeded_first_runs_between_them_meet_every_kind_of_cell()
    {
        HashSet<int>? content = null;
        var met = new SortedSet<int>();
        // While the content is unknown the loop goes on, so seed 1 is played in any case; later
        // seeds are played only while a kind is missing.
        for (var seed = 1; seed <= MostSeeds && (content is null || !content.IsSubsetOf(met)); seed++)
        {
            await using var server = LocalServer.Start(seed: seed);
            var bot = BotRun.Play(server, seed, "greedy", runs: 1);
            Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
            Assert.Empty(server.Refusals());
            var kinds = Assert.Single(bot.Context.Runs.Finished).CellKinds;
            output.WriteLine($"seed {seed}: cells {string.Join(",", kinds.Distinct().Order())}");
            met.UnionWith(kinds);
            // Read once, after the first run, and kept for the later seeds.
            content ??= ContentKinds();
        }

        var missed = content!.Except(met).Order().ToList();
        Assert.True(missed.Count == 0, $"{MostSeeds} seeds did not meet the cell kinds " + string.Join(",", missed));
    }

    private static HashSet<int> ContentKinds() =>
        Main.mConfig.mTables[Config.DigeTable + PackagedLayout.TableExtension].Values.OfType<Config.Dige_Info>().Select(cell => cell.typeID).ToHashSet();
}

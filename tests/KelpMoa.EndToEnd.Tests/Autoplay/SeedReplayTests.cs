using KelpMoa.Autoplay;
using KelpMoa.Autoplay.Chaos;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Tables;
using Xunit.Abstractions;

namespace KelpMoa.EndToEnd.Tests.Autoplay;

/// <summary>
/// A seed plays the same run at any speed: the same seed once with prompt answers and once with every
/// answer of the server held back a while (a loaded machine, a slow network) gives the same report.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SeedReplayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(102)]
    [InlineData(104)]
    public async Task One_seed_plays_the_same_run_with_prompt_and_with_slow_answers(int seed)
    {
        var prompt = await PlayAsync(seed, answerDelay: null);
        var lag = new Random(seed);
        var slow = await PlayAsync(seed, () => TimeSpan.FromMilliseconds(lag.Next(0, 60)));

        output.WriteLine("prompt: " + prompt);
        output.WriteLine("slow:   " + slow);
        Assert.Equal(prompt, slow);
    }

    /// <summary>One run by a new role on a fresh server with the seed; what it met and how it ended, without the times.</summary>
    private static async Task<string> PlayAsync(int seed, Func<TimeSpan>? answerDelay)
    {
        await using var server = LocalServer.Start(seed: seed);
        await using var relay = new CuttableRelay(() => server.Port, answerDelay);
        serverConfig.serverIp = "127.0.0.1";
        serverConfig.serverPort = (ushort)relay.Port;
        DataSaveMgr.mMusicIson = 1;
        DataSaveMgr.mSoundEffectIson = 1;
        AppPaths.UseExtractedData = false;
        var app = new AppServices
        {
            PersistentDataPath = ClientRun.NewDevice(),
            StreamingAssetsPath = PackagedLayout.DefaultPackagedFolder,
            RandomSeed = seed,
        };
        var bot = AutoplayLaunch.RunHeadless(app, AutoplayLaunch.NewContext(seed, "greedy", 2), TextWriter.Null, trace: null);
        Main.mNetMgr?.ResetNet();
        Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
        Assert.Empty(server.Refusals());
        return string.Join(" / ", bot.Context.Runs.Finished.Select(run =>
            $"{run.LayersReached}/{run.LayerCount} layers, {run.FightsWon}-{run.FightsLost}, gold {run.GoldBefore}->{run.GoldAfter}, morale {run.MoraleAtEnd}, {run.Result}, cells {string.Join(",", run.CellKinds)}"));
    }
}

using KelpMoa.Autoplay.Chaos;
using KelpMoa.EndToEnd.Tests;
using KelpMoa.EndToEnd.Tests.Autoplay;
using Xunit.Abstractions;

namespace KelpMoa.Autoplay.Tests;

/// <summary>
/// A seed plays the same run at any speed: the same seed once with prompt answers and once with every
/// answer of the server held back a while (a loaded machine, a slow network) gives the same report.
/// </summary>
public sealed class SeedReplayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(102, 0)]
    [InlineData(104, 0)]
    // Now and then an answer seconds late, as a loaded machine's server gives: slower than a wait of a couple of seconds.
    [InlineData(8, 2500)]
    public async Task One_seed_plays_the_same_run_with_prompt_and_with_slow_answers(int seed, int rareDelayMs)
    {
        var prompt = await PlayAsync(seed, answerDelay: null);
        var lag = new Random(seed);
        var slow = await PlayAsync(seed, () => TimeSpan.FromMilliseconds(rareDelayMs > 0 && lag.Next(25) == 0 ? rareDelayMs : lag.Next(0, 60)));

        output.WriteLine("prompt: " + prompt);
        output.WriteLine("slow:   " + slow);
        Assert.Equal(prompt, slow);
    }

    /// <summary>Two runs by a new role on a fresh server with the seed: what they met and how they ended, without the times.</summary>
    private static async Task<string> PlayAsync(int seed, Func<TimeSpan>? answerDelay)
    {
        await using var server = LocalServer.Start(seed: seed);
        await using var relay = new CuttableRelay(() => server.Port, answerDelay);
        var bot = BotRun.Play(server, seed, "greedy", runs: 2, port: (ushort)relay.Port);
        Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
        Assert.Empty(server.Refusals());
        return string.Join(" / ", bot.Context.Runs.Finished.Select(run =>
            $"{run.LayersReached}/{run.LayerCount} layers, {run.FightsWon}-{run.FightsLost}, gold {run.GoldBefore}->{run.GoldAfter}, morale {run.MoraleAtEnd}, {run.Result}, cells {string.Join(",", run.CellKinds)}"));
    }
}

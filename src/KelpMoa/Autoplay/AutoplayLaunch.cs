using System.Text.Json;
using KelpMoa.Autoplay.Chaos;
using KelpMoa.Autoplay.Policies;
using KelpMoa.Autoplay.Screens;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Reconnect;
using KelpMoa.Client.Resources;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.UI;

namespace KelpMoa.Autoplay;

/// <summary>
/// The launcher's autoplay mode: the real game, headless or in the window, played by the bot for a number
/// of stage runs. Prints a line per run and a closing line; 3 when a run got stuck, 4 when game code failed.
/// </summary>
public static class AutoplayLaunch
{
    public const int StuckExitCode = 3;
    public const int FaultExitCode = 4;
    public const int DisagreeExitCode = 5;
    private const double StuckSeconds = 120;
    // As long as the game itself waits for any answer: a slower server must not let game time race past one the
    // game still waits for (stuck after seconds of wall time, and another run than the seed's). A request the
    // server never answers costs this once, and the game has given it up by then.
    private static readonly TimeSpan _answerWait = TimeSpan.FromSeconds(new[]
    {
        LoginUILayer.LoginAnswerTimeoutSeconds, LoadingLayer.RoleInfoTimeoutSeconds, GateSelectContol.AnswerTimeoutSeconds,
        MaoxianUIContr.FightAnswerTimeoutSeconds, MaoxianUIContr.GobackTimeoutSeconds, PendingPurchases.AnswerTimeoutSeconds,
        ReconnectMgr.AnswerTimeoutSeconds,
    }.Max());

    public static IReadOnlyList<IScreenPlayer> Players() =>
        [new GuidePlayer(), new LoginPlayer(), new TownPlayer(), new MapPlayer(), new MapDialogPlayer(), new ShopPlayer(), new BoxAndChancePlayer(), new MergePlayer(), new BarracksPlayer(), new FightPlayer(), new AnyDialogPlayer()];

    /// <param name="server">The server to play on; null with the chaos mode, which starts its own.</param>
    public static int Run(LaunchOptions options, ServerLogin? server, TextWriter output)
    {
        // The run lines are the output; the game's own chatter is left to warnings and errors.
        Log.MinLevel = LogLevel.Warning;
        var seed = options.Seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
        var context = NewContext(seed, options.Policy, options.Autoplay!.Value);
        context.Stage = options.Stage;
        context.BattleSpeed = options.BattleSpeed;
        output.WriteLine($"autoplay: {context.RunsWanted} runs, policy {context.Policy.Name}, seed {seed}"
            + (options.Chaos is { } chaosSeed ? $", chaos seed {chaosSeed}" : ""));

        using var chaos = options.Chaos is { } planSeed
            ? new ChaosSession(planSeed, options.Interruptions, GameLaunch.EmbeddedSettings(seed), Console.Out)
            : null;
        server = chaos is null ? server! : new ServerLogin(new ServerAddress("127.0.0.1", (ushort)chaos.ClientPort), chaos.LoginPassword);
        var app = new AppServices { RandomSeed = seed };
        var trace = options.Trace ? Console.Error : null;
        Action<World, AutoplayBot>? attach = chaos is null ? null : chaos.Attach;
        var bot = options.Headless ? RunHeadless(app, server, context, output, trace, attach) : RunInWindow(app, server, context, output, trace, attach);
        var runs = context.Runs.Finished;
        if (bot.Outcome != AutoplayOutcome.Finished) output.WriteLine(bot.Report);
        var stuck = bot.Outcome == AutoplayOutcome.Stuck ? 1 : 0;
        output.WriteLine($"autoplay: {runs.Count} runs, {runs.Count(r => r.Result == "won")} won, {runs.Count(r => r.Result == "lost")} lost, {stuck} stuck");
        var agrees = chaos is null || ReportChaos(chaos, output);
        if (options.ReportPath is { } path) WriteReport(path, context.Policy.Name, seed, bot, runs, chaos?.Monkey?.Tally);
        return bot.Outcome switch
        {
            AutoplayOutcome.Stuck => StuckExitCode,
            AutoplayOutcome.Faulted => FaultExitCode,
            _ when !agrees => DisagreeExitCode,
            _ => 0,
        };
    }

    /// <summary>Prints the tally and whether the server's gold is what the client showed last; false when not.</summary>
    private static bool ReportChaos(ChaosSession session, TextWriter output)
    {
        foreach (var line in session.Monkey?.Tally.Lines() ?? []) output.WriteLine(line);
        var shown = (int)PlayerData.Instance.basicInfo.money;
        var stored = session.StoredGold(PlayerData.Instance.roleID);
        output.WriteLine($"chaos: gold {stored} on the server, {shown} in the report");
        return stored == shown;
    }

    /// <summary>The bot's choices and draws for one seed, the same in the launcher and in tests.</summary>
    public static BotContext NewContext(int seed, string policyName, int runs) =>
        new(IAutoplayPolicy.Create(policyName, new Random(seed))!, new Random(seed ^ 0x5eed), runs);

    /// <summary>Plays headless until the runs are done, the bot is stuck or game code fails.</summary>
    public static AutoplayBot RunHeadless(AppServices app, ServerLogin server, BotContext context, TextWriter output, TextWriter? trace,
        Action<World, AutoplayBot>? attach = null)
    {
        var host = new HeadlessHost(app) { FailOnComponentError = false };
        server.Apply();
        StartScene.Build(host.World);
        var bot = AutoplayBot.Attach(host.World, context, Players(), StuckSeconds);
        bot.Trace = trace;
        attach?.Invoke(host.World, bot);
        var printed = 0;
        while (!host.World.App.QuitRequested)
        {
            host.Step();
            printed = PrintFinished(context, output, printed);
            // Game time stands still while the server thinks, so it never races past an answer.
            Main.mNetMgr?.WaitForAnswer(_answerWait);
        }
        return bot;
    }

    private static AutoplayBot RunInWindow(AppServices app, ServerLogin server, BotContext context, TextWriter output, TextWriter? trace,
        Action<World, AutoplayBot>? attach)
    {
        var world = new World(app);
        using var desktop = new DesktopHost(world);
        Canvas.Create(world);
        server.Apply();
        StartScene.Build(world);
        var bot = AutoplayBot.Attach(world, context, Players(), StuckSeconds);
        bot.Trace = trace;
        attach?.Invoke(world, bot);
        bot.Pause = 0.6f;
        context.SkipBattles = false;
        var printed = 0;
        desktop.FrameDrawn += () =>
        {
            printed = PrintFinished(context, output, printed);
            if (bot.Outcome == AutoplayOutcome.Stuck) desktop.SaveScreenshot("autoplay-stuck.png");
        };
        desktop.Run();
        // The last run closes on the frame that asks to quit, and no frame is drawn after it.
        PrintFinished(context, output, printed);
        return bot;
    }

    private static int PrintFinished(BotContext context, TextWriter output, int printed)
    {
        var runs = context.Runs.Finished;
        for (; printed < runs.Count; printed++) output.WriteLine(runs[printed].Line);
        return printed;
    }

    private static void WriteReport(string path, string policy, int seed, AutoplayBot bot, IReadOnlyList<RunRecord> runs, ChaosTally? chaos)
    {
        var report = new
        {
            policy,
            seed,
            outcome = bot.Outcome.ToString().ToLowerInvariant(),
            runs,
            won = runs.Count(r => r.Result == "won"),
            lost = runs.Count(r => r.Result == "lost"),
            stuck = bot.Outcome == AutoplayOutcome.Stuck ? 1 : 0,
            problem = bot.Report,
            // What one player costs a machine: the load by play adds these up over its bots.
            cpuSeconds = Environment.CpuUsage.TotalTime.TotalSeconds,
            realSeconds = runs.Sum(r => r.RealSeconds),
            chaos = chaos is null ? null : new { chaos.Interruptions, chaos.Restarts, chaos.Survived, chaos.Stuck, chaos.Refused, chaos.ByScreen },
        };
        File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
    }
}

using KelpMoa.Autoplay;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.EndToEnd.Tests.Autoplay;

/// <summary>The bot playing seeded runs headless, in a world of its own, against a local server.</summary>
public static class BotRun
{
    /// <param name="port">Where the client connects instead of the server's own port (a relay in front of it).</param>
    /// <param name="stage">The stage the bot replays from the stage card, or null for the furthest.</param>
    public static AutoplayBot Play(LocalServer server, int seed, string policyName, int runs, string? device = null, ushort? port = null, int? stage = null)
    {
        var app = new AppServices
        {
            PersistentDataPath = device ?? ClientRun.NewDevice(),
            StreamingAssetsPath = PackagedLayout.DefaultPackagedFolder,
            RandomSeed = seed,
        };
        var login = new ServerLogin(new ServerAddress("127.0.0.1", port ?? server.Port));
        var context = AutoplayLaunch.NewContext(seed, policyName, runs);
        context.Stage = stage;
        var bot = AutoplayLaunch.RunHeadless(app, login, context, TextWriter.Null, trace: null);
        Main.mNetMgr?.ResetNet();
        return bot;
    }
}

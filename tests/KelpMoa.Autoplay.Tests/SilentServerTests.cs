using KelpMoa.Autoplay;
using KelpMoa.Client.App;
using KelpMoa.EndToEnd.Tests;
using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.Autoplay.Tests;

/// <summary>Game time stands still while the bot waits for an answer, yet one the server never gives still ends in stuck, on wall time.</summary>
public sealed class SilentServerTests
{
    [Fact]
    public void A_server_that_never_sends_the_role_leaves_the_bot_stuck_not_waiting_for_good()
    {
        using var server = new SilentRoleServer();
        var app = new AppServices
        {
            PersistentDataPath = ClientRun.NewDevice(),
            StreamingAssetsPath = PackagedLayout.DefaultPackagedFolder,
            RandomSeed = 11,
        };
        var login = new ServerLogin(new ServerAddress("127.0.0.1", server.Port));

        var bot = AutoplayLaunch.RunHeadless(app, login, AutoplayLaunch.NewContext(11, "greedy", 1), TextWriter.Null, trace: null);
        Main.mNetMgr?.ResetNet();

        Assert.True(bot.Outcome == AutoplayOutcome.Stuck, bot.Outcome + ": " + bot.Report);
    }
}

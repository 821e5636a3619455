using KelpMoa.Engine;
using KelpMoa.Server.Common;
using KelpMoa.Server.Hosting;

namespace KelpMoa.Autoplay.Chaos;

/// <summary>
/// Everything the chaos mode adds around one autoplay session: the restartable embedded server, the relay
/// the client connects through, the server log's refusal count and the monkey with its plan. Chaos runs
/// are judged by invariants (nothing stuck, nothing refused, the server's gold is the report's), never
/// against a quiet run: each restart draws the server's chance from its seed again.
/// </summary>
public sealed class ChaosSession : IDisposable
{
    private readonly RefusalCounter _refusals;
    private readonly RestartableServer _server;
    private readonly CuttableRelay _relay;
    private readonly ChaosPlan _plan;
    private readonly int _interruptions;

    public ChaosSession(int chaosSeed, int interruptions, ServerSettings settings, TextWriter serverLog)
    {
        _plan = new ChaosPlan(chaosSeed);
        _interruptions = interruptions;
        _refusals = new RefusalCounter(serverLog);
        _server = new RestartableServer(settings, _refusals);
        _relay = new CuttableRelay(() => _server.Port);
    }

    /// <summary>Where the client connects: the relay.</summary>
    public int ClientPort => _relay.Port;

    public string LoginPassword => _server.Current.Settings.LoginPassword;

    public ChaosMonkey? Monkey { get; private set; }

    public void Attach(World world, AutoplayBot bot)
    {
        var monkey = Monkey = ChaosMonkey.Attach(world, _plan, _interruptions, _server, _relay, _refusals);
        bot.Chaos = monkey;
        bot.Context.PlayOn = () => !monkey.Done;
        // Its own stream: the tour never shifts the bot's or the plan's draws.
        bot.Context.Tour = new Screens.TownTour(new Random(_plan.Seed ^ 0x70c2));
    }

    /// <summary>The role's gold as the server stored it (the server is started again if the session ended with it away).</summary>
    public int StoredGold(uint roleId)
    {
        _server.StartAgain();
        var role = _server.Current.Store.LoadRoleAsync(roleId).GetAwaiter().GetResult();
        return role?.Gold ?? -1;
    }

    public void Dispose()
    {
        _relay.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

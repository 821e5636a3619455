using KelpMoa.Server.Common;
using KelpMoa.Server.Content;
using KelpMoa.Server.Hosting;

namespace KelpMoa.Autoplay.Chaos;

/// <summary>
/// The embedded game server, which can be stopped abruptly and started again on the same database. A stop
/// closes every session without a goodbye; as replies follow their commits, only acknowledged changes
/// survive. Each start draws its chance from the same seed again, as a restarted process would.
/// </summary>
public sealed class RestartableServer : IAsyncDisposable
{
    private readonly ServerSettings _settings;
    private readonly ServerHooks _hooks;
    private GameServer? _server;

    public RestartableServer(ServerSettings settings, TextWriter logOutput)
    {
        _settings = settings;
        _hooks = new ServerHooks
        {
            LogOutput = logOutput,
            // Read once: a restart need not read the content again.
            Content = GameContent.Load(settings.ContentPath ?? KelpMoa.Tables.PackagedLayout.DefaultPackagedFolder,
                settings.TuningPath ?? GameServer.DefaultTuningFolder),
        };
        _server = GameServer.Start(_settings, _hooks);
    }

    public bool IsRunning => _server is not null;

    /// <summary>The port it listens on now, 0 while stopped.</summary>
    public int Port => _server?.Endpoint.Port ?? 0;

    /// <summary>The running server; throws while it is stopped.</summary>
    public GameServer Current => _server ?? throw new InvalidOperationException("the server is stopped");

    public void Stop()
    {
        if (_server is null) return;
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server = null;
    }

    public void StartAgain() => _server ??= GameServer.Start(_settings, _hooks);

    public async ValueTask DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        _server = null;
    }
}

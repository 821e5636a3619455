using KelpMoa.Server.Game;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Storage;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>The real game server in process, on a free loopback port, with a SQLite file of its own.</summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly GameServer _server;
    private readonly StringWriter _log;
    private readonly TextWriter _logWriter;

    private LocalServer(GameServer server, string folder, StringWriter log, TextWriter logWriter)
    {
        _server = server;
        Folder = folder;
        _log = log;
        _logWriter = logWriter;
    }

    public string Folder { get; }

    public ushort Port => (ushort)_server.Endpoint.Port;

    public int SessionCount => _server.SessionCount;

    /// <summary>The running server's storage: the database admits no second store beside it.</summary>
    public IGameStore Store => _server.Store;

    public static LocalServer Start()
    {
        var folder = TempFolders.Create("kelpmoa-e2e-server-");
        var settings = new ServerSettings { Port = 0, DatabasePath = Path.Combine(folder, "game.db") };
        var log = new StringWriter();
        var writer = TextWriter.Synchronized(log);
        var server = GameServer.Start(settings, new ServerHooks { LogOutput = writer });
        return new LocalServer(server, folder, log, writer);
    }

    /// <summary>The server's "refused" lines so far: each one is a bug on one side.</summary>
    public IReadOnlyList<string> Refusals()
    {
        // The synchronised writer locks itself around every write.
        lock (_logWriter) return _log.ToString().Split('\n').Where(l => l.Contains(" refused ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>The role as the server stored it.</summary>
    public RoleState LoadRole(uint roleId)
    {
        return Store.LoadRoleAsync(roleId).GetAwaiter().GetResult() ?? throw new InvalidOperationException($"no role {roleId}");
    }

    /// <summary>
    /// Changes a stored role once every session has ended (a session lets go of its role as it ends), so
    /// the next login reads the change.
    /// </summary>
    public void EditRole(uint roleId, Action<RoleState> change)
    {
        var deadline = TimeProvider.System.GetUtcNow().AddSeconds(10);
        while (_server.SessionCount > 0)
        {
            if (TimeProvider.System.GetUtcNow() > deadline) throw new TimeoutException("a session is still open");
            Thread.Sleep(5);
        }
        var role = Store.LoadRoleAsync(roleId).GetAwaiter().GetResult() ?? throw new InvalidOperationException($"no role {roleId}");
        change(role);
        Store.SaveRoleAsync(role).GetAwaiter().GetResult();
    }

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}

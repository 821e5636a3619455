using KelpMoa.Server.Common;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Storage;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// The real game server in process, on a free loopback port, with a SQLite file of its own. It can be
/// stopped and started again on the same port and database, as an operator restarting it would.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly StringWriter _log = new();
    private readonly TextWriter _logWriter;
    private readonly GameContent? _content;
    private readonly string _bind;
    private GameServer _server;
    private bool _stopped;

    private readonly int? _seed;
    private readonly string? _tuningFolder;

    private LocalServer(string folder, GameContent? content, string bind, int? seed = null, string? tuningFolder = null)
    {
        _seed = seed;
        _tuningFolder = tuningFolder;
        Folder = folder;
        _content = content;
        _bind = bind;
        _logWriter = TextWriter.Synchronized(_log);
        _server = Host(0);
        Port = (ushort)_server.Endpoint.Port;
    }

    public string Folder { get; }

    public ushort Port { get; }

    public string DatabasePath => Path.Combine(Folder, "game.db");

    public int SessionCount => _stopped ? 0 : _server.SessionCount;

    /// <summary>The running server's storage: the database admits no second store beside it.</summary>
    public IGameStore Store => _server.Store;

    /// <param name="packagedFolder">Content the server reads instead of the packaged folder (a <see cref="PackagedCopy"/> the client also plays).</param>
    /// <param name="bind">The loopback address to listen on.</param>
    /// <param name="seed">The seed of the server's chance, for a run that must replay.</param>
    /// <param name="tuningFolder">The server's tuning files instead of the built ones (a <see cref="TuningCopy"/>).</param>
    public static LocalServer Start(string? packagedFolder = null, string bind = "127.0.0.1", int? seed = null, string? tuningFolder = null) =>
        new(TempFolders.Create("kelpmoa-e2e-server-"),
            packagedFolder is null ? null : GameContent.Load(packagedFolder, tuningFolder ?? GameServer.DefaultTuningFolder), bind, seed, tuningFolder);

    /// <summary>Closes every session and the database, as a stop of the server does.</summary>
    public async ValueTask StopAsync()
    {
        await _server.DisposeAsync();
        _stopped = true;
    }

    public void StartAgain()
    {
        _server = Host(Port);
        _stopped = false;
    }

    /// <summary>The server's "refused" lines so far: each one is a bug on one side.</summary>
    public IReadOnlyList<string> Refusals()
    {
        // The synchronised writer locks itself around every write.
        lock (_logWriter) return _log.ToString().Split('\n').Where(l => l.Contains(" refused ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>The role as the server stored it.</summary>
    public RoleState LoadRole(uint roleId) => WithStore(store => Load(store, roleId));

    /// <summary>The role as it is stored in a database that no server holds now.</summary>
    public static RoleState LoadRole(string databasePath, uint roleId)
    {
        using var store = new SqliteGameStore(databasePath);
        return Load(store, roleId);
    }

    /// <summary>
    /// Changes a stored role once every session has ended (a session lets go of its role as it ends), so
    /// the next login reads the change. A stopped server's database is changed directly.
    /// </summary>
    public void EditRole(uint roleId, Action<RoleState> change)
    {
        WaitForNoSession();
        WithStore(store =>
        {
            var role = Load(store, roleId);
            change(role);
            store.SaveRoleAsync(role).GetAwaiter().GetResult();
            return role;
        });
    }

    /// <summary>Waits until every session has ended: a session ends on the server a moment after its client closes.</summary>
    public void WaitForNoSession()
    {
        var deadline = TimeProvider.System.GetUtcNow().AddSeconds(10);
        while (SessionCount > 0)
        {
            if (TimeProvider.System.GetUtcNow() > deadline) throw new TimeoutException("a session is still open");
            Thread.Sleep(5);
        }
    }

    /// <summary>Stops the way a SIGTERM does: every session finishes, hears the maintenance notice and closes.</summary>
    public async Task DrainAsync()
    {
        await _server.DrainAsync();
        _stopped = true;
    }

    public ValueTask DisposeAsync() => _server.DisposeAsync();

    private T WithStore<T>(Func<IGameStore, T> use)
    {
        if (!_stopped) return use(Store);
        using var store = new SqliteGameStore(DatabasePath);
        return use(store);
    }

    private static RoleState Load(IGameStore store, uint roleId) =>
        store.LoadRoleAsync(roleId).GetAwaiter().GetResult() ?? throw new InvalidOperationException($"no role {roleId}");

    private GameServer Host(int port) => GameServer.Start(
        new ServerSettings { Bind = _bind, Port = port, DatabasePath = DatabasePath, Seed = _seed, TuningPath = _tuningFolder },
        new ServerHooks { LogOutput = _logWriter, Content = _content });
}

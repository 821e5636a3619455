using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Hosting;
using KelpMoa.Tables;

namespace KelpMoa.Server.Tests.Support;

/// <summary>The real server on a loopback port with its own SQLite file and the real packaged content.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private static readonly Lazy<GameContent> _content = new(() =>
        GameContent.Load(PackagedLayout.DefaultPackagedFolder, GameServer.DefaultTuningFolder));

    private readonly GameServer _server;

    private readonly StringWriter _logText;

    // The server writes through this synchronized wrapper, which locks itself; reading takes the same lock.
    private readonly TextWriter _log;

    private TestServer(GameServer server, string folder, StringWriter logText, TextWriter log)
    {
        _server = server;
        Folder = folder;
        _logText = logText;
        _log = log;
    }

    public static GameContent Content => _content.Value;

    public System.Net.IPEndPoint Endpoint => _server.Endpoint;

    public System.Net.IPEndPoint? MetricsEndpoint => _server.MetricsEndpoint;

    public string Folder { get; }

    public string DatabasePath => Path.Combine(Folder, "game.db");

    public KelpMoa.Server.Storage.IGameStore Store => _server.Store;

    public string LogText
    {
        get
        {
            lock (_log)
            {
                return _logText.ToString();
            }
        }
    }

    public static TestServer Start(
        Func<ServerSettings, ServerSettings>? adjust = null,
        TimeProvider? time = null,
        IBattleResolver? battles = null,
        Func<ServerTuning, ServerTuning>? tuning = null,
        Action<Config>? tables = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "kelpmoa-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var settings = new ServerSettings { Port = 0, DatabasePath = Path.Combine(folder, "game.db"), LogLevel = ServerLogLevel.Debug };
        settings = adjust?.Invoke(settings) ?? settings;
        var logText = new StringWriter();
        var log = TextWriter.Synchronized(logText);
        try
        {
            var server = GameServer.Start(settings, new ServerHooks
            {
                Content = tuning is null && tables is null ? Content : new GameContent(Tables(tables), tuning?.Invoke(Content.Tuning) ?? Content.Tuning),
                Time = time,
                Battles = battles,
                LogOutput = log,
            });
            return new TestServer(server, folder, logText, log);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>The shared tables, or a fresh copy of them changed by <paramref name="change"/>.</summary>
    private static Config Tables(Action<Config>? change)
    {
        if (change is null)
        {
            return Content.Tables;
        }

        var tables = new Config();
        tables.LoadAll(PackagedLayout.DefaultPackagedFolder);
        change(tables);
        return tables;
    }

    public Task<TestClient> ConnectAsync(System.Net.IPAddress? from = null) => TestClient.ConnectAsync(Endpoint, from);

    /// <summary>A client logged in on a new account, past the loading screen.</summary>
    public async Task<(TestClient Client, RoleSnapshot State)> NewPlayerAsync()
    {
        var client = await ConnectAsync();
        Assert.Equal(0, (await client.LoginAsync()).result);
        return (client, await client.EnterGameAsync());
    }

    /// <summary>A new player's account and role, made by a server on <paramref name="database"/> that has stopped since, so the store alone holds the role.</summary>
    public static async Task<(string Account, uint RoleId)> NewStoredPlayerAsync(string database)
    {
        await using var first = Start(s => s with { DatabasePath = database });
        var (client, _) = await first.NewPlayerAsync();
        await using var _c = client;
        return (client.Account, client.RoleId);
    }

    /// <summary>The stop a SIGTERM starts: requests in hand finish, every session hears why it closes.</summary>
    public Task DrainAsync() => _server.DrainAsync();

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open on a slow machine; the temp folder is cleaned up eventually.
        }
    }
}

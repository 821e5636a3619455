using System.Net;
using System.Security.Cryptography;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Handlers;
using KelpMoa.Server.Net;
using KelpMoa.Server.Storage;
using KelpMoa.Tables;

namespace KelpMoa.Server.Hosting;

/// <summary>
/// The whole server in one object: storage, content, handlers and the listener. The standalone
/// program, the launcher and the tests all host it the same way.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string TuningFolderName = "ServerTuning";

    private readonly Listener _listener;
    private readonly IGameStore _store;
    private int _stopped;

    private GameServer(ServerSettings settings, ServerLog log, IGameStore store, Listener listener)
    {
        Settings = settings;
        Log = log;
        _store = store;
        _listener = listener;
    }

    public ServerSettings Settings { get; }

    public ServerLog Log { get; }

    public IPEndPoint Endpoint => _listener.Endpoint;

    public int SessionCount => _listener.SessionCount;

    /// <summary>
    /// The server's storage, for a host that reads or seeds roles beside it (the database admits one
    /// server at a time); a role a session holds must not be changed through it.
    /// </summary>
    public IGameStore Store => _store;

    public static string DefaultTuningFolder => Path.Combine(AppContext.BaseDirectory, TuningFolderName);

    /// <summary>Opens (and migrates) the database, reads the content and starts listening.</summary>
    public static GameServer Start(ServerSettings settings, ServerHooks? hooks = null)
    {
        hooks ??= new ServerHooks();
        var time = hooks.Time ?? TimeProvider.System;
        var log = new ServerLog(settings.LogLevel, hooks.LogOutput, time);
        var content = hooks.Content ?? GameContent.Load(
            settings.ContentPath ?? PackagedLayout.DefaultPackagedFolder,
            settings.TuningPath ?? DefaultTuningFolder);
        var chance = new RandomSource(settings.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue));
        var store = new SqliteGameStore(settings.DatabasePath, settings.FullSync, time);
        var registry = new RoleRegistry();
        var router = new MessageRouter(store, registry, time, log);
        new LoginHandler(settings, content, store, registry, time, log).Register(router);
        new EnterGameHandler(content).Register(router);
        new StageHandler(content, chance).Register(router);
        new CounterHandler(content).Register(router);
        new SoldierHandler(content).Register(router);
        new ShopHandler(content).Register(router);
        new RaceHandler(content).Register(router);
        new RankHandler(content, store).Register(router);
        new EquipmentHandler(content, chance).Register(router);
        new TaskHandler(content).Register(router);
        var battles = hooks.Battles ?? new BattleResolver(new BattleContent(
            content.Tables, BattleTuning.Load(settings.TuningPath ?? DefaultTuningFolder)));
        new BattleHandler(content, battles).Register(router);

        var listener = new Listener(settings, log, router, time);
        try
        {
            listener.Start();
        }
        catch
        {
            store.Dispose();
            throw;
        }

        log.Info("listening on " + listener.Endpoint + ", database " + Path.GetFullPath(settings.DatabasePath) + ", chance seed " + chance.Seed);
        return new GameServer(settings, log, store, listener);
    }

    /// <summary>Closes every session after its current request, then the database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        await _listener.DisposeAsync();
        _store.Dispose();
        Log.Info("stopped");
    }
}

/// <summary>What a host may supply instead of the defaults: content already loaded, a clock, a stand-in battle engine, a log sink.</summary>
public sealed record ServerHooks
{
    public GameContent? Content { get; init; }
    public TimeProvider? Time { get; init; }
    public IBattleResolver? Battles { get; init; }
    public TextWriter? LogOutput { get; init; }
}

using System.Net;
using System.Security.Cryptography;
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Common;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Handlers;
using KelpMoa.Server.Net;
using KelpMoa.Server.Operations;
using KelpMoa.Server.Storage;
using KelpMoa.Tables;

namespace KelpMoa.Server.Hosting;

/// <summary>
/// The whole server in one object: storage, content, handlers, the listener and, when asked for, the
/// operator's metrics and health page. The standalone program, the launcher and the tests all host it
/// the same way.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string TuningFolderName = "ServerTuning";

    private readonly Listener _listener;
    private readonly IGameStore _store;
    private readonly OperationsEndpoint? _operations;
    private int _stopped;

    private GameServer(ServerSettings settings, ServerLog log, ServerMetrics metrics, IGameStore store, Listener listener, OperationsEndpoint? operations)
    {
        Settings = settings;
        Log = log;
        Metrics = metrics;
        _store = store;
        _listener = listener;
        _operations = operations;
    }

    public ServerSettings Settings { get; }

    public ServerLog Log { get; }

    public ServerMetrics Metrics { get; }

    public IPEndPoint Endpoint => _listener.Endpoint;

    public int SessionCount => _listener.SessionCount;

    /// <summary>Where /metrics and /healthz are served; null without a metrics port.</summary>
    public IPEndPoint? MetricsEndpoint => _operations?.Endpoint;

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
        var log = new ServerLog(settings.LogLevel, hooks.LogOutput, settings.LogFormat, time);
        var content = hooks.Content ?? GameContent.Load(
            settings.ContentPath ?? PackagedLayout.DefaultPackagedFolder,
            settings.TuningPath ?? DefaultTuningFolder);
        var chance = new RandomSource(settings.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue));
        var metrics = new ServerMetrics(time);
        var (store, storeName) = hooks.Store is { } supplied ? (supplied, "supplied by the host") : OpenStore(settings, time, metrics, log);
        var registry = new RoleRegistry();
        store.OnRoleTakenElsewhere(roleId => _ = registry.EndTakenElsewhereAsync(roleId));
        var router = new MessageRouter(store, registry, time, log, metrics);
        new LoginHandler(settings, content, store, registry, time, log, metrics).Register(router);
        new EnterGameHandler(content, PublishedOdds.Build(content, new EquipmentBox(content, chance))).Register(router);
        new StageHandler(content, chance).Register(router);
        new CounterHandler(content).Register(router);
        new SoldierHandler(content).Register(router);
        new ShopHandler(content).Register(router);
        new RaceHandler(content).Register(router);
        new RankHandler(content, store).Register(router);
        new EquipmentHandler(content, chance).Register(router);
        new TaskHandler(content).Register(router);
        var battles = hooks.Battles ?? new BattleResolver(new BattleContent(
            content.Tables, BattleTuning.Load(settings.TuningPath ?? DefaultTuningFolder)), chance.NextSeed);
        new BattleHandler(content, battles).Register(router);
        new HistoryHandler(store, battles).Register(router);

        var listener = new Listener(settings, log, router, time, metrics);
        metrics.ObserveSessions(() => listener.SessionCount, () => registry.Count);
        OperationsEndpoint? operations = null;
        try
        {
            listener.Start();
            if (settings.MetricsPort is int port)
            {
                operations = new OperationsEndpoint(new IPEndPoint(IPAddress.Parse(settings.MetricsBind), port), metrics, new HealthCheck(listener, store), log);
            }
        }
        catch
        {
            listener.DisposeAsync().AsTask().GetAwaiter().GetResult();
            store.Dispose();
            metrics.Dispose();
            throw;
        }

        log.Info("listening on " + listener.Endpoint + ", database " + storeName +
                 ", chance seed " + chance.Seed +
                 (operations is null ? "" : ", metrics and health on http://" + operations.Endpoint + "/"),
            fields: new LogFields { ["endpoint"] = listener.Endpoint.ToString(), ["metrics_endpoint"] = operations?.Endpoint.ToString() });
        return new GameServer(settings, log, metrics, store, listener, operations);
    }

    private static (IGameStore Store, string Name) OpenStore(ServerSettings settings, TimeProvider time, ServerMetrics metrics, ServerLog log) =>
        settings.PostgresConnection is string connection
            ? (new PostgresGameStore(connection, time, metrics, log), PostgresGameStore.Describe(connection))
            : (new SqliteGameStore(settings.DatabasePath, settings.FullSync, time, metrics: metrics, verify: settings.VerifyDatabase), Path.GetFullPath(settings.DatabasePath));

    /// <summary>
    /// The polite stop: takes no new connections, lets each session finish the request in hand, tells
    /// it the server goes down for maintenance and closes it, waiting at most the drain time-out; then
    /// commits what is queued and closes the database.
    /// </summary>
    public async Task DrainAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        Log.Info("draining: no new connections, " + SessionCount + " sessions finish their requests",
            fields: new LogFields { ["sessions"] = SessionCount });
        bool inTime = await _listener.DrainAsync(new S2C_Server_Notice { noticeType = S2C_Server_Notice.Maintenance }, Settings.DrainTimeout);
        if (!inTime)
        {
            Log.Warn("drain time of " + Settings.DrainTimeout.TotalSeconds + " s ran out; closed the sessions still busy");
        }

        await CloseAsync();
    }

    /// <summary>Closes every session after its current request, then the database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        await _listener.DisposeAsync();
        await CloseAsync();
    }

    private async Task CloseAsync()
    {
        if (_operations is not null)
        {
            await _operations.DisposeAsync();
        }

        _store.Dispose();
        Metrics.Dispose();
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

    /// <summary>Storage to use instead of the SQLite file (the fuzzer runs the server over memory); the server disposes it.</summary>
    public IGameStore? Store { get; init; }
}

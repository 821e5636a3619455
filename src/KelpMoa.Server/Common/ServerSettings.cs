using System.Net;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Server.Common;

/// <summary>
/// Everything an operator can set. Defaults suit one machine; command-line flags win over
/// environment variables, which win over the defaults.
/// </summary>
public sealed record ServerSettings
{
    /// <summary>The login password the delivered client sends (as its MD5 digest).</summary>
    public const string DefaultLoginPassword = "888";

    public string Bind { get; init; } = "127.0.0.1";
    public int Port { get; init; } = 9910;
    public string DatabasePath { get; init; } = "kelpmoa.db";

    /// <summary>
    /// A PostgreSQL connection string ("Host=…;Database=…;Username=…"); when set, the roles live there
    /// instead of in <see cref="DatabasePath"/>, and several nodes may share that database.
    /// </summary>
    public string? PostgresConnection { get; init; }

    /// <summary>Also survive power loss, not only a killed process, at the cost of a disk flush per commit.</summary>
    public bool FullSync { get; init; }

    /// <summary>Reads every page of the SQLite file at start, so a damaged one is found before play (slow on a large file).</summary>
    public bool VerifyDatabase { get; init; }

    /// <summary>Folder holding the packaged tables (the one that contains "configdata").</summary>
    public string? ContentPath { get; init; }

    /// <summary>Folder holding the server-only tuning files.</summary>
    public string? TuningPath { get; init; }

    public string LoginPassword { get; init; } = DefaultLoginPassword;
    public string ClientVersion { get; init; } = "v 1.0.0";

    /// <summary>
    /// Largest frame a client may send, header included. A roster update lists every soldier the role
    /// owns, 12 bytes each; the default, the most a frame's length can spell, takes that of any role,
    /// even one stored with more soldiers than the roster's limit before there was one.
    /// </summary>
    public int MaxFrameLength { get; init; } = ushort.MaxValue;

    /// <summary>The least <see cref="MaxFrameLength"/> may be: the roster update of a full roster must get through.</summary>
    public static int SmallestFrameLimit { get; } = new C2S_Update_Soldier
    {
        soldierInfos = [.. Enumerable.Range(0, GameLimits.MaxSoldiers).Select(_ => new tagSoldier_Info())],
    }.Encode().msgLen;

    /// <summary>A session whose replies cannot be delivered within this time is closed as not reading.</summary>
    public TimeSpan SendTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public int MaxConnections { get; init; } = 10_000;

    /// <summary>Connections one client address may hold open at once; high enough for a café or campus behind one NAT address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 256;

    /// <summary>A connection that has not logged in by then is closed. Logged-in sessions never time out.</summary>
    public TimeSpan LoginDeadline { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Frames a session may send within one second before it counts as a flood.</summary>
    public int MaxFramesPerSecond { get; init; } = 200;

    /// <summary>New accounts one address may create within a minute, on all servers of one database together; tools that make many roles raise it.</summary>
    public int MaxNewAccountsPerAddress { get; init; } = 10;

    /// <summary>New accounts all servers of one database create within a minute.</summary>
    public int MaxNewAccountsPerMinute { get; init; } = 600;

    /// <summary>
    /// Load balancers whose connections start with a PROXY protocol header (v1 or v2) naming the client
    /// they stand for, which the limits then count. Empty (the default): no header is read from anyone.
    /// A connection from elsewhere is a client of its own, so no client can claim another's address.
    /// </summary>
    public IReadOnlyList<IPNetwork> ProxyProtocolFrom { get; init; } = [];

    public ServerLogLevel LogLevel { get; init; } = ServerLogLevel.Info;

    /// <summary>Seed of the server's chance (boxes, stage layers, goods); without one a seed is drawn at start and logged.</summary>
    public int? Seed { get; init; }

    public ServerLogFormat LogFormat { get; init; } = ServerLogFormat.Text;

    /// <summary>Port of the /metrics and /healthz page; null (the default) serves none.</summary>
    public int? MetricsPort { get; init; }

    /// <summary>Address the metrics page listens on; loopback unless a balancer or Prometheus elsewhere must reach it.</summary>
    public string MetricsBind { get; init; } = "127.0.0.1";

    /// <summary>How long a stop waits for the requests in flight before it closes what is left.</summary>
    public TimeSpan DrainTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>True when connections from <paramref name="peer"/> start with a balancer's PROXY header.</summary>
    public bool IsTrustedBalancer(IPAddress peer) => ProxyProtocolFrom.Any(network => network.Contains(peer));
}

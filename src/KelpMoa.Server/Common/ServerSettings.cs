using System.Globalization;
using System.Net;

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

    /// <summary>Folder holding the packaged tables (the one that contains "configdata").</summary>
    public string? ContentPath { get; init; }

    /// <summary>Folder holding the server-only tuning files.</summary>
    public string? TuningPath { get; init; }

    public string LoginPassword { get; init; } = DefaultLoginPassword;
    public string ClientVersion { get; init; } = "v 1.0.0";

    /// <summary>
    /// Largest frame a client may send, header included. A roster update lists every soldier the role
    /// owns, 12 bytes each, so a long-played role's passes 8 KiB. Kept below 20,562, the length a PROXY
    /// header's first two bytes spell, so a peer that sends one untrusted is closed at once.
    /// </summary>
    public int MaxFrameLength { get; init; } = 16 * 1024;

    /// <summary>A session whose replies cannot be delivered within this time is closed as not reading.</summary>
    public TimeSpan SendTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public int MaxConnections { get; init; } = 10_000;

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

    /// <summary>Loopback port of the /metrics and /healthz page; null (the default) serves none.</summary>
    public int? MetricsPort { get; init; }

    /// <summary>How long a stop waits for the requests in flight before it closes what is left.</summary>
    public TimeSpan DrainTimeout { get; init; } = TimeSpan.FromSeconds(10);

    private static readonly (string Flag, string Env, Func<ServerSettings, string, ServerSettings> Apply)[] _options =
    [
        ("--bind", "KELPMOA_BIND", (s, v) => s with { Bind = v }),
        ("--port", "KELPMOA_PORT", (s, v) => s with { Port = ParseInt(v, "--port", 0, 65535) }),
        ("--db", "KELPMOA_DB", (s, v) => s with { DatabasePath = v }),
        ("--pg", "KELPMOA_PG", (s, v) => s with { PostgresConnection = v }),
        ("--db-sync", "KELPMOA_DB_SYNC", (s, v) => s with { FullSync = v switch
        {
            "full" => true,
            "normal" => false,
            _ => throw new ArgumentException("--db-sync must be full or normal"),
        } }),
        ("--content", "KELPMOA_CONTENT", (s, v) => s with { ContentPath = v }),
        ("--tuning", "KELPMOA_TUNING", (s, v) => s with { TuningPath = v }),
        ("--login-password", "KELPMOA_LOGIN_PASSWORD", (s, v) => s with { LoginPassword = v }),
        ("--max-frame", "KELPMOA_MAX_FRAME", (s, v) => s with { MaxFrameLength = ParseInt(v, "--max-frame", 8, 65535) }),
        ("--send-timeout", "KELPMOA_SEND_TIMEOUT", (s, v) => s with { SendTimeout = TimeSpan.FromSeconds(ParseInt(v, "--send-timeout", 1, 3600)) }),
        ("--max-connections", "KELPMOA_MAX_CONNECTIONS", (s, v) => s with { MaxConnections = ParseInt(v, "--max-connections", 1, int.MaxValue) }),
        ("--login-deadline", "KELPMOA_LOGIN_DEADLINE", (s, v) => s with { LoginDeadline = TimeSpan.FromSeconds(ParseInt(v, "--login-deadline", 1, 3600)) }),
        ("--max-frames-per-second", "KELPMOA_MAX_FRAMES_PER_SECOND", (s, v) => s with { MaxFramesPerSecond = ParseInt(v, "--max-frames-per-second", 1, int.MaxValue) }),
        ("--max-new-accounts-per-address", "KELPMOA_MAX_NEW_ACCOUNTS_PER_ADDRESS", (s, v) => s with { MaxNewAccountsPerAddress = ParseInt(v, "--max-new-accounts-per-address", 0, int.MaxValue) }),
        ("--max-new-accounts-per-minute", "KELPMOA_MAX_NEW_ACCOUNTS_PER_MINUTE", (s, v) => s with { MaxNewAccountsPerMinute = ParseInt(v, "--max-new-accounts-per-minute", 0, int.MaxValue) }),
        ("--proxy-protocol-from", "KELPMOA_PROXY_PROTOCOL_FROM", (s, v) => s with { ProxyProtocolFrom = ParseNetworks(v, "--proxy-protocol-from") }),
        ("--log-level", "KELPMOA_LOG_LEVEL", (s, v) => s with { LogLevel = Enum.Parse<ServerLogLevel>(v, ignoreCase: true) }),
        ("--seed", "KELPMOA_SEED", (s, v) => s with { Seed = ParseInt(v, "--seed", int.MinValue, int.MaxValue) }),
        ("--log-format", "KELPMOA_LOG_FORMAT", (s, v) => s with { LogFormat = v switch
        {
            "text" => ServerLogFormat.Text,
            "json" => ServerLogFormat.Json,
            _ => throw new ArgumentException("--log-format must be text or json"),
        } }),
        ("--metrics-port", "KELPMOA_METRICS_PORT", (s, v) => s with { MetricsPort = ParseInt(v, "--metrics-port", 1, 65535) }),
        ("--drain-timeout", "KELPMOA_DRAIN_TIMEOUT", (s, v) => s with { DrainTimeout = TimeSpan.FromSeconds(ParseInt(v, "--drain-timeout", 1, 3600)) }),
    ];

    /// <summary>Reads the environment first, then the flags. Unknown flags are an error, not a guess.</summary>
    public static ServerSettings Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var settings = new ServerSettings();
        foreach (var option in _options)
        {
            string? value = environment(option.Env);
            if (!string.IsNullOrEmpty(value))
            {
                settings = option.Apply(settings, value);
            }
        }

        for (int i = 0; i < args.Count; i++)
        {
            var option = _options.FirstOrDefault(o => o.Flag == args[i]);
            if (option.Flag is null)
            {
                throw new ArgumentException("unknown option " + args[i]);
            }

            if (i + 1 >= args.Count)
            {
                throw new ArgumentException(args[i] + " needs a value");
            }

            settings = option.Apply(settings, args[++i]);
        }

        return settings;
    }

    public static string Usage() =>
        "options: " + string.Join(" ", _options.Select(o => o.Flag + " VALUE")) +
        "\nenvironment: " + string.Join(" ", _options.Select(o => o.Env));

    /// <summary>True when connections from <paramref name="peer"/> start with a balancer's PROXY header.</summary>
    public bool IsTrustedBalancer(IPAddress peer) => ProxyProtocolFrom.Any(network => network.Contains(peer));

    /// <summary>
    /// Comma-separated addresses or CIDR networks ("10.0.0.5,10.1.0.0/16"). A network with host bits set
    /// ("10.0.0.5/24") is refused rather than widened: trust must be exactly what the operator wrote.
    /// </summary>
    private static IPNetwork[] ParseNetworks(string text, string name) =>
        [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(item =>
            IPNetwork.TryParse(item, out var network) && IPAddress.Parse(item.Split('/')[0]).Equals(network.BaseAddress) ? network
            : IPAddress.TryParse(item, out var address) ? new IPNetwork(address, address.GetAddressBytes().Length * 8)
            : throw new ArgumentException(name + " takes addresses or networks such as 10.0.0.5 or 10.1.0.0/16, not " + item))];

    private static int ParseInt(string text, string name, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            throw new ArgumentException(name + " must be a number from " + min + " to " + max);
        }

        return value;
    }
}

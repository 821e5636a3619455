/*
 * Turns the environment variables and the command line into one ServerSettings, and writes the
 * help text from the same table of options, so what is accepted and what is documented come from
 * one place. Parse starts from the defaults and passes the settings through the Apply function of
 * each option that has a value, first for the variables, then for the flags; the later write wins.
 * The small parsers below check a value and throw an ArgumentException that names the flag. Help
 * runs the table the other way, reading the defaults out through each option's Shown function.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace KelpMoa.Server.Common;

/// <summary>
/// The server program's flags and their environment variables: a flag wins over its variable, which
/// wins over the default.
/// </summary>
public static class ServerOptions
{
    /// <summary>
    /// One row is all an option needs: Parse and Help both walk this table, and its order is the
    /// order of the help. Each row writes a different setting, so the order does not change the
    /// outcome of a parse. Durations are taken and shown in whole seconds but stored as a TimeSpan:
    /// "--send-timeout 30" stores 30 seconds, and Shown gives back TotalSeconds. The flag's name is
    /// repeated inside Apply for the error message, so the two must be renamed together.
    /// </summary>
    private static readonly Option[] _options =
    [
        new("--bind", "KELPMOA_BIND", "address the game port listens on", s => s.Bind,
            (s, v) => s with { Bind = v }),
        new("--port", "KELPMOA_PORT", "game port clients connect to (0: any free port)", s => s.Port,
            (s, v) => s with { Port = ParseInt(v, "--port", 0, 65535) }),
        new("--db", "KELPMOA_DB", "SQLite database file of the roles", s => s.DatabasePath,
            (s, v) => s with { DatabasePath = v }),
        new("--pg", "KELPMOA_PG", "PostgreSQL connection string; the roles live there, not in --db (a password goes in KELPMOA_PG, not here)", s => s.PostgresConnection,
            (s, v) => s with { PostgresConnection = v }),
        new("--db-sync", "KELPMOA_DB_SYNC", "normal survives a killed process; full also a power loss, at a disk flush per commit", s => s.FullSync ? "full" : "normal",
            (s, v) => s with { FullSync = v switch
            {
                "full" => true,
                "normal" => false,
                _ => throw new ArgumentException("--db-sync must be full or normal"),
            } }),
        new("--content", "KELPMOA_CONTENT", "folder of the packaged tables (the one holding configdata)", s => s.ContentPath ?? "beside the program",
            (s, v) => s with { ContentPath = v }),
        new("--tuning", "KELPMOA_TUNING", "folder of the server-only tuning files", s => s.TuningPath ?? "beside the program",
            (s, v) => s with { TuningPath = v }),
        new("--login-password", "KELPMOA_LOGIN_PASSWORD", "login password clients send (the delivered client sends the default)", s => s.LoginPassword,
            (s, v) => s with { LoginPassword = v }),
        new("--max-frame", "KELPMOA_MAX_FRAME", "bytes of one client frame, header included", s => s.MaxFrameLength,
            (s, v) => s with { MaxFrameLength = ParseInt(v, "--max-frame", ServerSettings.SmallestFrameLimit, ushort.MaxValue) }),
        new("--send-timeout", "KELPMOA_SEND_TIMEOUT", "seconds a session may leave its replies unread before it is closed", s => s.SendTimeout.TotalSeconds,
            (s, v) => s with { SendTimeout = TimeSpan.FromSeconds(ParseInt(v, "--send-timeout", 1, 3600)) }),
        new("--max-connections", "KELPMOA_MAX_CONNECTIONS", "connections open at once on this node", s => s.MaxConnections,
            (s, v) => s with { MaxConnections = ParseInt(v, "--max-connections", 1, int.MaxValue) }),
        new("--max-connections-per-address", "KELPMOA_MAX_CONNECTIONS_PER_ADDRESS", "connections one client address holds open at once on this node (behind a trusted balancer, the address its header names)", s => s.MaxConnectionsPerAddress,
            (s, v) => s with { MaxConnectionsPerAddress = ParseInt(v, "--max-connections-per-address", 1, int.MaxValue) }),
        new("--login-deadline", "KELPMOA_LOGIN_DEADLINE", "seconds a connection may take to log in", s => s.LoginDeadline.TotalSeconds,
            (s, v) => s with { LoginDeadline = TimeSpan.FromSeconds(ParseInt(v, "--login-deadline", 1, 3600)) }),
        new("--max-frames-per-second", "KELPMOA_MAX_FRAMES_PER_SECOND", "frames one session may send within a second; more closes it", s => s.MaxFramesPerSecond,
            (s, v) => s with { MaxFramesPerSecond = ParseInt(v, "--max-frames-per-second", 1, int.MaxValue) }),
        new("--max-new-accounts-per-address", "KELPMOA_MAX_NEW_ACCOUNTS_PER_ADDRESS", "new accounts one address may create within a minute, all nodes together", s => s.MaxNewAccountsPerAddress,
            (s, v) => s with { MaxNewAccountsPerAddress = ParseInt(v, "--max-new-accounts-per-address", 0, int.MaxValue) }),
        new("--max-new-accounts-per-minute", "KELPMOA_MAX_NEW_ACCOUNTS_PER_MINUTE", "new accounts all nodes of one database create within a minute", s => s.MaxNewAccountsPerMinute,
            (s, v) => s with { MaxNewAccountsPerMinute = ParseInt(v, "--max-new-accounts-per-minute", 0, int.MaxValue) }),
        new("--proxy-protocol-from", "KELPMOA_PROXY_PROTOCOL_FROM", "balancers (addresses or networks, comma-separated) whose connections start with a PROXY header", s => s.ProxyProtocolFrom.Count == 0 ? null : string.Join(",", s.ProxyProtocolFrom),
            (s, v) => s with { ProxyProtocolFrom = ParseNetworks(v, "--proxy-protocol-from") }),
        new("--log-level", "KELPMOA_LOG_LEVEL", "debug, info, warn or error", s => s.LogLevel.ToString().ToLowerInvariant(),
            (s, v) => s with { LogLevel = Enum.Parse<ServerLogLevel>(v, ignoreCase: true) }),
        new("--seed", "KELPMOA_SEED", "seed of the server's chance, to replay a run; drawn and logged at start when not given", s => s.Seed,
            (s, v) => s with { Seed = ParseInt(v, "--seed", int.MinValue, int.MaxValue) }),
        new("--log-format", "KELPMOA_LOG_FORMAT", "text for people, json for one object a line", s => s.LogFormat.ToString().ToLowerInvariant(),
            (s, v) => s with { LogFormat = v switch
            {
                "text" => ServerLogFormat.Text,
                "json" => ServerLogFormat.Json,
                _ => throw new ArgumentException("--log-format must be text or json"),
            } }),
        new("--metrics-port", "KELPMOA_METRICS_PORT", "port of /metrics and /healthz; none serves no page", s => s.MetricsPort,
            (s, v) => s with { MetricsPort = ParseInt(v, "--metrics-port", 1, 65535) }),
        new("--metrics-bind", "KELPMOA_METRICS_BIND", "address of the metrics page; never expose it to the internet", s => s.MetricsBind,
            (s, v) => s with { MetricsBind = ParseAddress(v, "--metrics-bind") }),
        new("--drain-timeout", "KELPMOA_DRAIN_TIMEOUT", "seconds a stop waits for the requests in hand", s => s.DrainTimeout.TotalSeconds,
            (s, v) => s with { DrainTimeout = TimeSpan.FromSeconds(ParseInt(v, "--drain-timeout", 1, 3600)) }),
    ];

    /// <summary>Reads the environment first, then the flags. Unknown flags are an error, not a guess.</summary>
    public static ServerSettings Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var settings = new ServerSettings();
        foreach (var option in _options)
        {
            // An empty variable counts as unset and leaves the default. A variable that is set
            // goes through Apply here even when a flag will replace it later, so a malformed one
            // stops the start either way, with a message that names the flag and not the variable.
            string? value = environment(option.Env);
            if (!string.IsNullOrEmpty(value))
            {
                settings = option.Apply(settings, value);
            }
        }

        // Arguments are read in pairs: the body moves i on to the value and the loop header moves
        // it to the next flag. With "--port 0 --seed 7", i is 0 and then 2 at the top of the loop.
        // A flag given twice keeps its last value.
        for (int i = 0; i < args.Count; i++)
        {
            // The match is exact and case-sensitive, so "--port=5000" in one argument is an
            // unknown option; the value has to be an argument of its own.
            var option = _options.FirstOrDefault(o => o.Flag == args[i]);
            if (option is null)
            {
                throw new ArgumentException("unknown option " + args[i]);
            }

            // Checked before i moves on, since a flag at the very end would otherwise read past
            // the list.
            if (i + 1 >= args.Count)
            {
                throw new ArgumentException(args[i] + " needs a value");
            }

            // The value is taken whatever it looks like, which is what lets "--seed -5" through.
            // Apply returns a changed copy, so its result has to be assigned or the option is
            // lost.
            settings = option.Apply(settings, args[++i]);
        }

        return settings;
    }

    /// <summary>Every option with its variable and default, then what it sets.</summary>
    public static string Help()
    {
        // Fresh settings, so the help shows the built-in defaults and not what the current
        // environment or flags have set.
        var defaults = new ServerSettings();
        // The longest flag sets the width that the others are padded to, which lines up the
        // variable names. At a width of 30, "--port" gets 24 spaces of padding.
        int width = _options.Max(o => o.Flag.Length);
        var text = new StringBuilder("options (each also an environment variable; a flag wins over its variable):\n");
        foreach (var option in _options)
        {
            text.Append("  ").Append(option.Flag.PadRight(width)).Append("  ").Append(option.Env)
                .Append(", default ").Append(Shown(option.Shown(defaults))).Append("\n      ").Append(option.Help).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Null and empty text both become "none"; the proxy row returns null for an empty list to get
    /// that word. The invariant culture keeps numbers the same on every machine.
    /// </summary>
    private static string Shown(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) is { Length: > 0 } text ? text : "none";

    /// <summary>
    /// Comma-separated addresses or CIDR networks ("10.0.0.5,10.1.0.0/16"). A network with host bits set
    /// ("10.0.0.5/24") is refused rather than widened: trust must be exactly what the operator wrote.
    /// </summary>
    private static IPNetwork[] ParseNetworks(string text, string name) =>
        [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(item =>
            IPNetwork.TryParse(item, out var network) && IPAddress.Parse(item.Split('/')[0]).Equals(network.BaseAddress) ? network
            : IPAddress.TryParse(item, out var address) ? new IPNetwork(address, address.GetAddressBytes().Length * 8)
            : throw new ArgumentException(name + " takes addresses or networks such as 10.0.0.5 or 10.1.0.0/16, not " + item))];

    /// <summary>
    /// Only checks: the text is returned as it was written, not in a normalised form. IPv6
    /// addresses pass too, but a host name such as localhost is refused because nothing is resolved
    /// here.
    /// </summary>
    private static string ParseAddress(string text, string name) =>
        IPAddress.TryParse(text, out _) ? text : throw new ArgumentException(name + " takes an address such as 127.0.0.1 or 0.0.0.0, not " + text);

    /// <summary>
    /// Both bounds are inclusive. Text that is no integer, a number too large for an int and a
    /// number out of range all end in the same message: "70000" for --port parses, exceeds 65535
    /// and is refused. A leading sign and surrounding spaces are accepted; decimals and thousands
    /// separators are not.
    /// </summary>
    private static int ParseInt(string text, string name, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            throw new ArgumentException(name + " must be a number from " + min + " to " + max);
        }

        return value;
    }

    /// <summary>
    /// Shown reads the setting back for the help, in the form the flag takes; Apply parses the text
    /// and returns new settings, throwing when the text does not fit.
    /// </summary>
    private sealed record Option(string Flag, string Env, string Help, Func<ServerSettings, object?> Shown, Func<ServerSettings, string, ServerSettings> Apply);
}

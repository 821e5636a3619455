using System.Net.Sockets;
using System.Runtime.InteropServices;
using KelpMoa.Server.Common;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Storage;
using KelpMoa.Server.Support;
using Npgsql;

// Before any socket: received frames then skip a thread-pool hand-off (game code leaves those threads itself).
SocketThreads.UseInlineCompletions();

if (args.Any(arg => arg is "--help" or "-h"))
{
    Console.WriteLine(ServerUsage.Text);
    return 0;
}

if (args.Contains("--version"))
{
    Console.WriteLine(ServerUsage.Version);
    return 0;
}

if (args.Length > 0 && SupportCommands.Names.Contains(args[0]))
{
    return await SupportCommands.RunAsync(args, Environment.GetEnvironmentVariable, Console.Out, Console.Error);
}

ServerSettings settings;
try
{
    settings = ServerOptions.Parse(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("KelpMoa.Server --help lists the options");
    return 2;
}

// Ctrl+C and a polite kill drain the server: the requests in hand finish and commit, every session is
// told why it closes, then the database closes. A second signal ends the process at once, which loses
// nothing acknowledged either: a reply is only sent after its commit.
var stop = new TaskCompletionSource();
int signals = 0;
void RequestStop(PosixSignalContext signal)
{
    if (Interlocked.Increment(ref signals) == 1)
    {
        signal.Cancel = true;
        stop.TrySetResult();
    }
}

using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);

GameServer server;
try
{
    server = GameServer.Start(settings);
}
catch (Exception e) when (e is DataFolderException or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse or SocketError.AddressNotAvailable } or NpgsqlException)
{
    Console.Error.WriteLine("cannot start: " + e switch
    {
        PostgresException { SqlState: PostgresErrorCodes.InsufficientPrivilege } refused => "PostgreSQL: " + refused.MessageText +
            " (the server's role must own its database, or hold CREATE on its schema: see the README's PostgreSQL setup)",
        NpgsqlException => "PostgreSQL: " + e.Message,
        SocketException => e.Message + " (port " + settings.Port + " on " + settings.Bind +
                           (settings.MetricsPort is int metrics ? ", metrics port " + metrics + " on " + settings.MetricsBind : "") + ")",
        // The operator's file stays where it is, whatever is wrong with it.
        _ => e.Message,
    });
    return 1;
}

// Under systemd (Type=notify) the unit counts as started once the port takes connections.
var systemd = SystemdNotifier.FromEnvironment();
if (systemd.Notify("READY=1", "listening on " + server.Endpoint) is { } unsent)
{
    server.Log.Warn(unsent);
}

await stop.Task;
server.Log.Info("stopping: draining sessions, then closing the database");
if (systemd.Notify("STOPPING=1", "draining " + server.SessionCount + " sessions") is { } unsentStop)
{
    server.Log.Warn(unsentStop);
}

var drained = server.DrainAsync();

// The drain closes busy sessions after its time-out; a commit stuck on the disk must not hold the exit either.
var exitBound = settings.DrainTimeout + TimeSpan.FromSeconds(5);
if (await Task.WhenAny(drained, Task.Delay(exitBound)) != drained)
{
    server.Log.Error("not stopped within " + exitBound.TotalSeconds + " s; exiting without closing the database");
    return 1;
}

return 0;

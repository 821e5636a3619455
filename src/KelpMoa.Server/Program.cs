using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using KelpMoa.Server.Common;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Storage;
using Npgsql;

// Before any socket: received frames then skip a thread-pool hand-off (game code leaves those threads itself).
SocketThreads.UseInlineCompletions();

ServerSettings settings;
try
{
    settings = ServerSettings.Parse(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerSettings.Usage());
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
catch (Exception e) when (e is DatabaseInUseException or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } or HttpListenerException or NpgsqlException)
{
    Console.Error.WriteLine("cannot start: " + e switch
    {
        NpgsqlException => "PostgreSQL: " + e.Message,
        SocketException => "port " + settings.Port + " on " + settings.Bind + " is already in use",
        HttpListenerException => "metrics port " + settings.MetricsPort + ": " + e.Message,
        _ => e.Message,
    });
    return 1;
}

await stop.Task;
server.Log.Info("stopping: draining sessions, then closing the database");
var drained = server.DrainAsync();

// The drain closes busy sessions after its time-out; a commit stuck on the disk must not hold the exit either.
var exitBound = settings.DrainTimeout + TimeSpan.FromSeconds(5);
if (await Task.WhenAny(drained, Task.Delay(exitBound)) != drained)
{
    server.Log.Error("not stopped within " + exitBound.TotalSeconds + " s; exiting without closing the database");
    return 1;
}

return 0;

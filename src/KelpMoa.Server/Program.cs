using System.Net.Sockets;
using System.Runtime.InteropServices;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Storage;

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

// Ctrl+C and a polite kill both close the sessions and the database before the process ends.
var stop = new TaskCompletionSource();
void RequestStop(PosixSignalContext signal)
{
    signal.Cancel = true;
    stop.TrySetResult();
}

using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);

GameServer server;
try
{
    server = GameServer.Start(settings);
}
catch (Exception e) when (e is DatabaseInUseException or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
{
    Console.Error.WriteLine("cannot start: " + (e is SocketException ? "port " + settings.Port + " on " + settings.Bind + " is already in use" : e.Message));
    return 1;
}

await stop.Task;
server.Log.Info("stopping: closing sessions and the database");
await server.DisposeAsync();
return 0;

using KelpMoa.Server.Hosting;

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

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();

var server = GameServer.Start(settings);
await stop.Task;
server.Log.Info("stopping: closing sessions and the database");
await server.DisposeAsync();
return 0;

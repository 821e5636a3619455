using System.Net;
using System.Net.Sockets;

namespace KelpMoa.LoadTest;

/// <summary>
/// The load test's ceiling: a server that sends every byte back as it arrives, so the bots' frames
/// return in the same framing with no work done for them. Runs as its own process, like the game server.
/// </summary>
public static class EchoServer
{
    public const string Command = "--echo-server";

    private const string InlineCompletionsVariable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    public static async Task RunAsync()
    {
        // The game server lets its socket operations complete on the socket threads; so does its ceiling.
        if (Environment.GetEnvironmentVariable(InlineCompletionsVariable) is null)
        {
            Environment.SetEnvironmentVariable(InlineCompletionsVariable, "1");
        }

        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1024);
        // The same line the game server prints, so one launcher starts either.
        Console.WriteLine("echo listening on " + listener.LocalEndPoint);
        while (true)
        {
            var connection = await listener.AcceptAsync();
            connection.NoDelay = true;
            _ = EchoAsync(connection);
        }
    }

    private static async Task EchoAsync(Socket connection)
    {
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = await connection.ReceiveAsync(buffer)) > 0)
            {
                await connection.SendAsync(buffer.AsMemory(0, read));
            }
        }
        catch (SocketException)
        {
            // The bot went away.
        }
        finally
        {
            connection.Dispose();
        }
    }
}

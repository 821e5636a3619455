/*
 * Accepts loopback connections on a port the system picks, cuts each client's stream into messages
 * by the length in their head, and answers the login request alone. The constructor starts the
 * accept loop, which starts one answering loop per connection. All loops share one cancellation
 * token and end when Dispose cancels it and closes the sockets.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>A server that accepts every login and then never sends the role's data.</summary>
public sealed class SilentRoleServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Locked on every access, because the accept loop adds to it while Dispose may walk it on
    /// another thread.
    /// </summary>
    private readonly List<TcpClient> _clients = [];

    public SilentRoleServer()
    {
        _listener.Start();
        _ = ServeAsync();
    }

    public ushort Port => (ushort)((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task ServeAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients) _clients.Add(client);
                _ = AnswerLoginsAsync(client.GetStream());
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // Stopped.
        }
    }

    private async Task AnswerLoginsAsync(NetworkStream stream)
    {
        var head = new byte[MsgHead.HeadSize];
        try
        {
            while (true)
            {
                await stream.ReadExactlyAsync(head, _stop.Token);
                // The length counts the head too, so a message of exactly HeadSize has an empty
                // body. The body is read even for ignored ids, which keeps the next read at the
                // start of a message.
                var length = BinaryPrimitives.ReadUInt16LittleEndian(head);
                var id = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(2));
                await stream.ReadExactlyAsync(new byte[length - MsgHead.HeadSize], _stop.Token);
                if (id != MsgIDDefines.C2S_REQUEST_LOGIN_ID) continue;
                var answer = new S2C_Response_Login { result = 0, curGateID = -1, account = "silent", roleID = 7 }.Encode(64);
                // Sends the first msgLen bytes, the encoded part of the message.
                await stream.WriteAsync(answer.GetMsg().ToArray().AsMemory(0, answer.msgLen), _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or EndOfStreamException)
        {
            // The client went away or the server stopped.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) _clients.ForEach(c => c.Dispose());
    }
}

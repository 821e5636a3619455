/*
 * Speaks the game protocol to a server over a plain TCP socket, so a caller can send any bytes it
 * likes. Opening a connection starts a background loop that cuts the incoming stream into frames
 * and queues them on a channel. The login and ranking calls write their requests, then take frames
 * off that channel until the id they want turns up. When the loop ends, the connection counts as
 * closed and a wait on the channel ends with it.
 */
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Handlers;

namespace KelpMoa.Fuzz;

/// <summary>One client connection to the fuzzed server: sends raw bytes, reads frames in the background.</summary>
public sealed class FuzzConnection : IAsyncDisposable
{
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly FrameSplitter _splitter = new();
    private readonly Channel<MsgStruct> _received = Channel.CreateUnbounded<MsgStruct>();
    private readonly Task _reading;

    private FuzzConnection(TcpClient tcp)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
        // Started last because the loop reads _stream at once; the splitter and the channel
        // already exist through their initializers.
        _reading = ReadAsync();
    }

    public string Account { get; private set; } = "";

    public uint RoleId { get; private set; }

    /// <summary>
    /// A peer that merely stays silent keeps this true; it turns false when the read loop ends on a
    /// close, a refused frame or an I/O error.
    /// </summary>
    public bool IsOpen => !_reading.IsCompleted;

    public static async Task<FuzzConnection> OpenAsync(IPEndPoint endpoint)
    {
        var tcp = new TcpClient { NoDelay = true };
        await tcp.ConnectAsync(endpoint);
        return new FuzzConnection(tcp);
    }

    public async Task LogInAsync(string account, TimeSpan wait)
    {
        await _stream.WriteAsync(Frame(new C2S_Request_Login
        {
            version = "v 1.0.0",
            account = account,
            password = AccountKeys.PasswordDigest(ServerSettings.DefaultLoginPassword),
        }));
        var answer = await NextAsync(MsgIDDefines.S2C_RESPONSE_LOGIN_ID, wait) ?? throw new InvalidOperationException("no login answer");
        var login = new S2C_Response_Login();
        login.Usn(answer.msgBody);
        if (login.result != 0)
        {
            throw new InvalidOperationException("login refused with " + login.result);
        }

        // Taken from the answer, not the argument: a caller may pass an empty account and learns
        // here which one it got.
        Account = login.account;
        RoleId = login.roleID;
        await _stream.WriteAsync(Frame(new C2L_Request_Enter_Game()));
    }

    /// <summary>Sends the bytes, which end in a ranking request, and waits for that request's answer.</summary>
    public async Task<bool> SendAndWaitForRankAsync(byte[] bytes, TimeSpan wait)
    {
        try
        {
            await _stream.WriteAsync(bytes);
        }
        catch (IOException)
        {
            return false;
        }

        // False means either a timeout or a closed connection; IsOpen tells the two apart.
        return await NextAsync(MsgIDDefines.S2C_RESPONSE_ROLE_RANK_ID, wait) is not null;
    }

    /// <summary>
    /// Frames with other ids are taken off the channel and dropped, so two waits must not overlap.
    /// Null means the time ran out or the channel was completed and drained.
    /// </summary>
    private async Task<MsgStruct?> NextAsync(ushort msgId, TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            while (await _received.Reader.WaitToReadAsync(timeout.Token))
            {
                while (_received.Reader.TryRead(out var frame))
                {
                    if (frame.msgID == msgId)
                    {
                        return frame;
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            // No answer in time.
        }

        return null;
    }

    private async Task ReadAsync()
    {
        try
        {
            while (true)
            {
                int read = await _stream.ReadAsync(_splitter.FreeSpace.AsMemory());
                if (read == 0 || !_splitter.TryCommit(read, frame => _received.Writer.TryWrite(frame), out _))
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Closed.
        }
        finally
        {
            // Lets a waiter see the close at once instead of sitting out its whole timeout.
            _received.Writer.TryComplete();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Disposing the client first makes the pending read fail, which ends the loop; awaiting
        // the loop first could wait for as long as the peer keeps the connection open.
        _tcp.Dispose();
        await _reading;
    }

    private static byte[] Frame(MsgHead message) => message.Encode().GetMsg().ToArray();
}

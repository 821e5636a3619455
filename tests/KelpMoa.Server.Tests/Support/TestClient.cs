using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Tests.Support;

/// <summary>A bare protocol client over a real socket: sends messages, reads frames in arrival order.</summary>
public sealed class TestClient : IAsyncDisposable
{
    private static readonly TimeSpan _wait = TimeSpan.FromSeconds(10);

    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly FrameSplitter _splitter = new();
    private readonly Queue<MsgStruct> _frames = new();

    private TestClient(TcpClient tcp)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
    }

    public string Account { get; private set; } = "";

    public uint RoleId { get; private set; }

    /// <summary>Connects, from <paramref name="local"/> when given (on loopback any 127.x.y.z stands for another machine).</summary>
    public static async Task<TestClient> ConnectAsync(IPEndPoint endpoint, IPAddress? local = null)
    {
        var tcp = local is null ? new TcpClient() : new TcpClient(new IPEndPoint(local, 0));
        tcp.NoDelay = true;
        await tcp.ConnectAsync(endpoint);
        await SocketThreads.Leave();
        return new TestClient(tcp);
    }

    public async Task SendAsync(params MsgHead[] messages)
    {
        foreach (var message in messages)
        {
            var frame = message.Encode(SnLen.MID_MSG_LEN).GetMsg();
            await _stream.WriteAsync(frame.GetBuffer().AsMemory(0, (int)frame.Length));
        }

        await SocketThreads.Leave();
    }

    public Task SendRawAsync(byte[] bytes) => _stream.WriteAsync(bytes).AsTask();

    /// <summary>Sends <paramref name="before"/> and the frame of <paramref name="message"/> in one write.</summary>
    public Task SendRawAsync(byte[] before, MsgHead message) =>
        SendRawAsync([.. before, .. message.Encode(SnLen.MID_MSG_LEN).GetMsg().ToArray()]);

    /// <summary>The next frame; fails when none comes in time or the server closed the connection.</summary>
    public async Task<MsgStruct> NextAsync()
    {
        using var timeout = new CancellationTokenSource(_wait);
        while (_frames.Count == 0)
        {
            var space = _splitter.FreeSpace;
            int read = await _stream.ReadAsync(space.AsMemory(), timeout.Token);
            // The tests, like the server, wait on other sockets and pipes; a socket thread must not.
            await SocketThreads.Leave();
            Assert.True(read > 0, "the server closed the connection");
            Assert.True(_splitter.TryCommit(read, _frames.Enqueue, out string? error), error);
        }

        return _frames.Dequeue();
    }

    public async Task<T> NextAsync<T>() where T : MsgHead, new()
    {
        var frame = await NextAsync();
        var message = new T();
        Assert.True(frame.msgID == message.msgID, "expected message " + message.msgID + ", got " + frame.msgID);
        message.Usn(frame.msgBody);
        return message;
    }

    /// <summary>The ids of the next <paramref name="count"/> frames, in arrival order.</summary>
    public async Task<ushort[]> IdsAsync(int count)
    {
        var ids = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            ids[i] = (await NextAsync()).msgID;
        }

        return ids;
    }

    /// <summary>
    /// Sends a ranking request and expects its answer next: proves every earlier request was handled
    /// (and committed) without any reply of its own.
    /// </summary>
    public async Task<S2C_RESPONSE_ROLE_RANK> BarrierAsync()
    {
        await SendAsync(new C2S_REQUEST_ROLE_RANK { nType = 1 });
        return await NextAsync<S2C_RESPONSE_ROLE_RANK>();
    }

    /// <summary>True when the server closes the connection before anything else arrives.</summary>
    public async Task<bool> ClosedByServerAsync()
    {
        using var timeout = new CancellationTokenSource(_wait);
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                int read = await _stream.ReadAsync(buffer, timeout.Token);
                if (read == 0)
                {
                    return true;
                }
            }
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>A login as the delivered client sends it; an empty account asks for a new one.</summary>
    public static C2S_Request_Login LoginRequest(string account = "", string roleId = "", string? password = null, string version = "v 1.0.0") => new()
    {
        version = version,
        account = account,
        password = Handlers.AccountKeys.PasswordDigest(password ?? ServerSettings.DefaultLoginPassword),
        roleIDs = roleId,
    };

    public async Task<S2C_Response_Login> LoginAsync(string account = "", string roleId = "", string? password = null, string version = "v 1.0.0")
    {
        await SendAsync(LoginRequest(account, roleId, password, version));
        var answer = await NextAsync<S2C_Response_Login>();
        if (answer.result == 0)
        {
            Account = answer.account;
            RoleId = answer.roleID;
        }

        return answer;
    }

    /// <summary>Sends 132 and reads the six role messages and the odds that follow them.</summary>
    public async Task<RoleSnapshot> EnterGameAsync()
    {
        await SendAsync(new C2L_Request_Enter_Game());
        return new RoleSnapshot(
            await NextAsync<S2C_Role_Datail_Info>(),
            await NextAsync<S2CD_Role_Soldier_Infos>(),
            await NextAsync<S2C_Role_Map_Info>(),
            await NextAsync<S2CD_Sync_Race_Infos>(),
            await NextAsync<S2CD_Sync_Task_Infos>(),
            await NextAsync<S2CD_Response_Role_Equips>(),
            await NextAsync<S2CD_Published_Odds>());
    }

    public async ValueTask DisposeAsync()
    {
        await _stream.DisposeAsync();
        _tcp.Dispose();
    }
}

public sealed record RoleSnapshot(
    S2C_Role_Datail_Info Detail,
    S2CD_Role_Soldier_Infos Soldiers,
    S2C_Role_Map_Info Map,
    S2CD_Sync_Race_Infos Races,
    S2CD_Sync_Task_Infos Tasks,
    S2CD_Response_Role_Equips Equipment,
    S2CD_Published_Odds Odds);

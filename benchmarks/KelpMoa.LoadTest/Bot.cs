using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using KelpMoa.Protocol;

namespace KelpMoa.LoadTest;

/// <summary>
/// One simulated player: logs in on a new account, loads the role, enters stage 1, then plays a
/// loop of counter reports (roll count, morale, gold) and a global-shop purchase, timing each loop
/// from send to the shop's answer.
/// </summary>
public sealed class Bot : IAsyncDisposable
{
    /// <summary>Requests each loop sends: roll count, morale, gold, purchase.</summary>
    public const int RequestsPerLoop = 4;

    private readonly TcpClient _tcp = new() { NoDelay = true };
    private readonly FrameSplitter _splitter = new();
    private readonly Queue<MsgStruct> _frames = new();
    private readonly Action<MsgStruct> _enqueueFrame;
    // A loop's reports are the same four messages every time, encoded into one reused buffer: the bots'
    // own garbage would otherwise make their process collect in the middle of a measured phase.
    private readonly C2S_Update_Shake_Shaizi_Num _rollReport = new();
    private readonly C2S_Update_Shiqi_Num _moraleReport = new();
    private readonly C2S_Update_Money_Num _goldReport = new();
    private readonly C2S_Request_Global_Buy_Item _purchase = new();
    private readonly MsgHead[] _loopMessages;
    private readonly MemoryStream _outgoing = new();
    private readonly string _loginPassword;
    private NetworkStream? _stream;
    private int _rolls;
    private int _gold;
    private int _morale;

    public Bot(IPEndPoint server, string loginPassword)
    {
        Server = server;
        _loginPassword = loginPassword;
        _enqueueFrame = _frames.Enqueue;
        _loopMessages = [_rollReport, _moraleReport, _goldReport, _purchase];
    }

    public IPEndPoint Server { get; }

    /// <summary>The account the bot logged in with (a new one, unless given to <see cref="LoginAsync"/>).</summary>
    public string Account { get; private set; } = "";

    public async Task StartAsync(CancellationToken cancel)
    {
        await LoginAsync("", cancel);

        await SendAsync(cancel, new C2L_Request_Enter_Game());
        _gold = (await ExpectAsync<S2C_Role_Datail_Info>(cancel)).basicInfo.money;
        // The five other role messages and the odds.
        for (int i = 0; i < 6; i++)
        {
            await NextAsync(cancel);
        }

        await SendAsync(cancel, new C2S_Request_Enter_Gate { curGateID = 1 });
        var entered = await ExpectAsync<S2CD_Response_Enter_Gate>(cancel);
        _morale = entered.shiqi;
        _rolls = entered.externParam.shakeShaiziNum;
    }

    /// <summary>Connects and logs in, on a new account when <paramref name="account"/> is empty.</summary>
    public async Task LoginAsync(string account, CancellationToken cancel)
    {
        await _tcp.ConnectAsync(Server, cancel);
        _stream = _tcp.GetStream();
        string digest = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(_loginPassword)));
        await SendAsync(cancel, new C2S_Request_Login { version = "v 1.0.0", password = digest, account = account });
        var login = await ExpectAsync<S2C_Response_Login>(cancel);
        if (login.result != 0)
        {
            throw new InvalidOperationException("login refused with " + login.result);
        }

        Account = login.account;
    }

    /// <summary>Reads until the server closes the connection.</summary>
    public async Task ClosedAsync(CancellationToken cancel)
    {
        var buffer = new byte[4096];
        try
        {
            while (await _stream!.ReadAsync(buffer, cancel) > 0)
            {
            }
        }
        catch (IOException)
        {
            // A reset counts as closed too.
        }
    }

    /// <summary>Only connects: against the echo ceiling, which answers nothing but the bytes sent.</summary>
    public async Task ConnectAsync(CancellationToken cancel)
    {
        await _tcp.ConnectAsync(Server, cancel);
        _stream = _tcp.GetStream();
    }

    /// <summary>One loop; returns its round trip (to the shop's answer, or the purchase coming back from the echo).</summary>
    public async Task<TimeSpan> PlayLoopAsync(int loop, CancellationToken cancel)
    {
        // Every report but morale changes the role: a roll, a gold loss, a purchase until the goods sell out.
        _rolls = _rolls % 10 + 1;
        _gold = Math.Max(0, _gold - 1);
        _rollReport.shakeNum = _rolls;
        _moraleReport.shiqiNum = _morale;
        _goldReport.money = _gold;
        _purchase.goodsIndex = loop % 9;
        var started = Stopwatch.GetTimestamp();
        await SendAsync(cancel, _loopMessages);
        while (true)
        {
            var frame = await NextAsync(cancel);
            if (frame.msgID == MsgIDDefines.S2CD_UPDATE_MONEY_ID)
            {
                var money = new S2CD_Update_Money();
                money.Usn(frame.msgBody);
                _gold = money.money;
            }
            else if (frame.msgID is MsgIDDefines.S2C_RESPONSE_GLOBAL_BUY_ITEM_ID or MsgIDDefines.C2S_REQUEST_GLOBAL_BUY_ITEM_ID)
            {
                return Stopwatch.GetElapsedTime(started);
            }
        }
    }

    private ValueTask SendAsync(CancellationToken cancel, params MsgHead[] messages)
    {
        _outgoing.SetLength(0);
        foreach (var message in messages)
        {
            using var frame = message.EncodePooled();
            _outgoing.Write(frame.Written);
        }

        return _stream!.WriteAsync(_outgoing.GetBuffer().AsMemory(0, (int)_outgoing.Length), cancel);
    }

    private async Task<T> ExpectAsync<T>(CancellationToken cancel) where T : MsgHead, new()
    {
        var frame = await NextAsync(cancel);
        var message = new T();
        if (frame.msgID != message.msgID)
        {
            throw new InvalidOperationException("expected " + message.msgID + ", got " + frame.msgID);
        }

        message.Usn(frame.msgBody);
        return message;
    }

    private async Task<MsgStruct> NextAsync(CancellationToken cancel)
    {
        while (_frames.Count == 0)
        {
            int read = await _stream!.ReadAsync(_splitter.FreeSpace.AsMemory(), cancel);
            if (read == 0 || !_splitter.TryCommit(read, _enqueueFrame, out _))
            {
                throw new IOException("the server closed the connection");
            }
        }

        return _frames.Dequeue();
    }

    public ValueTask DisposeAsync()
    {
        _tcp.Dispose();
        return ValueTask.CompletedTask;
    }
}

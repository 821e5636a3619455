/*
 * Tests the transport by itself, without the manager: framing, queueing, sending, waiting for an
 * answer and the ways a connection starts and ends. ConnectPeer opens a real loopback connection
 * and returns the server's end, from which a test sends or reads raw bytes. The transport's worker
 * handles the traffic on its own thread, so results are polled for through NextFrame or awaited as
 * log lines. Where nothing should happen, a test sleeps for the settle time first and then looks.
 */
using System.Net.Sockets;
using KelpMoa.Client.Net;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Tests.Net;

public sealed class NetworkTests : IDisposable
{
    // Long enough for the worker to have handled bytes already sent, when checking that nothing came of them.
    private static readonly TimeSpan _settle = TimeSpan.FromMilliseconds(100);

    private readonly LoopbackServer _server = new();
    private readonly NetLog _log = new();
    private readonly List<int> _connectResults = [];
    private readonly Network _net;

    public NetworkTests()
    {
        // Both log callbacks feed the same list, so a test can wait for a line without knowing
        // which of the two wrote it.
        _net = new Network(_log.Add, _log.Add) { ConnectFinished = _connectResults.Add };
    }

    public void Dispose()
    {
        _net.Dispose();
        _server.Dispose();
    }

    private void Send(MsgHead msg)
    {
        // For requests that must be accepted; tests that expect a refusal call the transport
        // directly.
        MsgSn frame = msg.Encode();
        Assert.True(_net.SendMsg(frame.GetMsg(), frame.msgLen));
    }

    [Fact]
    public void A_frame_sent_one_byte_at_a_time_is_queued_once_after_its_last_byte()
    {
        Socket peer = ConnectPeer();
        byte[] frame = LoopbackServer.Frame(new S2C_Response_Login { result = 6, account = "猫族", roleID = 42 });

        // The pause between bytes makes it likely that the worker sees many small reads, so it has
        // to keep a partial header and then a partial body between them.
        foreach (byte b in frame[..^1])
        {
            peer.Send([b]);
            Thread.Sleep(1);
        }

        Thread.Sleep(_settle);
        Assert.Null(_net.GetMsg());
        peer.Send(frame[^1..]);

        var msg = new S2C_Response_Login();
        msg.Usn(NextFrame(MsgIDDefines.S2C_RESPONSE_LOGIN_ID).msgBody);
        Assert.Equal(((ushort)6, "猫族", 42u), (msg.result, msg.account, msg.roleID));
        Assert.Null(_net.GetMsg());
    }

    [Fact]
    public void Several_frames_and_a_partial_header_in_one_send_queue_the_whole_frames_in_order()
    {
        Socket peer = ConnectPeer();
        byte[] third = LoopbackServer.Frame(new S2CD_Update_Money { money = 3 });

        // The third frame stops after five of its eight header bytes, so not even its length may
        // be acted upon yet.
        peer.Send([
            .. LoopbackServer.Frame(new S2CD_Update_Money { money = 1 }),
            .. LoopbackServer.Frame(new C2L_Request_Enter_Game()),
            .. third[..5],
        ]);

        Assert.Equal(1, MoneyOf(NextFrame(MsgIDDefines.S2CD_UPDATE_MONEY_ID)));
        MsgStruct headerOnly = NextFrame(MsgIDDefines.C2L_REQUEST_ENTER_GAME_ID);
        // A message without fields is a bare header: length 8 and nothing left in the body.
        Assert.Equal((8, 0L), (headerOnly.msgLen, headerOnly.msgBody.Remaining));
        Thread.Sleep(_settle);
        Assert.Null(_net.GetMsg());

        peer.Send(third[5..]);
        Assert.Equal(3, MoneyOf(NextFrame(MsgIDDefines.S2CD_UPDATE_MONEY_ID)));
    }

    [Fact]
    public void A_peer_that_closes_ends_the_connection_after_its_last_frames_are_queued_and_says_so_once()
    {
        Socket peer = ConnectPeer();
        peer.Send(LoopbackServer.Frame(new S2CD_Update_Money { money = 8 }));
        peer.Shutdown(SocketShutdown.Both);
        peer.Close();

        // This line shows that the worker has seen the close. The frame sent before it must still
        // be in the queue although the connection is gone.
        _log.WaitFor("Server Close Connect---------");
        Assert.False(_net.IsConnected);
        Assert.Equal(8, MoneyOf(NextFrame(MsgIDDefines.S2CD_UPDATE_MONEY_ID)));
        // Reading the flag also clears it, so one loss is reported to one caller once.
        Assert.True(_net.TakeConnectionLost());
        Assert.False(_net.TakeConnectionLost());

        // Closing it ourselves is no loss to report.
        ConnectPeer();
        _net.Close();
        Assert.False(_net.TakeConnectionLost());
    }

    [Fact]
    public void A_header_shorter_than_itself_closes_the_connection_with_a_clear_log_line()
    {
        Socket peer = ConnectPeer();
        // Length 3, id 0x012E (302), four more header bytes and one stray byte. A length below the
        // header's own 8 would give a negative body size and leave no way to find the next frame.
        peer.Send([0x03, 0x00, 0x2E, 0x01, 0, 0, 0, 0, 0xAA]);

        Assert.Equal(
            "bad frame header: length 3 is below 8 (msg id 302); closing the connection",
            _log.WaitFor("bad frame header"));
        // The peer gets no reply, only the end of the stream.
        Assert.Empty(ReadUntilClosed(peer));
        Assert.False(_net.IsConnected);
        Assert.Null(_net.GetMsg());
    }

    [Fact]
    public void A_connected_idle_client_leaves_its_worker_asleep_and_still_sends_at_once()
    {
        Socket peer = ConnectPeer();
        // Lets the work of connecting finish, so the pass count taken next is a steady baseline.
        // An equal count 300 ms later means that the worker sleeps and does not poll.
        Thread.Sleep(_settle);
        long passes = _net.WorkerPasses;

        Thread.Sleep(TimeSpan.FromMilliseconds(300));
        Assert.Equal(passes, _net.WorkerPasses);

        MsgSn request = new C2S_Request_Enter_Gate { curGateID = 5 }.Encode();
        Assert.True(_net.SendMsg(request.GetMsg(), request.msgLen));
        Assert.Equal(request.GetMsg().ToArray(), LoopbackServer.ReceiveExactly(peer, request.msgLen));
    }

    /// <summary>
    /// Goes through the cases of WaitForAnswer in turn on one connection. Each step leaves nothing
    /// outstanding for the next, so their order matters.
    /// </summary>
    [Fact]
    public async Task Waiting_for_an_answer_blocks_until_it_arrives_and_only_after_a_request()
    {
        Socket peer = ConnectPeer();
        var patience = TimeSpan.FromSeconds(10);
        AssertReturnsSoon(false, patience);

        // A report the server never answers leaves nothing to wait for.
        Send(new C2S_Update_Gate_CurLayer { gateCurLayer = 3 });
        AssertReturnsSoon(false, patience);

        // A task report is answered only when it advances a task: the wait gives it a moment, not the bound.
        Send(new C2S_UPDATE_TASK_ID { type = 1, configID = 2, count = 1 });
        AssertReturnsSoon(false, patience);

        // The answer's first frames wake the wait; it goes on until the frame that ends the answer.
        Send(new C2S_Request_Enter_Gate { curGateID = 5 });
        peer.Send(LoopbackServer.Frame(new S2CD_Update_Money { money = 4 }));
        Assert.True(_net.WaitForAnswer(patience));
        // Takes the first frame off the queue, so that the second wait has to be ended by a frame
        // still to come.
        Assert.Equal(4, MoneyOf(NextFrame(MsgIDDefines.S2CD_UPDATE_MONEY_ID)));
        long started = TimeProvider.System.GetTimestamp();
        Task answer = Task.Run(() =>
        {
            Thread.Sleep(_settle);
            peer.Send(LoopbackServer.Frame(new S2CD_Response_Enter_Gate { result = 0 }));
        });
        Assert.True(_net.WaitForAnswer(patience));
        // The answer leaves about 100 ms after the start. Asking for only half of that proves that
        // the wait blocked, with room for imprecise timers.
        Assert.True(TimeProvider.System.GetElapsedTime(started) >= _settle * 0.5);
        await answer;
        NextFrame(MsgIDDefines.S2CD_RESPONSE_ENTER_GATE_ID);
        AssertReturnsSoon(false, patience);

        // Unanswered, a request is waited for once, for the bound given.
        Send(new C2S_Request_Enter_Gate { curGateID = 6 });
        // False means that the 50 ms ran out. The next call returns soon even with a bound of ten
        // seconds, so the request no longer counts as open.
        Assert.False(_net.WaitForAnswer(TimeSpan.FromMilliseconds(50)));
        AssertReturnsSoon(false, patience);

        // A lost connection ends the wait.
        Send(new C2S_Request_Enter_Gate { curGateID = 7 });
        peer.Close();
        AssertReturnsSoon(false, patience);
    }

    /// <summary>
    /// Checks the result and also that it came in under half the bound, so under 5 seconds for a
    /// patience of 10. That tells an early return from a wait that timed out with the same result.
    /// </summary>
    private void AssertReturnsSoon(bool expected, TimeSpan patience)
    {
        long started = TimeProvider.System.GetTimestamp();
        Assert.Equal(expected, _net.WaitForAnswer(patience));
        Assert.True(TimeProvider.System.GetElapsedTime(started) < patience / 2, "the wait ran to its bound");
    }

    [Fact]
    public void Frames_beyond_the_send_buffer_are_kept_and_sent_in_order()
    {
        Socket peer = ConnectPeer();
        const int frames = 120;
        var sent = new List<byte>();
        for (int i = 0; i < frames; i++)
        {
            MsgSn frame = new C2S_Request_Login { account = "player " + i, password = new string('p', 150) }.Encode();
            Assert.True(_net.SendMsg(frame.GetMsg(), frame.msgLen));
            sent.AddRange(frame.GetMsg().ToArray());
        }

        // Guards the test itself: if the buffer constant grew past this total, the case would no
        // longer be exercised.
        Assert.True(sent.Count > Network.SendBufferSize);
        Assert.Equal(sent, LoopbackServer.ReceiveExactly(peer, sent.Count));
    }

    [Fact]
    public void A_peer_that_stops_reading_fills_the_queue_to_its_bound_and_the_close_reports_what_never_went_out()
    {
        // A small receive buffer keeps the peer's window small, so the bytes pile up in the
        // transport's own queue.
        using var slowReader = new LoopbackServer(receiveBuffer: 4096);
        Assert.True(_net.Connect("127.0.0.1", slowReader.Port));
        using Socket peer = slowReader.Accept();
        // The account is sized to make the encoded frame exactly 4096 bytes, which the next line
        // confirms.
        MsgSn big = new C2S_Request_Login { account = new string('a', 4096 - 8 - 16) }.Encode(SnLen.SUPER_MSG_LEN);
        Assert.Equal(4096, big.msgLen);

        // The kernel's share of the bytes (its send buffer and the peer's window) is far below the bound,
        // so once the transport refuses a frame, most of its queue can never leave before the close.
        int accepted = 0;
        while (_net.SendMsg(big.GetMsg(), big.msgLen))
        {
            // Ends the loop with a failure after about 40 MB if the transport goes on accepting
            // frames.
            Assert.True(++accepted < 10_000, "the queue never filled");
        }

        Assert.Matches(@"^send buffer full: \d+ bytes waiting, frame of msg 110 dropped$", _log.WaitFor("send buffer full"));
        _net.Close();
        Assert.Matches(@"^connection closed with \d+ unsent bytes; they are dropped$", _log.WaitFor("connection closed with"));
    }

    [Fact]
    public void Nothing_sent_while_disconnected_reaches_the_next_connection()
    {
        MsgSn early = new C2S_Update_Shiqi_Num { shiqiNum = 3 }.Encode();
        Assert.False(_net.SendMsg(early.GetMsg(), early.msgLen));
        _log.WaitFor("send refused: not connected, frame of msg 293 dropped");

        Socket peer = ConnectPeer();
        MsgSn login = new C2S_Request_Login { account = "first" }.Encode();
        Assert.True(_net.SendMsg(login.GetMsg(), login.msgLen));
        Assert.Equal(login.GetMsg().ToArray(), LoopbackServer.ReceiveExactly(peer, login.msgLen));
        // The login was read in full, so after the settle time any byte still available would
        // belong to the frame refused earlier.
        Thread.Sleep(_settle);
        Assert.Equal(0, peer.Available);
    }

    [Fact]
    public void A_frame_whose_length_does_not_match_its_bytes_is_refused()
    {
        MsgSn frame = new C2S_Update_Shiqi_Num { shiqiNum = 3 }.Encode();

        // The frame has 12 bytes, eight of header and four of value, and the call claims 13. There
        // is no connection here either, yet the length is what gets reported.
        Assert.False(_net.SendMsg(frame.GetMsg(), frame.msgLen + 1));
        _log.WaitFor("send refused: frame length 13 does not match its 12 encoded bytes");
    }

    [Fact]
    public void A_server_that_never_answers_the_connect_fails_after_the_time_out()
    {
        using var silent = new LoopbackServer(backlog: 0);
        // The first connection fills the accept queue; later handshakes go unanswered.
        using var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        filler.Connect("127.0.0.1", silent.Port);
        // Uses its own transport with a time-out of 300 ms, so that the test need not wait for the
        // default one.
        using var net = new Network(_log.Add, _log.Add, TimeSpan.FromMilliseconds(300)) { ConnectFinished = _connectResults.Add };

        Assert.False(net.Connect("127.0.0.1", silent.Port));
        Assert.Equal([0], _connectResults);
        _log.WaitFor("connect failed, errorcode = " + (int)SocketError.TimedOut);
    }

    [Fact]
    public void A_refused_connect_reports_failure_and_a_later_connect_succeeds()
    {
        int closedPort;
        using (var gone = new LoopbackServer())
        {
            closedPort = gone.Port;
        }

        Assert.False(_net.Connect("127.0.0.1", closedPort));
        // The system's refusal code shows that the attempt was turned down and did not time out.
        _log.WaitFor("connect failed, errorcode = " + (int)SocketError.ConnectionRefused);

        ConnectPeer();
        Assert.Equal([0, 1], _connectResults);
    }

    [Fact]
    public void A_second_connect_while_connected_returns_true_without_reporting()
    {
        ConnectPeer();

        Assert.True(_net.Connect("127.0.0.1", _server.Port));
        // The single 1 comes from the first connect; the second finds the connection open and
        // leaves the callback alone.
        Assert.Equal([1], _connectResults);
    }

    /// <summary>
    /// The inputs are a port above 65535, an empty host and an address with an unclosed bracket.
    /// Each must end as a false result with one reported 0, not as an exception, and must not block
    /// the next attempt.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 70000)]
    [InlineData("", 9910)]
    [InlineData("[::1", 9910)]
    public void A_connect_that_fails_in_any_way_ends_the_attempt_and_the_next_one_connects(string ip, int port)
    {
        Assert.False(_net.Connect(ip, port));
        Assert.Equal([0], _connectResults);
        _log.WaitFor("connect failed");

        ConnectPeer();
        Assert.Equal([0, 1], _connectResults);
    }

    /// <summary>
    /// The address is accepted both bare and in the brackets used when a port follows it.
    /// </summary>
    [Theory]
    [InlineData("::1")]
    [InlineData("[::1]")]
    public void An_ipv6_address_connects_and_carries_frames(string ip)
    {
        using var server6 = new LoopbackServer(address: System.Net.IPAddress.IPv6Loopback);
        Assert.True(_net.Connect(ip, server6.Port));
        Socket peer = server6.Accept();

        MsgSn login = new C2S_Request_Login { account = "v6" }.Encode();
        Assert.True(_net.SendMsg(login.GetMsg(), login.msgLen));
        Assert.Equal(login.GetMsg().ToArray(), LoopbackServer.ReceiveExactly(peer, login.msgLen));
        peer.Send(LoopbackServer.Frame(new S2CD_Update_Money { money = 6 }));
        Assert.Equal(6, MoneyOf(NextFrame(MsgIDDefines.S2CD_UPDATE_MONEY_ID)));
    }

    [Theory]
    [InlineData("closed by the client")]
    [InlineData("closed by the server")]
    public void A_connect_after_close_starts_a_new_worker(string how)
    {
        Socket first = ConnectPeer();
        if (how == "closed by the client")
        {
            _net.Close();
        }
        else
        {
            first.Close();
            // Connect returns true without a new connection while the old one still counts as
            // open. Without this wait, the accept in ConnectPeer could then time out.
            _log.WaitFor("Server Close Connect---------");
        }

        Socket second = ConnectPeer();
        second.Send(LoopbackServer.Frame(new S2CD_Update_Money { money = 77 }));
        Assert.Equal(77, MoneyOf(NextFrame(MsgIDDefines.S2CD_UPDATE_MONEY_ID)));

        MsgSn request = new C2S_Update_Money_Num { money = 9 }.Encode();
        _net.SendMsg(request.GetMsg(), request.msgLen);
        Assert.Equal(request.GetMsg().ToArray(), LoopbackServer.ReceiveExactly(second, request.msgLen));
    }

    private Socket ConnectPeer()
    {
        Assert.True(_net.Connect("127.0.0.1", _server.Port));
        return _server.Accept();
    }

    /// <summary>
    /// Polls because the worker queues frames on its own thread. The frame is taken off the queue
    /// and its id checked, so successive calls also verify the order of arrival.
    /// </summary>
    private MsgStruct NextFrame(ushort expectedId)
    {
        MsgStruct? msg = Poll.Until(_net.GetMsg);
        Assert.True(msg != null, "no frame arrived");
        Assert.Equal(expectedId, msg.msgID);
        return msg;
    }

    private static int MoneyOf(MsgStruct frame)
    {
        var msg = new S2CD_Update_Money();
        msg.Usn(frame.msgBody);
        return msg.money;
    }

    private static byte[] ReadUntilClosed(Socket peer)
    {
        var bytes = new List<byte>();
        var chunk = new byte[256];
        // With this time-out a connection that stays open makes Receive throw after ten seconds
        // instead of hanging the test.
        peer.ReceiveTimeout = (int)LoopbackServer.Patience.TotalMilliseconds;
        int n;
        while ((n = peer.Receive(chunk)) > 0)
        {
            bytes.AddRange(chunk[..n]);
        }

        return [.. bytes];
    }
}

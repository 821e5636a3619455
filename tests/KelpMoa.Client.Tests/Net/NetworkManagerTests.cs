/*
 * Tests the manager that sits between the transport and the game: its handler table by message id
 * and priority, its login gate, and its reports of a lost connection. Each test connects to a
 * loopback server in the same process, sends real frames from the peer's end and ticks the world
 * to have them dispatched on the test's own thread. Frames arrive on another thread, so a test
 * waits for the pending count before it ticks. Handlers write to shared lists, whose order is then
 * checked.
 */
using System.Net.Sockets;
using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Tests.Net;

public sealed class NetworkManagerTests : IDisposable
{
    /// <summary>
    /// This is message id 302, the number that the expected log lines below spell out.
    /// </summary>
    private const ushort Money = MsgIDDefines.S2CD_UPDATE_MONEY_ID;
    private const float Frame = 1f / 60;

    private readonly LoopbackServer _server = new();
    private readonly ThreadLog _log = new();
    private readonly World _world = new();
    private readonly NetworkManager _mgr;
    private readonly List<int> _connectResults = [];
    private readonly List<string> _calls = [];

    public NetworkManagerTests()
    {
        var main = new GameObject("Main");
        _mgr = main.AddComponent<NetworkManager>();
        // Gives the new component one frame in the world before a test uses it.
        _world.Tick(Frame);
    }

    /// <summary>
    /// The transport closes before its server does, and the log sink goes last. The sink is
    /// registered with the static Log, so it would outlive the test if it were not disposed.
    /// </summary>
    public void Dispose()
    {
        _mgr.net.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void Connect_server_blocks_until_the_outcome_and_reports_it_through_the_callback()
    {
        int closedPort;
        // Binding a listener and disposing it yields a port number that nothing listens on, so the
        // connect is refused.
        using (var gone = new LoopbackServer())
        {
            closedPort = gone.Port;
        }

        _mgr.ConnectServer("127.0.0.1", closedPort, _connectResults.Add);
        // The result is checked with no tick or wait in between, which shows that the callback ran
        // before ConnectServer returned: 0 for a failure, 1 for a success.
        Assert.Equal([0], _connectResults);

        Socket peer = ConnectPeer();
        Assert.Equal([0, 1], _connectResults);
        // Without this the next send is refused, as only a login may go out on a new connection.
        _mgr.MarkLoggedIn();
        Assert.True(_mgr.SendMsg(new C2S_Request_Enter_Gate { curGateID = 5 }));
        // The length and id are little-endian: 0x000C is 12 bytes in all and 0x0120 is id 288.
        // Four more header bytes follow, then the gate id 5 as a four-byte integer.
        Assert.Equal(
            new byte[] { 0x0C, 0x00, 0x20, 0x01, 0, 0, 0, 0, 0x05, 0, 0, 0 },
            LoopbackServer.ReceiveExactly(peer, 12));
    }

    [Fact]
    public void Handlers_run_by_priority_one_two_three_and_a_second_at_one_replaces_the_first_as_a_fault()
    {
        Socket peer = ConnectPeer();
        // Registered out of order on purpose, so that the call order can come only from the
        // priority. The handler at priority 4 is accepted here, yet it is absent from the calls
        // expected below.
        _mgr.RegisterMsg(Money, Record("p3"), 3);
        _mgr.RegisterMsg(Money, Record("p2"), 2);
        _mgr.RegisterMsg(Money, Record("first p1"), 1);
        _mgr.RegisterMsg(Money, Record("p1"), 1);
        _mgr.RegisterMsg(Money, Record("p4"), 4);

        DeliverMoney(peer, 1);

        Assert.Equal(["p1", "p2", "p3"], _calls);
        Assert.StartsWith("msg 302 at priority 1 already has a handler (", _log.Lines[0]);
    }

    [Fact]
    public void Typed_subscriptions_share_one_decoded_message_and_an_arrival_observer_reads_nothing()
    {
        Socket peer = ConnectPeer();
        var owner = new GameObject("screen").AddComponent<Marker>();
        var seen = new List<S2CD_Update_Money>();
        // Without a priority argument the subscription takes slot 1, so the second one needs slot
        // 2 and the observer slot 3 to avoid a clash.
        _mgr.On<S2CD_Update_Money>(owner, seen.Add);
        _mgr.On<S2CD_Update_Money>(owner, seen.Add, 2);
        _mgr.OnArrival(owner, Money, () => _calls.Add("arrived"), 3);

        DeliverMoney(peer, 41);
        DeliverMoney(peer, 42);

        Assert.Equal([41, 41, 42, 42], seen.Select(m => m.money));
        // Both subscribers of one frame get the same object, so a change made by one is visible to
        // the other. The next frame is decoded into a new object.
        Assert.Same(seen[0], seen[1]);
        Assert.NotSame(seen[1], seen[2]);
        Assert.Equal(["arrived", "arrived"], _calls);
    }

    [Fact]
    public void A_subscription_ends_with_its_owner_and_a_late_disposal_leaves_the_next_owner_in_place()
    {
        var leaving = new GameObject("old screen").AddComponent<Marker>();
        var arriving = new GameObject("new screen").AddComponent<Marker>();
        MsgSubscription old = _mgr.On<S2C_Response_Login>(leaving, _ => _calls.Add("old"));
        old.Dispose();
        _mgr.On<S2C_Response_Login>(arriving, _ => _calls.Add("new"));

        // The slot now belongs to the new screen. Both a second disposal and the destruction of
        // the old owner must leave it alone, although id and priority are the same.
        old.Dispose();
        EngineObject.Destroy(leaving.GameObject);
        _world.Tick(Frame);
        Assert.True(_mgr.mMsgDispach[MsgIDDefines.S2C_RESPONSE_LOGIN_ID].ContainsKey(1));

        EngineObject.Destroy(arriving.GameObject);
        _world.Tick(Frame);
        // Removing the last handler of an id also removes the id's own entry, so the whole table
        // is empty.
        Assert.Empty(_mgr.mMsgDispach);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Under_a_test_host_a_second_owner_of_a_slot_fails_at_once_and_the_first_keeps_it()
    {
        // Turns the logged fault into an exception. The outcome differs too: here the first
        // handler stays, while without the flag the second one replaces it.
        _world.FailOnFault = true;
        var first = new GameObject("first").AddComponent<Marker>();
        var second = new GameObject("second").AddComponent<Marker>();
        _mgr.On<S2C_Response_Login>(first, _ => _calls.Add("first"));

        var fault = Assert.Throws<InvalidOperationException>(() => _mgr.On<S2C_Response_Login>(second, _ => _calls.Add("second")));

        Assert.StartsWith("msg 111 at priority 1 already has a handler", fault.Message);
        // Calls the slot directly with an empty body, which is enough because the handler ignores
        // its argument.
        _mgr.mMsgDispach[MsgIDDefines.S2C_RESPONSE_LOGIN_ID][1](new MsgUsn([]));
        Assert.Equal(["first"], _calls);
    }

    [Fact]
    public void A_handler_may_remove_or_add_later_handlers_of_the_same_frame()
    {
        Socket peer = ConnectPeer();
        // The first handler changes the table while its own frame is being dispatched. The removed
        // p2 must be skipped and the added p3 must run in the same tick, so dispatch cannot work
        // from a list taken at the start.
        _mgr.RegisterMsg(Money, usn =>
        {
            _calls.Add("p1");
            _mgr.UnRegisterMsg(Money, 2);
            _mgr.RegisterMsg(Money, Record("p3"), 3);
        }, 1);
        _mgr.RegisterMsg(Money, Record("p2"), 2);

        DeliverMoney(peer, 1);

        Assert.Equal(["p1", "p3"], _calls);
    }

    [Fact]
    public void Six_frames_queued_together_are_dispatched_over_six_displayed_frames_in_order()
    {
        Socket peer = ConnectPeer();
        var amounts = new List<int>();
        _mgr.RegisterMsg(Money, usn =>
        {
            var msg = new S2CD_Update_Money();
            msg.Usn(usn);
            amounts.Add(msg.money);
        }, 1);

        // One send carries all six frames, and the wait makes sure they are queued before the
        // first tick. Otherwise a tick could find the queue empty and the count per frame would be
        // off.
        peer.Send(Enumerable.Range(1, 6).SelectMany(i => LoopbackServer.Frame(new S2CD_Update_Money { money = i })).ToArray());
        Assert.NotNull(Poll.Until(() => _mgr.net.PendingMsgCount == 6 ? "all queued" : null));

        for (int frame = 1; frame <= 6; frame++)
        {
            _world.Tick(Frame);
            Assert.Equal(Enumerable.Range(1, frame), amounts);
        }

        // One tick more than there are frames shows that nothing is dispatched twice.
        _world.Tick(Frame);
        Assert.Equal(6, amounts.Count);
    }

    [Fact]
    public void A_frame_without_handlers_is_logged_as_unregistered_and_dropped()
    {
        Socket peer = ConnectPeer();
        _mgr.RegisterMsg(Money, Record("p1"), 1);
        _mgr.RegisterMsg(Money, Record("p2"), 2);
        _mgr.UnRegisterMsg(Money, 1);
        _mgr.UnRegisterMsg(Money, 2);
        // Removing a handler that is already gone must do nothing, even when the id has no entry
        // left.
        _mgr.UnRegisterMsg(Money, 2);

        Assert.Empty(_mgr.mMsgDispach);
        Deliver(peer, 2, [.. LoopbackServer.Frame(new S2CD_Update_Money()), .. LoopbackServer.Frame(new S2CD_Role_Arm_Infos())]);

        Assert.Empty(_calls);
        Assert.Equal(["msg: 302 unregister", "msg: 254 unregister"], _log.Lines);
    }

    [Fact]
    public void A_body_that_cannot_be_read_is_logged_and_later_priorities_still_run()
    {
        Socket peer = ConnectPeer();
        _mgr.RegisterMsg(MsgIDDefines.S2C_RESPONSE_LOGIN_ID, usn =>
        {
            var login = new S2C_Response_Login();
            login.Usn(usn);
            _calls.Add("read result " + login.result);
        }, 1);
        _mgr.RegisterMsg(MsgIDDefines.S2C_RESPONSE_LOGIN_ID, _ => throw new InvalidOperationException("observer bug"), 2);
        _mgr.RegisterMsg(MsgIDDefines.S2C_RESPONSE_LOGIN_ID, Record("p3"), 3);

        byte[] frame = LoopbackServer.Frame(new S2C_Response_Login { result = 6, account = "x" });
        // The low byte of the length becomes 10: eight header bytes and the two of the result. The
        // account is then missing from the body, so the result is read as 6 and the string fails.
        frame[0] = 10; // the length claims only the result field
        Deliver(peer, 1, frame[..10]);

        // The first handler gets past its decode call, so the read error was logged and not thrown
        // to it. The exception at priority 2 is caught per handler, which lets p3 run.
        Assert.Equal(["read result 6", "p3"], _calls);
        Assert.StartsWith("usn msg 111 error message = ", _log.Lines[0]);
        Assert.StartsWith("msg 111 handler at priority 2 failed: System.InvalidOperationException: observer bug", _log.Lines[1]);
    }

    /// <summary>
    /// Follows the login gate through one connection and into the next. The refused report must not
    /// turn up later, which is why the peer reads the login first and then the value 5, not 4.
    /// </summary>
    [Fact]
    public void On_a_new_connection_only_the_login_goes_out_until_a_login_is_accepted()
    {
        Socket peer = ConnectPeer();

        Assert.False(_mgr.SendMsg(new C2S_Update_Shiqi_Num { shiqiNum = 4 }));
        Assert.Equal(["msg 293 not sent: the connection is not logged in"], _log.Lines);
        Assert.True(_mgr.SendMsg(new C2S_Request_Login { account = "a" }));
        _mgr.MarkLoggedIn();
        Assert.True(_mgr.SendMsg(new C2S_Update_Shiqi_Num { shiqiNum = 5 }));
        Assert.Equal("a", LoopbackServer.ReadSent<C2S_Request_Login>(peer).account);
        Assert.Equal(5, LoopbackServer.ReadSent<C2S_Update_Shiqi_Num>(peer).shiqiNum);

        // The next connection starts over.
        _mgr.ResetNet();
        ConnectPeer();
        Assert.False(_mgr.mIsLoggedIn);
        Assert.False(_mgr.SendMsg(new C2S_Update_Shiqi_Num { shiqiNum = 6 }));
    }

    [Fact]
    public void A_connection_the_server_ends_reaches_the_main_thread_after_its_last_frames()
    {
        var lost = 0;
        _mgr.mConnectionLost = () => lost++;
        Socket peer = ConnectPeer();
        _mgr.MarkLoggedIn();
        // Records the loss count at the moment of dispatch, so "lost 0" proves that the last frame
        // was handled before the loss was reported.
        _mgr.RegisterMsg(Money, _ => _calls.Add("money, lost " + lost), 1);

        peer.Send(LoopbackServer.Frame(new S2CD_Update_Money { money = 1 }));
        peer.Close();
        // The worker marks the loss just after it lets go of the socket, so the frames tick until it shows.
        Assert.NotNull(Poll.Until(() =>
        {
            _world.Tick(Frame);
            return lost > 0 ? "lost" : null;
        }));

        Assert.Equal(["money, lost 0"], _calls);
        Assert.Equal(1, lost);
        Assert.False(_mgr.mIsLoggedIn);

        // Closing it on purpose is not a loss.
        ConnectPeer();
        _mgr.ResetNet();
        _world.Tick(Frame);
        Assert.Equal(1, lost);
    }

    [Fact]
    public void Quitting_the_application_closes_the_connection_and_removes_the_manager()
    {
        Socket peer = ConnectPeer();

        _world.App.Quit();
        // The quit takes effect in this tick, which closes the socket and destroys the component.
        _world.Tick(Frame);

        Assert.False(_mgr.net.IsConnected);
        Assert.True(_mgr.IsDestroyed);
        peer.ReceiveTimeout = (int)LoopbackServer.Patience.TotalMilliseconds;
        // A receive of 0 bytes is how TCP shows that the other end closed in an orderly way.
        Assert.Equal(0, peer.Receive(new byte[1]));
    }

    private Socket ConnectPeer()
    {
        _mgr.ConnectServer("127.0.0.1", _server.Port, _connectResults.Add);
        // Accepting after the connect works because the system completes the handshake for a
        // listening socket and holds the connection in its backlog.
        return _server.Accept();
    }

    private OnClientReceive Record(string name) => _ => _calls.Add(name);

    private void DeliverMoney(Socket peer, int money) =>
        Deliver(peer, 1, LoopbackServer.Frame(new S2CD_Update_Money { money = money }));

    /// <summary>Sends the bytes, waits until the transport has queued their frames, then dispatches them.</summary>
    private void Deliver(Socket peer, int frames, byte[] bytes)
    {
        peer.Send(bytes);
        // The count must match exactly, so the queue has to be empty before the call. Each tick
        // then dispatches one frame.
        Assert.NotNull(Poll.Until(() => _mgr.net.PendingMsgCount == frames ? "queued" : null));
        for (int i = 0; i < frames; i++)
        {
            _world.Tick(Frame);
        }

        Assert.Equal(0, _mgr.net.PendingMsgCount);
    }
}

/// <summary>A component that only owns subscriptions.</summary>
internal sealed class Marker : Component
{
}

/// <summary>Engine log lines written on the creating thread (the test's main thread) only.</summary>
internal sealed class ThreadLog : ILogSink, IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly IDisposable _registration;
    private readonly List<string> _lines = [];

    public ThreadLog()
    {
        // The field initialisers have already run, so the thread id and the list are in place
        // before the first line can arrive.
        _registration = Log.AddSink(this);
    }

    public List<string> Lines
    {
        get
        {
            lock (_lines)
            {
                // Returns a copy, so a caller can index it while further lines are written.
                return [.. _lines];
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        // Lines from other threads, such as the transport's worker, are dropped. Tests compare
        // exact lines and positions, which those would upset at random.
        if (Environment.CurrentManagedThreadId == _thread)
        {
            lock (_lines)
            {
                _lines.Add(message);
            }
        }
    }

    public void Dispose() => _registration.Dispose();
}

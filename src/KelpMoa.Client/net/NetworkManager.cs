using System.Buffers.Binary;
using System.Collections;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Net;

/// <summary>Reads one received body; all handlers of a frame share the same reader.</summary>
public delegate void OnClientReceive(MsgUsn usn);

/// <summary>Result of a connect attempt: 1 success, 0 failure.</summary>
public delegate void OnConnectFinshed(int result);

/// <summary>
/// The main thread's face of the network: opens the connection, forwards outgoing frames to the
/// transport and hands each received frame to the handlers registered for its id, priority 1 (the
/// owner that reads the body), then 2 and 3 (observers). At most one frame per displayed frame.
/// Screens subscribe through <see cref="On{T}(Component, Action{T}, int)"/>: the body is decoded once into
/// the id's message class, and the subscription ends with the component that made it. A slot holds one
/// handler; registering on a taken one is a fault (logged, and thrown under a test host).
/// On a new connection only the login goes out until the login is accepted, because the server closes
/// a session that sends anything else first. A connection the worker lost is reported once its last
/// received frames are dispatched.
/// </summary>
public sealed class NetworkManager : Component
{
    private static readonly int[] _dispatchedPriorities = [1, 2, 3];

    public OnConnectFinshed? mConnectFinished;

    /// <summary>Told when the connection ended without the game closing it (server gone, network down).</summary>
    public Action? mConnectionLost;

    /// <summary>True from an accepted login until the connection ends.</summary>
    public bool mIsLoggedIn { get; private set; }

    /// <summary>Message id → priority → the one handler at that priority. An id is present only while it has a handler.</summary>
    public readonly Dictionary<ushort, Dictionary<int, OnClientReceive>> mMsgDispach = [];

    private Network? _net;

    // The frame being dispatched and its body decoded by the first typed handler, for the ones after it.
    private MsgUsn? _decodedBody;
    private MsgHead? _decoded;

    /// <summary>The last messages each way, for diagnosing a run that stopped making progress.</summary>
    public MessageTrail Trail { get; } = new();

    public Network net => _net ?? throw new InvalidOperationException("NetworkManager is not on an object yet.");

    protected override void Awake()
    {
        ProtocolLog.Sink = Log.Error;
        _net = new Network(Log.Info, Log.Error) { ConnectFinished = OnConnectOK };
    }

    /// <summary>
    /// Adds the handler for (msgID, fixedPriority). A slot already taken means two owners think they
    /// handle the message: that is reported as a fault, and the new handler replaces the old one.
    /// </summary>
    public void RegisterMsg(ushort msgID, OnClientReceive proFunk, int fixedPriority)
    {
        if (!mMsgDispach.TryGetValue(msgID, out Dictionary<int, OnClientReceive>? handlers))
        {
            handlers = [];
            mMsgDispach.Add(msgID, handlers);
        }

        if (handlers.TryGetValue(fixedPriority, out OnClientReceive? taken) && taken != proFunk)
        {
            ReportFault("msg " + msgID + " at priority " + fixedPriority + " already has a handler (" + NameOf(taken)
                + "); " + NameOf(proFunk) + " replaces it");
        }

        handlers[fixedPriority] = proFunk;
    }

    /// <summary>
    /// Subscribes <paramref name="handler"/> to the message of class <typeparamref name="T"/> (its id is the
    /// class's own) for as long as <paramref name="owner"/> lives, or until the subscription is disposed.
    /// </summary>
    public MsgSubscription On<T>(Component owner, Action<T> handler, int priority = 1) where T : MsgHead, new()
    {
        MsgSubscription subscription = On(handler, priority);
        owner.DisposeOnDestroy(subscription);
        return subscription;
    }

    /// <summary>The same for a store that lives as long as the game; it disposes the subscription itself.</summary>
    public MsgSubscription On<T>(Action<T> handler, int priority = 1) where T : MsgHead, new() =>
        Subscribe(MessageId<T>.Value, new Relay(NameOf(handler), body => handler(Decode<T>(body))).Receive, priority);

    /// <summary>Subscribes an observer that only learns that a message of this id arrived; it does not read the body.</summary>
    public MsgSubscription OnArrival(Component owner, ushort msgID, Action handler, int priority)
    {
        MsgSubscription subscription = Subscribe(msgID, new Relay(NameOf(handler), _ => handler()).Receive, priority);
        owner.DisposeOnDestroy(subscription);
        return subscription;
    }

    /// <summary>Removes the handler at (msgID, fixedPriority) if it is <paramref name="handler"/>; another one stays.</summary>
    public void UnRegisterMsg(ushort msgID, int fixedPriority, OnClientReceive handler)
    {
        if (mMsgDispach.TryGetValue(msgID, out Dictionary<int, OnClientReceive>? handlers)
            && handlers.TryGetValue(fixedPriority, out OnClientReceive? current)
            && current == handler)
        {
            UnRegisterMsg(msgID, fixedPriority);
        }
    }

    public void UnRegisterMsg(ushort msgID, int fixedPriority)
    {
        if (mMsgDispach.TryGetValue(msgID, out Dictionary<int, OnClientReceive>? handlers)
            && handlers.Remove(fixedPriority)
            && handlers.Count == 0)
        {
            mMsgDispach.Remove(msgID);
        }
    }

    /// <summary>
    /// Queues one encoded frame; false, with an error log, when it cannot go out: not connected, not
    /// logged in yet (anything but the login), or the send queue is full.
    /// </summary>
    public bool SendMsg(MemoryStream stream, int msgLen)
    {
        if (!mIsLoggedIn && stream.Length >= MsgHead.HeadSize && FrameId(stream) != MsgIDDefines.C2S_REQUEST_LOGIN_ID)
        {
            Log.Error("msg " + FrameId(stream) + " not sent: the connection is not logged in");
            return false;
        }
        if (stream.Length >= MsgHead.HeadSize) Trail.RecordSent(Now, FrameId(stream));

        return net.SendMsg(stream, msgLen);
    }

    /// <summary>Encodes a message into one frame and queues it.</summary>
    public bool SendMsg(MsgHead msg, int capacity = SnLen.SMALL_MSG_LEN)
    {
        MsgSn sn = msg.Encode(capacity);
        return SendMsg(sn.GetMsg(), sn.msgLen);
    }

    /// <summary>While a sent request's answer has not all arrived, blocks for it (at most <paramref name="timeout"/>); see <see cref="Network.WaitForAnswer"/>.</summary>
    public bool WaitForAnswer(TimeSpan timeout) => _net?.WaitForAnswer(timeout) ?? false;

    /// <summary>Called by whoever reads an accepted login answer: other requests may go out now.</summary>
    public void MarkLoggedIn() => mIsLoggedIn = net.IsConnected;

    /// <summary>Connects now, blocking for at most the transport's connect time-out, and reports through the callback.</summary>
    public void ConnectServer(string ip, int port, OnConnectFinshed connectCallback)
    {
        mConnectFinished = connectCallback;
        StartCoroutine(Connect(ip, port));
    }

    /// <summary>The connect routine; its one step runs inside the call that starts it.</summary>
    public IEnumerator Connect(string ip, int port)
    {
        if (!net.IsConnected) mIsLoggedIn = false;
        net.Connect(ip, port);
        yield break;
    }

    public void OnConnectOK(int result) => mConnectFinished?.Invoke(result);

    public void ResetNet()
    {
        mIsLoggedIn = false;
        net.Close();
    }

    /// <summary>Closes the transport, which ends its worker, and removes the manager's object.</summary>
    public void OnApplicationQuit()
    {
        net.Close();
        Destroy(GameObject);
    }

    protected override void Update()
    {
        MsgStruct? msg = net.GetMsg();
        if (msg != null)
        {
            Dispatch(msg);
        }
        else if (net.TakeConnectionLost())
        {
            mIsLoggedIn = false;
            Log.Warning("connection to the server lost");
            mConnectionLost?.Invoke();
        }
    }

    protected override void LateUpdate()
    {
        if (GameObject.World?.App.QuitRequested == true)
        {
            OnApplicationQuit();
        }
    }

    private double Now => GameObject.World?.Clock.Elapsed ?? 0;

    protected override void OnDestroy() => _net?.Dispose();

    private MsgSubscription Subscribe(ushort msgID, OnClientReceive receive, int priority)
    {
        RegisterMsg(msgID, receive, priority);
        return new MsgSubscription(this, msgID, priority, receive);
    }

    private T Decode<T>(MsgUsn body) where T : MsgHead, new()
    {
        if (ReferenceEquals(_decodedBody, body) && _decoded is T decoded)
        {
            return decoded;
        }

        var message = new T();
        message.Usn(body);
        (_decodedBody, _decoded) = (body, message);
        return message;
    }

    private void ReportFault(string message)
    {
        if (GameObject?.World is { } world)
        {
            world.ReportFault(message);
        }
        else
        {
            Log.Error(message);
        }
    }

    private static ushort FrameId(MemoryStream stream) => BinaryPrimitives.ReadUInt16LittleEndian(
        stream.TryGetBuffer(out ArraySegment<byte> buffer) ? buffer.AsSpan(2, 2) : stream.ToArray().AsSpan(2, 2));

    // The inner map is looked up afresh for each priority, so a handler may add or remove later ones.
    private void Dispatch(MsgStruct msg)
    {
        Trail.RecordReceived(Now, msg.msgID);
        if (!mMsgDispach.TryGetValue(msg.msgID, out Dictionary<int, OnClientReceive>? handlers))
        {
            Log.Warning("msg: " + msg.msgID + " unregister");
            return;
        }

        _decodedBody = null;
        _decoded = null;
        foreach (int priority in _dispatchedPriorities)
        {
            if (!handlers.TryGetValue(priority, out OnClientReceive? handler))
            {
                continue;
            }

            try
            {
                handler(msg.msgBody);
            }
            catch (Exception e)
            {
                // Observers at later priorities still get the frame.
                Log.Error("msg " + msg.msgID + " handler at priority " + priority + " failed: " + e);
            }
        }

        _decodedBody = null;
        _decoded = null;
    }

    private static string NameOf(Delegate handler) => handler.Target is Relay relay
        ? relay.Name
        : (handler.Target?.GetType() ?? handler.Method.DeclaringType)?.Name + "." + handler.Method.Name;

    /// <summary>A subscription's handler in its slot, named after the subscriber's own method for fault reports.</summary>
    private sealed class Relay(string name, OnClientReceive receive)
    {
        public string Name => name;

        public void Receive(MsgUsn body) => receive(body);
    }

    /// <summary>Every message class carries its own id.</summary>
    private static class MessageId<T> where T : MsgHead, new()
    {
        public static readonly ushort Value = new T().msgID;
    }
}

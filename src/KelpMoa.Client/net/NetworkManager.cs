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

    /// <summary>The last messages each way, for diagnosing a run that stopped making progress.</summary>
    public MessageTrail Trail { get; } = new();

    public Network net => _net ?? throw new InvalidOperationException("NetworkManager is not on an object yet.");

    protected override void Awake()
    {
        ProtocolLog.Sink = Log.Error;
        _net = new Network(Log.Info, Log.Error) { ConnectFinished = OnConnectOK };
    }

    /// <summary>Adds the handler for (msgID, fixedPriority), replacing the one there.</summary>
    public void RegisterMsg(ushort msgID, OnClientReceive proFunk, int fixedPriority)
    {
        if (!mMsgDispach.TryGetValue(msgID, out Dictionary<int, OnClientReceive>? handlers))
        {
            handlers = [];
            mMsgDispach.Add(msgID, handlers);
        }

        handlers[fixedPriority] = proFunk;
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
    }
}

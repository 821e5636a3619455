using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Net;

/// <summary>
/// The one TCP connection to the game server. The main thread connects, queues outgoing frames and
/// takes received ones; a worker thread, one per connection, waits for the socket, cuts the received
/// stream into frames and flushes the queued bytes.
/// </summary>
public sealed class Network : IDisposable
{
    public const int SendBufferSize = 8192;
    /// <summary>Bytes that may wait for the socket before a frame is refused (and logged).</summary>
    public const int MaxPendingSendBytes = 256 * 1024;
    /// <summary>The socket's own send buffer; well below <see cref="MaxPendingSendBytes"/>.</summary>
    public const int KernelSendBufferSize = 32 * 1024;
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(5);
    /// <summary>How long a wait gives a reply that may never come (<see cref="MsgIDDefines.PossibleAnswerTo"/>).</summary>
    public static readonly TimeSpan PossibleAnswerWait = TimeSpan.FromMilliseconds(250);

    private static readonly TimeSpan _workerExitWait = TimeSpan.FromSeconds(2);

    private readonly Action<string> _logInfo;
    private readonly Action<string> _logError;
    private readonly TimeSpan _connectTimeout;
    private readonly object _sendLock = new();
    private readonly Queue<MsgStruct> _msgQueue = new();
    private readonly FrameSplitter _splitter = new();
    private readonly Action<MsgStruct> _addMsgToQueue;
    private readonly WorkerWakeup _wakeup = new();
    private readonly ManualResetEventSlim _received = new();

    private byte[] _sendBuff = new byte[SendBufferSize];
    private int _curSendBuffPos;
    private Socket? _sock;
    private Thread? _thread;
    private volatile bool _isConnecting;
    private volatile bool _isExit;
    private int _lostByWorker;
    private long _workerPasses;
    // Answers the main thread still waits for, by message id; guarded by the received queue's lock.
    private readonly Dictionary<ushort, int> _awaited = [];
    // Replies that may come, or not, after a report; the same lock.
    private readonly Dictionary<ushort, int> _possible = [];

    /// <param name="logInfo">Where connection events are reported.</param>
    /// <param name="logError">Where failures and refused frames are reported.</param>
    /// <param name="connectTimeout">Bound on one connect attempt; <see cref="DefaultConnectTimeout"/> when null.</param>
    public Network(Action<string> logInfo, Action<string> logError, TimeSpan? connectTimeout = null)
    {
        _logInfo = logInfo;
        _logError = logError;
        _connectTimeout = connectTimeout ?? DefaultConnectTimeout;
        _addMsgToQueue = AddMsgToQueue;
    }

    /// <summary>Told the outcome of every connect attempt that gets as far as trying: 1 success, 0 failure.</summary>
    public Action<int>? ConnectFinished { get; set; }

    public bool IsConnected => _sock != null;

    /// <summary>Received frames waiting for <see cref="GetMsg"/>.</summary>
    public int PendingMsgCount
    {
        get
        {
            lock (_msgQueue)
            {
                return _msgQueue.Count;
            }
        }
    }

    /// <summary>Certain answers <see cref="WaitForAnswer"/> gave up waiting for (a reply that only may come is not counted).</summary>
    public int AnswersGivenUp { get; private set; }

    /// <summary>Times a worker has woken up; an idle connection leaves it unchanged.</summary>
    public long WorkerPasses => Interlocked.Read(ref _workerPasses);

    /// <summary>
    /// Connects, blocking the caller for at most the connect time-out. Already connected or connecting:
    /// returns true at once without reporting. Success starts a worker for the new connection; any
    /// failure ends the attempt, is logged and reported.
    /// </summary>
    public bool Connect(string ip, int port)
    {
        if (_isConnecting || _sock != null)
        {
            return true;
        }

        // A worker that saw its connection close may still be on its way out.
        _thread?.Join(_workerExitWait);
        _isConnecting = true;
        Socket sock;
        try
        {
            sock = ConnectWithTimeout(ip, port);
        }
        catch (Exception e)
        {
            _isConnecting = false;
            _logError(e is SocketException socketError
                ? "connect failed, errorcode = " + (int)socketError.SocketErrorCode
                : "connect failed: " + e.Message);
            ConnectFinished?.Invoke(0);
            return false;
        }

        // Sends go out only as far as the socket takes them, so a slow server never blocks the lock holder.
        sock.Blocking = false;
        _splitter.Reset();
        _received.Reset();
        lock (_msgQueue)
        {
            _awaited.Clear();
            _possible.Clear();
        }

        _isExit = false;
        _lostByWorker = 0;
        _sock = sock;
        _thread = new Thread(ThreadWorker) { IsBackground = true, Name = "KelpMoa network" };
        _thread.Start(sock);
        _isConnecting = false;
        ConnectFinished?.Invoke(1);
        return true;
    }

    /// <summary>
    /// True once after the worker ended the connection (the peer closed it or it failed), so the main
    /// thread learns of a loss it did not cause. A close by the main thread is not a loss.
    /// </summary>
    public bool TakeConnectionLost() => Interlocked.Exchange(ref _lostByWorker, 0) != 0;

    /// <summary>
    /// Queues one encoded frame behind the ones already waiting. Refuses, with an error log, a frame
    /// sent while not connected (it would reach the next connection ahead of its login), one whose
    /// length does not match its bytes, and one that would take the waiting bytes past the bound.
    /// </summary>
    public bool SendMsg(MemoryStream stream, int msgLen)
    {
        if (msgLen < MsgHead.HeadSize || msgLen != stream.Length)
        {
            _logError("send refused: frame length " + msgLen + " does not match its " + stream.Length + " encoded bytes");
            return false;
        }

        ReadOnlySpan<byte> frame = stream.TryGetBuffer(out ArraySegment<byte> buffer)
            ? buffer.AsSpan(0, msgLen)
            : stream.ToArray();
        bool wasEmpty;
        lock (_sendLock)
        {
            if (_sock == null || _isConnecting)
            {
                _logError("send refused: not connected, frame of msg " + BinaryPrimitives.ReadUInt16LittleEndian(frame[2..]) + " dropped");
                return false;
            }

            if (_curSendBuffPos + msgLen > MaxPendingSendBytes)
            {
                _logError("send buffer full: " + _curSendBuffPos + " bytes waiting, frame of msg "
                    + BinaryPrimitives.ReadUInt16LittleEndian(frame[2..]) + " dropped");
                return false;
            }

            if (_curSendBuffPos + msgLen > _sendBuff.Length)
            {
                Array.Resize(ref _sendBuff, Math.Min(MaxPendingSendBytes, Math.Max(_sendBuff.Length * 2, _curSendBuffPos + msgLen)));
            }

            frame.CopyTo(_sendBuff.AsSpan(_curSendBuffPos));
            wasEmpty = _curSendBuffPos == 0;
            _curSendBuffPos += msgLen;
            // Before the worker can send it, so its answer cannot arrive unawaited.
            ushort id = BinaryPrimitives.ReadUInt16LittleEndian(frame[2..]);
            Await(_awaited, MsgIDDefines.LastAnswerTo(id));
            Await(_possible, MsgIDDefines.PossibleAnswerTo(id));
        }

        // The worker waits for writability only while bytes are pending, so tell it there are some now.
        if (wasEmpty)
        {
            _wakeup.Signal();
        }

        return true;
    }

    /// <summary>The oldest received frame, or null.</summary>
    public MsgStruct? GetMsg()
    {
        lock (_msgQueue)
        {
            if (_msgQueue.Count <= 1)
            {
                _received.Reset();
            }

            return _msgQueue.TryDequeue(out MsgStruct? msg) ? msg : null;
        }
    }

    /// <summary>
    /// Blocks until a frame is waiting or the connection ends, but only while a sent request's answer has
    /// not all arrived; false at once otherwise. An answer that does not come within
    /// <paramref name="timeout"/> is given up, as is a reply that only may come after
    /// <see cref="PossibleAnswerWait"/>. Lets a host that runs game time faster than real time
    /// stand still while the server thinks, instead of racing past its answer.
    /// </summary>
    public bool WaitForAnswer(TimeSpan timeout)
    {
        lock (_msgQueue)
        {
            if (_msgQueue.Count > 0)
            {
                return true;
            }

            if ((_awaited.Count == 0 && _possible.Count == 0) || _sock == null)
            {
                return false;
            }

            if (_awaited.Count == 0 && timeout > PossibleAnswerWait)
            {
                timeout = PossibleAnswerWait;
            }
        }

        if (_received.Wait(timeout))
        {
            return PendingMsgCount > 0;
        }

        lock (_msgQueue)
        {
            if (_awaited.Count > 0)
            {
                AnswersGivenUp++;
            }

            _awaited.Clear();
            _possible.Clear();
        }

        return false;
    }

    /// <summary>Shuts the connection down, waits for its worker to end and discards pending bytes.</summary>
    public void Close()
    {
        _isExit = true;
        Socket? sock = Interlocked.Exchange(ref _sock, null);
        if (sock != null)
        {
            ShutDown(sock);
            _wakeup.Signal();
            _thread?.Join(_workerExitWait);

            sock.Dispose();
        }

        DiscardPendingSend();
        _isConnecting = false;
        _logInfo("Server Close Connect---------");
    }

    public void Dispose()
    {
        if (_sock != null)
        {
            Close();
        }

        _wakeup.Dispose();
        _received.Dispose();
    }

    // A literal address picks its own family (IPv6 included); a host name is resolved by a dual-mode socket.
    private Socket ConnectWithTimeout(string ip, int port)
    {
        string host = ip.StartsWith('[') && ip.EndsWith(']') ? ip[1..^1] : ip;
        EndPoint endPoint = IPAddress.TryParse(host, out IPAddress? address)
            ? new IPEndPoint(address, port)
            : new DnsEndPoint(host, port);
        var sock = address != null
            ? new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
            : new Socket(SocketType.Stream, ProtocolType.Tcp);
        sock.NoDelay = true;
        // A modest kernel share keeps what the server has not taken in our own bounded queue, where it is
        // counted and reported, instead of megabytes of it vanishing into the kernel.
        sock.SendBufferSize = KernelSendBufferSize;
        using var timeout = new CancellationTokenSource(_connectTimeout);
        try
        {
            sock.ConnectAsync(endPoint, timeout.Token).AsTask().GetAwaiter().GetResult();
            return sock;
        }
        catch (OperationCanceledException)
        {
            sock.Dispose();
            throw new SocketException((int)SocketError.TimedOut);
        }
        catch
        {
            sock.Dispose();
            throw;
        }
    }

    private void ThreadWorker(object? state)
    {
        var sock = (Socket)state!;
        var readList = new List<Socket>(2);
        var writeList = new List<Socket>(1);
        try
        {
            while (!_isExit)
            {
                readList.Clear();
                readList.Add(sock);
                readList.Add(_wakeup.Socket);
                writeList.Clear();
                if (HasPendingSend())
                {
                    writeList.Add(sock);
                }

                Socket.Select(readList, writeList.Count > 0 ? writeList : null, null, -1);
                Interlocked.Increment(ref _workerPasses);
                if (_isExit)
                {
                    return;
                }

                if (readList.Contains(_wakeup.Socket))
                {
                    _wakeup.Drain();
                }

                if ((readList.Contains(sock) && !ReadByteStream(sock)) || (writeList.Contains(sock) && !WriteByteStream(sock)))
                {
                    CloseFromWorker(sock);
                    return;
                }
            }
        }
        catch (ObjectDisposedException)
        {
            // Closed by the main thread while waiting.
        }
        catch (SocketException e)
        {
            _logError("network worker failed, errorcode = " + (int)e.SocketErrorCode);
            CloseFromWorker(sock);
        }
    }

    /// <summary>Receives straight into the splitter; false when the connection is over.</summary>
    private bool ReadByteStream(Socket sock)
    {
        ArraySegment<byte> free = _splitter.FreeSpace;
        int received = sock.Receive(free.Array!, free.Offset, free.Count, SocketFlags.None, out SocketError error);
        if (error == SocketError.WouldBlock)
        {
            return true;
        }

        if (error != SocketError.Success || received == 0)
        {
            return false;
        }

        if (!_splitter.TryCommit(received, _addMsgToQueue, out string? frameError))
        {
            _logError(frameError + "; closing the connection");
            return false;
        }

        return true;
    }

    /// <summary>Sends as much of the pending bytes as the socket takes; false on a send error.</summary>
    private bool WriteByteStream(Socket sock)
    {
        lock (_sendLock)
        {
            if (_curSendBuffPos == 0)
            {
                return true;
            }

            int sent = sock.Send(_sendBuff, 0, _curSendBuffPos, SocketFlags.None, out SocketError error);
            if (error == SocketError.WouldBlock)
            {
                return true;
            }

            if (error != SocketError.Success)
            {
                _logError("send failed, errorcode = " + (int)error);
                return false;
            }

            _curSendBuffPos -= sent;
            _sendBuff.AsSpan(sent, _curSendBuffPos).CopyTo(_sendBuff);
            return true;
        }
    }

    private void AddMsgToQueue(MsgStruct msg)
    {
        lock (_msgQueue)
        {
            _msgQueue.Enqueue(msg);
            if (EndsAnAnswer(msg) && !TakeOne(_awaited, msg.msgID))
            {
                TakeOne(_possible, msg.msgID);
            }

            _received.Set();
        }
    }

    private void Await(Dictionary<ushort, int> owed, ushort? answerId)
    {
        if (answerId is not { } id)
        {
            return;
        }

        lock (_msgQueue)
        {
            owed[id] = owed.GetValueOrDefault(id) + 1;
        }
    }

    private static bool EndsAnAnswer(MsgStruct msg) =>
        msg.msgID != MsgIDDefines.S2C_SPELL_ATTACK_INFOS_ID
        || (msg.msgBody.getStream() is MemoryStream frame && frame.TryGetBuffer(out ArraySegment<byte> bytes)
            && S2C_Spell_Attack_Info.IsLastRound(bytes));

    private static bool TakeOne(Dictionary<ushort, int> owed, ushort id)
    {
        if (!owed.TryGetValue(id, out int count))
        {
            return false;
        }

        if (count > 1)
        {
            owed[id] = count - 1;
        }
        else
        {
            owed.Remove(id);
        }

        return true;
    }

    private bool HasPendingSend()
    {
        lock (_sendLock)
        {
            return _curSendBuffPos > 0;
        }
    }

    /// <summary>Forgets the bytes the socket never took, saying so: the server never saw them.</summary>
    private void DiscardPendingSend()
    {
        lock (_sendLock)
        {
            if (_curSendBuffPos > 0)
            {
                _logError("connection closed with " + _curSendBuffPos + " unsent bytes; they are dropped");
            }

            _curSendBuffPos = 0;
        }
    }

    // Only the worker's own connection: by now the main thread may have closed it and opened another.
    private void CloseFromWorker(Socket sock)
    {
        if (Interlocked.CompareExchange(ref _sock, null, sock) != sock)
        {
            return;
        }

        _isExit = true;
        ShutDown(sock);
        sock.Dispose();
        DiscardPendingSend();
        _logInfo("Server Close Connect---------");
        Interlocked.Exchange(ref _lostByWorker, 1);
        _received.Set();
    }

    private static void ShutDown(Socket sock)
    {
        try
        {
            sock.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // Already reset by the peer; closing is all that is left.
        }
    }
}

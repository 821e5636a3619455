/*
 * Drives a running server with decoded requests and looks for harm that shows only in its state,
 * its log or its silence. StartAsync brings the server up and prepares two roles, one left alone
 * as a reference and one to be fuzzed. Offer then queues frames, and RunAsync drains them in
 * batches over the fuzzed role's connection, logging in again when a batch gets no answer.
 * CheckAsync belongs after RunAsync has returned, because it copies the list that RunAsync fills
 * and waits for the sessions to end.
 */
using System.Buffers.Binary;
using System.Threading.Channels;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Hosting;

namespace KelpMoa.Fuzz;

/// <summary>
/// The whole server on loopback over memory: requests that decode are sent, in batches closed by a
/// barrier, on the session of a role inside a stage. A control role that sends nothing must come out
/// unchanged, the fuzzed role must still be a state legal requests can reach, and nothing may be logged
/// as a server error or go unanswered.
/// </summary>
public sealed class RouterTarget : IAsyncDisposable
{
    private const int BatchSize = 32;
    private static readonly TimeSpan _answerWait = TimeSpan.FromSeconds(10);

    private readonly GameServer _server;
    private readonly MemoryGameStore _store;
    private readonly LogCounter _log;
    /// <summary>
    /// With DropWrite a full queue discards the new frame and TryWrite still returns true, so Offer
    /// never blocks and cannot tell that a frame was lost.
    /// </summary>
    private readonly Channel<byte[]> _frames = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(4096) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });
    private readonly List<string> _problems = [];
    private uint _controlRole;
    /// <summary>
    /// The control role's stored JSON from before the fuzzing, which CheckAsync compares as text.
    /// </summary>
    private string? _controlJson;
    private string _account = "";
    private uint _fuzzedRole;

    private RouterTarget(GameServer server, MemoryGameStore store, LogCounter log)
    {
        _server = server;
        _store = store;
        _log = log;
    }

    public long Routed { get; private set; }

    /// <summary>
    /// Counts dropped frames too, so it can run ahead of Routed.
    /// </summary>
    public long Offered { get; private set; }

    public long Reconnects { get; private set; }

    public long LogLines => _log.Lines;

    public static async Task<RouterTarget> StartAsync(int seed)
    {
        var store = new MemoryGameStore();
        var log = new LogCounter();
        // Port 0 lets the system pick a free port, which LogInAsync reads back from the server's
        // Endpoint. The two limits are set to the largest int so that a flood of frames and logins
        // from one address stays within them.
        var server = GameServer.Start(
            new ServerSettings
            {
                Port = 0,
                DatabasePath = Path.Combine(Path.GetTempPath(), "kelpmoa-fuzz-unused.db"),
                MaxFramesPerSecond = int.MaxValue,
                MaxNewAccountsPerAddress = int.MaxValue,
                Seed = seed,
            },
            new ServerHooks { Store = store, LogOutput = log });
        var target = new RouterTarget(server, store, log);
        await target.PrepareRolesAsync();
        return target;
    }

    /// <summary>Queues a request that decoded; dropped when the router is behind.</summary>
    public void Offer(ushort msgId, byte[] body)
    {
        Offered++;
        var frame = new byte[MsgHead.HeadSize + body.Length];
        // The length prefix covers the header as well as the body, and the id follows it at offset
        // 2.
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)frame.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), msgId);
        body.CopyTo(frame, MsgHead.HeadSize);
        _frames.Writer.TryWrite(frame);
    }

    public async Task RunAsync(CancellationToken stop, Action<string, byte[]> saveHang)
    {
        var connection = await LogInAsync(_account);
        var batch = new List<byte[]>(BatchSize);
        try
        {
            // The stop token ends only the wait for new frames; a batch already on its way is seen
            // through to its answer or timeout.
            while (!stop.IsCancellationRequested && await _frames.Reader.WaitToReadAsync(stop))
            {
                // Takes what is queued without waiting for a full batch: 40 waiting frames go out
                // as 32 and then 8.
                while (batch.Count < BatchSize && _frames.Reader.TryRead(out var frame))
                {
                    batch.Add(frame);
                }

                // The ranking request goes last, so its answer shows that the server got past the
                // frames before it.
                byte[] bytes = [.. batch.SelectMany(f => f), .. Frame(new C2S_REQUEST_ROLE_RANK { nType = 1 })];
                if (!await connection.SendAndWaitForRankAsync(bytes, _answerWait))
                {
                    // Still open without an answer is a hang and is saved with its bytes. A closed
                    // connection is not a problem here, since the server may refuse a request by
                    // closing; both cases log in again on the same account.
                    if (connection.IsOpen)
                    {
                        _problems.Add("no answer within " + _answerWait.TotalSeconds + " s to a batch (saved)");
                        saveHang("router-hang", bytes);
                    }

                    await connection.DisposeAsync();
                    Reconnects++;
                    connection = await LogInAsync(_account);
                }

                // Counts the batch even when it went unanswered; it is not sent again.
                Routed += batch.Count;
                batch.Clear();
            }
        }
        catch (OperationCanceledException)
        {
            // The run's time is up.
        }
        finally
        {
            await connection.DisposeAsync();
        }
    }

    /// <summary>What went wrong on the server's side: error lines, a changed control role, an impossible role.</summary>
    public async Task<IReadOnlyList<string>> CheckAsync()
    {
        var problems = new List<string>(_problems);
        problems.AddRange(_log.Errors.Select(line => "server error: " + line));
        // Stored roles are compared only after the sessions have ended, the same point at which
        // the control snapshot was taken.
        await WaitUntilNoSessionAsync();
        if (_store.StoredJson(_controlRole) != _controlJson)
        {
            problems.Add("the control role " + _controlRole + " changed");
        }

        var role = await _store.LoadRoleAsync(_fuzzedRole);
        problems.AddRange(RoleInvariants.Check(role!).Select(p => "fuzzed role " + _fuzzedRole + ": " + p));
        return problems;
    }

    private async Task PrepareRolesAsync()
    {
        // The inner block disposes the control connection before the wait below; left open, its
        // session would keep the count above zero.
        await using (var control = await LogInAsync(""))
        {
            _controlRole = control.RoleId;
        }

        await WaitUntilNoSessionAsync();
        _controlJson = _store.StoredJson(_controlRole);
        await using var fuzzed = await LogInAsync("");
        _account = fuzzed.Account;
        _fuzzedRole = fuzzed.RoleId;
        // Entering a gate puts the role inside a stage before the fuzzing, and the ranking request
        // behind it makes this call wait until the server has come that far.
        await fuzzed.SendAndWaitForRankAsync([.. Frame(new C2S_Request_Enter_Gate { curGateID = 1 }), .. Frame(new C2S_REQUEST_ROLE_RANK { nType = 1 })], _answerWait);
    }

    private async Task<FuzzConnection> LogInAsync(string account)
    {
        var connection = await FuzzConnection.OpenAsync(_server.Endpoint);
        await connection.LogInAsync(account, _answerWait);
        return connection;
    }

    /// <summary>
    /// Gives up quietly after 500 rounds of 10 ms, about 5 seconds, so callers go on even if a
    /// session remains.
    /// </summary>
    private async Task WaitUntilNoSessionAsync()
    {
        for (int wait = 0; wait < 500 && _server.SessionCount > 0; wait++)
        {
            await Task.Delay(10);
        }
    }

    private static byte[] Frame(MsgHead message) => message.Encode().GetMsg().ToArray();

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}

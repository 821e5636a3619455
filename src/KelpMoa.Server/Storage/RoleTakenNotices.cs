using Npgsql;

namespace KelpMoa.Server.Storage;

/// <summary>
/// Tells the server that held a role when another server takes it: the taker sends a notification on
/// one channel with the old holder's id, and every server listens on a connection of its own and picks
/// out its own. A lost notification costs no data (the old holder's saves fail on the fence); it only
/// leaves the old session open until its next save.
/// </summary>
internal sealed class RoleTakenNotices : IAsyncDisposable
{
    public const string Channel = "kelpmoa_role_taken";

    private readonly NpgsqlDataSource _source;
    private readonly string _nodeId;
    private readonly Action<uint, long> _taken;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    /// <param name="taken">Called with the role and the fence its new holder took.</param>
    public RoleTakenNotices(NpgsqlDataSource source, string nodeId, Action<uint, long> taken, TimeProvider time)
    {
        _source = source;
        _nodeId = nodeId;
        _taken = taken;
        _time = time;
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _loop = Task.Run(() => ListenAsync(listening));
        // A server counts as taking part once it listens, so no take-over after its start goes unheard.
        listening.Task.GetAwaiter().GetResult();
    }

    public static string Payload(string nodeId, uint roleId, long fence) => nodeId + ":" + roleId + ":" + fence;

    private async Task ListenAsync(TaskCompletionSource listening)
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = await _source.OpenConnectionAsync(_stop.Token);
                connection.Notification += (_, e) => Deliver(e.Payload);
                await using (var listen = new NpgsqlCommand("LISTEN " + Channel, connection))
                {
                    await listen.ExecuteNonQueryAsync(_stop.Token);
                }

                listening.TrySetResult();
                while (true)
                {
                    await connection.WaitAsync(_stop.Token);
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or System.IO.IOException)
            {
                if (!listening.Task.IsCompleted)
                {
                    listening.TrySetException(e);
                    return;
                }

                // The database went away for a moment; listen again shortly.
                await Task.Delay(TimeSpan.FromSeconds(1), _time, CancellationToken.None);
            }
        }
    }

    private void Deliver(string payload)
    {
        string[] parts = payload.Split(':');
        if (parts.Length == 3 && parts[0] == _nodeId && uint.TryParse(parts[1], out uint roleId) && long.TryParse(parts[2], out long fence))
        {
            // Delivered on the thread that read the connection, a socket thread in the server.
            ThreadPool.QueueUserWorkItem(_ => _taken(roleId, fence));
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
    }
}

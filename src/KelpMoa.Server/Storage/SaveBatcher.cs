using System.Threading.Channels;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Storage;

/// <summary>
/// Group commit: saves that arrive while a commit runs share the next one. Each save is still all or
/// nothing, and none is reported done before the commit that holds it.
/// </summary>
internal sealed class SaveBatcher
{
    private const int MaxSavesPerCommit = 512;

    private readonly Channel<PendingSave> _saves = Channel.CreateUnbounded<PendingSave>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<IReadOnlyCollection<RoleRow>, Task<IReadOnlySet<uint>>> _commit;
    private readonly ServerMetrics? _metrics;
    private readonly string _refusal;
    private readonly Task _loop;
    private readonly Dictionary<uint, RoleRow> _latest = new(MaxSavesPerCommit);

    /// <param name="commit">Writes the rows in one transaction and returns the ids of the roles it could not write.</param>
    /// <param name="refusal">Why a role could not be written, as the failed save says.</param>
    public SaveBatcher(Func<IReadOnlyCollection<RoleRow>, Task<IReadOnlySet<uint>>> commit, ServerMetrics? metrics, string refusal = "is not stored")
    {
        _refusal = refusal;
        _commit = commit;
        _metrics = metrics;
        _loop = Task.Run(LoopAsync);
    }

    public Task SaveAsync(RoleRow role, string storeName)
    {
        var save = new PendingSave(role);
        if (!_saves.Writer.TryWrite(save))
        {
            role.Dispose();
            throw new ObjectDisposedException(storeName);
        }

        return save.Done.Task;
    }

    /// <summary>Takes no more saves and waits until those queued are committed or failed.</summary>
    public void Complete()
    {
        _saves.Writer.TryComplete();
        _loop.GetAwaiter().GetResult();
    }

    private async Task LoopAsync()
    {
        var batch = new List<PendingSave>();
        while (await _saves.Reader.WaitToReadAsync())
        {
            // A PostgreSQL commit finishes on a socket thread; the next batch is not built there.
            await SocketThreads.Leave();
            while (batch.Count < MaxSavesPerCommit && _saves.Reader.TryRead(out var save))
            {
                batch.Add(save);
            }

            long startedAt = _metrics?.Timestamp() ?? 0;
            try
            {
                var missing = await _commit(LastStateOfEachRole(batch));
                _metrics?.Commit(true, batch.Count, startedAt);
                foreach (var save in batch)
                {
                    if (missing.Contains(save.Role.RoleId))
                    {
                        save.Done.TrySetException(new InvalidOperationException("role " + save.Role.RoleId + " " + _refusal));
                    }
                    else
                    {
                        save.Done.TrySetResult();
                    }
                }
            }
            catch (Exception e)
            {
                _metrics?.Commit(false, batch.Count, startedAt);
                foreach (var save in batch)
                {
                    save.Done.TrySetException(e);
                }
            }
            finally
            {
                foreach (var save in batch)
                {
                    save.Role.Dispose();
                }

                batch.Clear();
            }
        }
    }

    // Saves of one role in a batch write only its last state. One map serves every batch: its commit is done
    // with it before the next batch is built.
    private IReadOnlyCollection<RoleRow> LastStateOfEachRole(List<PendingSave> batch)
    {
        _latest.Clear();
        foreach (var save in batch)
        {
            _latest[save.Role.RoleId] = save.Role;
        }

        return _latest.Values;
    }
}

internal sealed class PendingSave(RoleRow role)
{
    public RoleRow Role { get; } = role;

    public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

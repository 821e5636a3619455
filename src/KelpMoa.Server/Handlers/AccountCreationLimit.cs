using System.Net;
using KelpMoa.Server.Common;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Caps new accounts per address and for the whole game, each in windows of one minute. The store keeps
/// the counts, so servers sharing a database share them too. This server remembers the refusals it
/// heard until their windows end, so a client that keeps asking is answered without the database. A
/// refusal is logged once per address and window; one for the whole game, at most once per server and window.
/// </summary>
public sealed class AccountCreationLimit(ServerSettings settings, IGameStore store, TimeProvider time, ServerLog log)
{
    private readonly CreationLimits _limits = new(settings.MaxNewAccountsPerAddress, settings.MaxNewAccountsPerMinute, TimeSpan.FromMinutes(1));
    private readonly object _gate = new();
    private readonly Dictionary<IPAddress, DateTimeOffset> _refusedUntil = [];
    private DateTimeOffset _everyoneRefusedUntil;

    /// <summary>Counts one new account from <paramref name="address"/>; false when a limit is reached.</summary>
    public async Task<bool> TryTakeAsync(IPAddress address, long session)
    {
        if (KnownRefused(address))
        {
            return false;
        }

        var count = await store.CountAccountCreationAsync(address.ToString(), _limits);
        if (count.Allowed)
        {
            return true;
        }

        Remember(address, count);
        if (count.RefusedBefore)
        {
            return false;
        }

        if (count.Reached == CreationLimit.Overall)
        {
            log.Warn("refusing new accounts from every address for the rest of the minute: " + settings.MaxNewAccountsPerMinute +
                     " new accounts on all servers within one minute (the first refused came from " + address + ")", session);
        }
        else
        {
            log.Warn("refusing new accounts from " + address + " for the rest of the minute: " + settings.MaxNewAccountsPerAddress +
                     " new accounts from " + address + " within one minute", session);
        }

        return false;
    }

    private bool KnownRefused(IPAddress address)
    {
        var now = time.GetUtcNow();
        lock (_gate)
        {
            return now < _everyoneRefusedUntil || (_refusedUntil.TryGetValue(address, out var until) && now < until);
        }
    }

    private void Remember(IPAddress address, CreationCount count)
    {
        var now = time.GetUtcNow();
        lock (_gate)
        {
            if (count.Reached == CreationLimit.Overall)
            {
                _everyoneRefusedUntil = count.RefusedUntil;
                return;
            }

            // Only addresses that used up their own limit are kept, and only until their windows end.
            foreach (var (known, until) in _refusedUntil)
            {
                if (until <= now)
                {
                    _refusedUntil.Remove(known);
                }
            }

            _refusedUntil[address] = count.RefusedUntil;
        }
    }
}

using System.Net;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Caps new accounts per address and for the whole game, each in windows of one minute. The store keeps
/// the counts, so servers sharing a database share them too. A refused creation is logged once per
/// address and window, not once per attempt.
/// </summary>
public sealed class AccountCreationLimit(ServerSettings settings, IGameStore store, ServerLog log)
{
    private readonly CreationLimits _limits = new(settings.MaxNewAccountsPerAddress, settings.MaxNewAccountsPerMinute, TimeSpan.FromMinutes(1));

    /// <summary>Counts one new account from <paramref name="address"/>; false when a limit is reached.</summary>
    public async Task<bool> TryTakeAsync(IPAddress address, long session)
    {
        var count = await store.CountAccountCreationAsync(address.ToString(), _limits);
        if (count.Allowed)
        {
            return true;
        }

        if (!count.RefusedBefore)
        {
            string refusal = count.Reached == CreationLimit.PerAddress
                ? settings.MaxNewAccountsPerAddress + " new accounts from " + address
                : settings.MaxNewAccountsPerMinute + " new accounts on all servers";
            log.Warn("refusing new accounts from " + address + " for the rest of the minute: " + refusal + " within one minute", session);
        }

        return false;
    }
}

using System.Net;
using KelpMoa.Server.Hosting;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Caps new accounts per address and for the whole server, each in windows of one window length. A refused
/// creation is logged once per address and window, not once per attempt.
/// </summary>
public sealed class AccountCreationLimit(ServerSettings settings, TimeProvider time, ServerLog log)
{
    private static readonly TimeSpan _window = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly Dictionary<IPAddress, Window> _byAddress = [];
    private Window _overall;
    private DateTimeOffset _nextSweep;

    /// <summary>Counts one new account from <paramref name="address"/>; false when a limit is reached.</summary>
    public bool TryTake(IPAddress address, long session)
    {
        var now = time.GetUtcNow();
        string? refusal;
        lock (_gate)
        {
            SweepOldWindows(now);
            var own = Current(_byAddress.GetValueOrDefault(address), now);
            _overall = Current(_overall, now);
            refusal = own.Count >= settings.MaxNewAccountsPerAddress ? settings.MaxNewAccountsPerAddress + " new accounts from " + address
                : _overall.Count >= settings.MaxNewAccountsPerMinute ? settings.MaxNewAccountsPerMinute + " new accounts on the server"
                : null;
            if (refusal is null)
            {
                _byAddress[address] = own with { Count = own.Count + 1 };
                _overall = _overall with { Count = _overall.Count + 1 };
                return true;
            }

            bool first = !own.Logged;
            _byAddress[address] = own with { Logged = true };
            if (!first)
            {
                return false;
            }
        }

        log.Warn("refusing new accounts from " + address + " for the rest of the minute: " + refusal + " within one minute", session);
        return false;
    }

    private static Window Current(Window window, DateTimeOffset now) =>
        window.Start + _window > now ? window : new Window(now, 0, false);

    /// <summary>Forgets addresses whose window has ended, so the table holds only the last minute's.</summary>
    private void SweepOldWindows(DateTimeOffset now)
    {
        if (now < _nextSweep)
        {
            return;
        }

        foreach (var (address, window) in _byAddress)
        {
            if (window.Start + _window <= now)
            {
                _byAddress.Remove(address);
            }
        }

        _nextSweep = now + _window;
    }

    private readonly record struct Window(DateTimeOffset Start, int Count, bool Logged);
}

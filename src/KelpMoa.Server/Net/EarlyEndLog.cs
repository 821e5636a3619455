using System.Net;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Net;

/// <summary>
/// Warnings about connections that end before a login (bad input, limits, deadlines), per client address:
/// the first few of each minute in full, the rest counted and summed up in one line when the minute is
/// over. A flood of bad connections from one address so writes a handful of lines, not one per connection.
/// </summary>
public sealed class EarlyEndLog : IDisposable
{
    public const int LinesPerMinute = 10;

    private static readonly TimeSpan _window = TimeSpan.FromMinutes(1);

    private readonly ServerLog _log;
    private readonly Dictionary<IPAddress, (int Ended, string Last)> _ends = [];
    private readonly ITimer _flush;

    public EarlyEndLog(ServerLog log, TimeProvider time)
    {
        _log = log;
        _flush = time.CreateTimer(_ => Flush(), null, _window, _window);
    }

    public void Warn(IPAddress address, string line, long session)
    {
        int ended;
        lock (_ends)
        {
            ended = _ends.GetValueOrDefault(address).Ended + 1;
            _ends[address] = (ended, line);
        }

        if (ended <= LinesPerMinute)
        {
            _log.Warn(line, session);
        }
    }

    /// <summary>Ends the minute: one line for each address that ended more connections than were logged.</summary>
    private void Flush()
    {
        List<KeyValuePair<IPAddress, (int Ended, string Last)>> ended;
        lock (_ends)
        {
            ended = [.. _ends];
            _ends.Clear();
        }

        foreach (var (address, (count, last)) in ended.Where(e => e.Value.Ended > LinesPerMinute))
        {
            int withheld = count - LinesPerMinute;
            _log.Warn(withheld + " more connections from " + address + " ended before a login in the last minute, not logged one by one; the last: " + last,
                fields: new LogFields { ["address"] = address.ToString(), ["connections_not_logged"] = withheld });
        }
    }

    public void Dispose() => _flush.Dispose();
}

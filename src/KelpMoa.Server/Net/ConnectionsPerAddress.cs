using System.Net;

namespace KelpMoa.Server.Net;

/// <summary>
/// Open connections by client address, so that one address cannot take every slot of the server. Behind
/// a trusted balancer the address is the client its PROXY header names.
/// </summary>
public sealed class ConnectionsPerAddress(int limit)
{
    private readonly Dictionary<IPAddress, int> _open = [];

    public int Limit => limit;

    /// <summary>Counts one more connection from <paramref name="address"/>; false, counting nothing, when it already has <see cref="Limit"/>.</summary>
    public bool TryAdd(IPAddress address)
    {
        lock (_open)
        {
            int open = _open.GetValueOrDefault(address);
            if (open >= limit)
            {
                return false;
            }

            _open[address] = open + 1;
            return true;
        }
    }

    public void Remove(IPAddress address)
    {
        lock (_open)
        {
            if (_open.TryGetValue(address, out int open) && open > 1)
            {
                _open[address] = open - 1;
            }
            else
            {
                _open.Remove(address);
            }
        }
    }
}

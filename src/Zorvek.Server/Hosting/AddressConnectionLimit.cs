using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Zorvek.Server.Hosting;

/// <summary>
/// A cap on the connections open at once from one client address, in front of HTTP: a connection
/// over it is closed before a byte is read. Trusted proxies are not capped (every client behind
/// them shares their address).
/// </summary>
internal sealed class AddressConnectionLimit(int limit, Func<IPAddress, bool> exempt, ServerMetrics? metrics)
{
    private readonly Dictionary<IPAddress, int> _open = new();

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        if (connection.RemoteEndPoint is not IPEndPoint { Address: var address })
        {
            await next(connection);
            return;
        }
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (exempt(address))
        {
            await next(connection);
            return;
        }
        bool admitted;
        lock (_open)
        {
            _open.TryGetValue(address, out int open);
            admitted = open < limit;
            if (admitted) _open[address] = open + 1;
        }
        if (!admitted)
        {
            metrics?.ConnectionRefused();
            return; // Kestrel closes a connection whose middleware returns
        }
        try { await next(connection); }
        finally
        {
            lock (_open)
            {
                if (_open[address] == 1) _open.Remove(address);
                else _open[address]--;
            }
        }
    };
}

/*
 * Parses the configured proxy addresses and networks once and answers whether an address belongs
 * to them.
 */
using System.Net;

namespace Zorvek.Server.Hosting;

/// <summary>The proxies whose forwarded client address is believed, from the settings (already checked).</summary>
internal sealed class TrustedProxies
{
    public TrustedProxies(IEnumerable<string> addresses, IEnumerable<string> networks)
    {
        Addresses = addresses.Select(IPAddress.Parse).Select(a => a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a).ToArray();
        Networks = networks.Select(n => IPNetwork.Parse(n)).ToArray();
    }

    public IReadOnlyList<IPAddress> Addresses { get; }
    public IReadOnlyList<IPNetwork> Networks { get; }
    public bool Any => Addresses.Count > 0 || Networks.Count > 0;

    public bool Trusts(IPAddress address) => Addresses.Contains(address) || Networks.Any(n => n.Contains(address));
}

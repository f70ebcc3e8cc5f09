/*
 * Looks hosts up through .NET's Dns class; a failed lookup faults the returned task.
 */
using System.Net;

namespace Tamsel;

public sealed class DnsHostResolver : IHostResolver
{
    public Task<IPAddress[]> Resolve(string host) => Dns.GetHostAddressesAsync(host);
}

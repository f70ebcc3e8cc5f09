using System.Net;
using Tamsel;

namespace Bench;

/// <summary>A network that answers every check at once, so a benchmark sees only the check routine's own cost.</summary>
internal sealed class InstantNetwork : IHostResolver, IPinger
{
    private readonly Task<IPAddress[]> _addresses = Task.FromResult(new[] { IPAddress.Loopback });

    public Task<IPAddress[]> Resolve(string host) => _addresses;

    public Task<bool> Send(string address, int timeoutMilliseconds) => Task.FromResult(true);
}

using System.Net;
using Tamsel;

namespace Tests.Framework.Telemetry;

/// <summary>A network that answers every check at once with the same finished tasks, so it allocates nothing itself.</summary>
public sealed class SteadyNetwork : IHostResolver, IPinger
{
    private readonly Task<IPAddress[]> _addresses = Task.FromResult(new[] { IPAddress.Parse("10.0.0.1") });

    public int Checks { get; private set; }

    public Task<IPAddress[]> Resolve(string host)
    {
        Checks++;
        return _addresses;
    }

    public Task<bool> Send(string address, int timeoutMilliseconds) => Task.FromResult(true);
}

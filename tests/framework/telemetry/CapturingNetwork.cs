using System.Net;
using Tamsel;

namespace Tests.Framework.Telemetry;

/// <summary>The real resolver and pinger, keeping their last task so a test can let it finish between frames.</summary>
public sealed class CapturingNetwork : IHostResolver, IPinger
{
    private readonly DnsHostResolver _resolver = new();
    private readonly SystemPinger _pinger = new();

    public Task? Pending { get; private set; }

    public List<string> Resolved { get; } = [];

    public Task<IPAddress[]> Resolve(string host)
    {
        Resolved.Add(host);
        var task = _resolver.Resolve(host);
        Pending = task;
        return task;
    }

    public Task<bool> Send(string address, int timeoutMilliseconds)
    {
        var task = _pinger.Send(address, timeoutMilliseconds);
        Pending = task;
        return task;
    }
}

/*
 * Plays a fixed script of network outcomes and records what was asked for. Resolve moves on to the
 * next entry and Send answers from that same entry, so each check must resolve before it pings.
 */
using System.Net;
using Hearth;
using Tamsel;

namespace Tests.Framework.Telemetry;

/// <summary>
/// Resolver and pinger that play one scripted outcome per check: "ok", "silent" (ping unanswered), "hang" (ping
/// never returns), "dnsfail", "empty" (no addresses). The last outcome repeats.
/// </summary>
public sealed class ScriptedNetwork : IHostResolver, IPinger
{
    private readonly string[] _script;
    /// <summary>
    /// Starts at -1 so that the first Resolve lands on entry 0; a Send before it would index out of
    /// range.
    /// </summary>
    private int _check = -1;

    public ScriptedNetwork(string script) => _script = script.Split(' ');

    public List<string> Resolved { get; } = [];

    public List<string> Pinged { get; } = [];

    public List<float> PingStartedAt { get; } = [];

    public IPAddress[] Addresses { get; set; } = [IPAddress.Parse("10.0.0.1")];

    /// <summary>
    /// Clamped to the last entry: with "ok silent", the third check has index 2, reads entry 1 and
    /// is silent again.
    /// </summary>
    private string Outcome => _script[Math.Min(_check, _script.Length - 1)];

    public Task<IPAddress[]> Resolve(string host)
    {
        _check++;
        Resolved.Add(host);
        return Outcome switch
        {
            "dnsfail" => Task.FromException<IPAddress[]>(new System.Net.Sockets.SocketException(11001)),
            "empty" => Task.FromResult(Array.Empty<IPAddress>()),
            _ => Task.FromResult(Addresses),
        };
    }

    public Task<bool> Send(string address, int timeoutMilliseconds)
    {
        Pinged.Add(address);
        PingStartedAt.Add(Time.RealTimeSinceStart);
        // The task for "hang" comes from a source nobody completes, so only the caller's own time
        // limit can end the wait.
        return Outcome switch
        {
            "hang" => new TaskCompletionSource<bool>().Task,
            "silent" => Task.FromResult(false),
            _ => Task.FromResult(true),
        };
    }
}

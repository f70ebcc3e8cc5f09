/*
 * Sends one echo request without blocking a thread; any reply status but success gives false,
 * while exceptions fault the task.
 */
using System.Net.NetworkInformation;

namespace Tamsel;

public sealed class SystemPinger : IPinger
{
    public async Task<bool> Send(string address, int timeoutMilliseconds)
    {
        using var ping = new Ping();
        PingReply reply = await ping.SendPingAsync(address, timeoutMilliseconds).ConfigureAwait(false);
        return reply.Status == IPStatus.Success;
    }
}

using System.Net;

namespace Tamsel;

/// <summary>Host-name resolution that runs off the main thread.</summary>
public interface IHostResolver
{
    Task<IPAddress[]> Resolve(string host);
}

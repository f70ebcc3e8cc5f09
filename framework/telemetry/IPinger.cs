namespace Tamsel;

/// <summary>An echo request that runs off the main thread; true when it was answered.</summary>
public interface IPinger
{
    Task<bool> Send(string address, int timeoutMilliseconds);
}

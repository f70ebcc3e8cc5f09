namespace Hearth;

/// <summary>
/// A value that belongs to the engine it was set in: read from another engine (a later test, a second host) it is
/// absent. Game singletons keep their instance in one, so nothing leaks from one host to the next.
/// </summary>
public struct HostLocal<T>
    where T : class
{
    private EngineHost? _host;
    private T? _value;

    public T? Value
    {
        readonly get => _host != null && ReferenceEquals(_host, EngineHost.Current) ? _value : null;
        set
        {
            _host = EngineHost.Current;
            _value = value;
        }
    }
}

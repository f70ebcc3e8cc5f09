using System.Collections;
using System.Net;
using Hearth;

namespace Tamsel;

/// <summary>
/// Checks about once a second whether the internet is reachable (resolve the probe host, ping its first address)
/// and announces every change. Resolution and ping run in the background; the check routine polls them each
/// frame, so no frame ever waits on the network.
/// </summary>
public class NetworkManager : Component
{
    /// <summary>An unanswered ping counts as no connection once this much real time has passed.</summary>
    public const int PingTimeoutMilliseconds = 4999;

    private static readonly WaitForSeconds PauseBetweenChecks = Wait.Seconds(1f);

    private bool _hasConnection;
    private string? _host;
    private bool _checkPending;

    public static NetworkManager? Instance { get; set; }

    internal static IHostResolver Resolver { get; set; } = new DnsHostResolver();

    internal static IPinger Pinger { get; set; } = new SystemPinger();

    public event Action<bool>? OnChangeInternetAvailability;

    public bool HasConnection
    {
        get => _hasConnection;
        private set
        {
            if (_hasConnection == value)
            {
                return;
            }

            _hasConnection = value;
            OnChangeInternetAvailability?.Invoke(value);
        }
    }

    /// <summary>The probe host, or none when checking is switched off.</summary>
    public string? Host => _host;

    internal static void ResetStatics()
    {
        Instance = null;
        Resolver = new DnsHostResolver();
        Pinger = new SystemPinger();
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        _host = FrameworkOptions.Current.ConnectivityHost;
        if (_host == null)
        {
            Log.Info("Connectivity check is switched off.");
            return;
        }

        // The engine starts routines only once a component is enabled, which follows right after this hook.
        _checkPending = true;
    }

    protected override void OnEnable()
    {
        if (_checkPending)
        {
            _checkPending = false;
            StartRoutine(CheckCycle());
        }
    }

    private string? _lastResolveError;
    private IPAddress? _lastAddress;
    private string? _lastAddressText;

    /// <summary>
    /// The check cycles, one after another for as long as the monitor lives. They share one routine: a fresh routine
    /// (and iterator) every second would be the only thing the monitor allocates once warmed up.
    /// </summary>
    private IEnumerator CheckCycle()
    {
        string host = _host!;
        while (true)
        {
            Task<IPAddress[]> resolving = StartResolve(host);
            while (!resolving.IsCompleted)
            {
                yield return null;
            }

            IPAddress[]? addresses = null;
            if (resolving.IsCompletedSuccessfully)
            {
                addresses = resolving.Result;
                _lastResolveError = null;
            }
            else
            {
                // Offline players would otherwise get the same error line every second for as long as the game runs.
                string error = $"Connectivity check: '{host}' cannot be resolved: {Reason(resolving)}";
                if (error != _lastResolveError)
                {
                    Log.Error(error);
                    _lastResolveError = error;
                }

                HasConnection = false;
            }

            if (addresses is { Length: > 0 })
            {
                float started = Time.RealTimeSinceStart;
                Task<bool> ping = StartPing(AddressText(addresses[0]));
                while (!ping.IsCompleted && (Time.RealTimeSinceStart - started) * 1000f <= PingTimeoutMilliseconds)
                {
                    yield return null;
                }

                HasConnection = ping.IsCompletedSuccessfully && ping.Result;
                Release(ping);
            }
            else
            {
                HasConnection = false;
            }

            yield return PauseBetweenChecks;
        }
    }

    /// <summary>The address in its textual form; the same address as last time reuses last time's text.</summary>
    private string AddressText(IPAddress address)
    {
        if (_lastAddressText == null || !address.Equals(_lastAddress))
        {
            _lastAddress = address;
            _lastAddressText = address.ToString();
        }

        return _lastAddressText;
    }

    private static Task<IPAddress[]> StartResolve(string host)
    {
        try
        {
            return Resolver.Resolve(host) ?? Task.FromResult(Array.Empty<IPAddress>());
        }
        catch (Exception e)
        {
            return Task.FromException<IPAddress[]>(e);
        }
    }

    private static Task<bool> StartPing(string address)
    {
        try
        {
            return Pinger.Send(address, PingTimeoutMilliseconds + 1) ?? Task.FromResult(false);
        }
        catch (Exception e)
        {
            return Task.FromException<bool>(e);
        }
    }

    private static string Reason(Task task)
    {
        Exception? e = task.Exception?.InnerException ?? task.Exception;
        return e?.Message ?? "the request was cancelled";
    }

    // A ping that outlived its wait still finishes in the background; observe its failure so nothing goes unnoticed.
    private static void Release(Task<bool> ping)
    {
        if (ping.IsCompleted)
        {
            _ = ping.Exception;
            return;
        }

        ping.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}

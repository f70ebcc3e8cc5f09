/*
 * Drives a NetworkManager through simulated time and checks when it resolves, pings, logs and
 * announces a change of connection. Install puts a scripted network into the static Resolver and
 * Pinger and sets the host to probe; Monitor then creates the component and collects its
 * announcements. That order matters, because the first check runs during creation. Further checks
 * follow about every 60 frames, so the frame counts in the tests decide how many outcomes of the
 * script are played.
 */
using System.Net;
using Hearth;
using Tamsel;

namespace Tests.Framework.Telemetry;

public sealed class NetworkManagerTests
{
    /// <summary>
    /// Only changes are announced, starting from no connection: "ok ok dnsfail dnsfail ok" gives
    /// True, False, True, while "dnsfail" alone gives nothing. An empty address list and an
    /// unanswered ping count as no connection too.
    /// </summary>
    [Theory]
    [InlineData("ok ok dnsfail dnsfail ok", "True False True")]
    [InlineData("ok silent silent", "True False")]
    [InlineData("dnsfail", "")]
    [InlineData("empty ok", "True")]
    [InlineData("silent ok ok ok", "True")]
    public void AvailabilityIsAnnouncedOncePerChange(string script, string expected)
    {
        using var f = new FrameworkFixture();
        var network = Install(f, script);
        var (monitor, events) = Monitor();

        // 270 frames hold the check at creation and four more, and stop half an interval before
        // the sixth.
        f.Frames((5 * 60) - 30);

        Assert.Equal(5, network.Resolved.Count);
        Assert.Equal(expected, string.Join(' ', events));
        Assert.Equal(expected.Length > 0 && expected.EndsWith("True"), monitor.HasConnection);
    }

    [Fact]
    public void FailedResolutionIsLoggedAsAnErrorNamingTheHost()
    {
        using var f = new FrameworkFixture();
        Install(f, "dnsfail empty");
        Monitor();

        // Covers two checks, a failed resolution and an empty address list. Both belong to one run
        // of failures, so one message is logged.
        f.Frames(90);

        Assert.Single(f.Log.Messages(LogLevel.Error), m => m.StartsWith("Connectivity check: 'probe.test' cannot be resolved"));
    }

    /// <summary>
    /// A success ends the run: in "dnsfail dnsfail ok dnsfail" the first and the last failure are
    /// logged, the second is not.
    /// </summary>
    [Theory]
    [InlineData("dnsfail dnsfail dnsfail dnsfail", 1)]
    [InlineData("dnsfail dnsfail ok dnsfail", 2)]
    [InlineData("ok ok ok ok", 0)]
    public void ARunOfFailedResolutionsIsLoggedOnce(string script, int expectedErrors)
    {
        using var f = new FrameworkFixture();
        Install(f, script);
        Monitor();

        // Time for five checks; the fifth repeats the last outcome of the script and so adds no
        // error.
        f.Frames((4 * 60) + 30);

        Assert.Equal(expectedErrors, f.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void PingGoesToTheFirstAddressInTextForm()
    {
        using var f = new FrameworkFixture();
        var network = Install(f, "ok");
        // Has to be set before Monitor, which runs the first check and its ping at once; no frame
        // is stepped in this test.
        network.Addresses = [IPAddress.Parse("10.0.0.7"), IPAddress.Parse("10.0.0.8")];
        Monitor();

        Assert.Equal(["10.0.0.7"], network.Pinged);
        Assert.Equal(["probe.test"], network.Resolved);
    }

    [Fact]
    public void UnansweredPingCountsAsNoConnectionAfterFiveSeconds()
    {
        using var f = new FrameworkFixture();
        var network = Install(f, "ok hang");
        var (monitor, events) = Monitor();
        // Enough for the second check to begin, so that PingStartedAt has an entry at index 1.
        f.Frames(70);
        float pingStart = network.PingStartedAt[1];

        // Stops just short of five seconds after the ping began, where the result of the first
        // check must still stand.
        while (Time.RealTimeSinceStart - pingStart < 4.95f)
        {
            f.Frames(1);
        }

        Assert.True(monitor.HasConnection);
        // Six frames are about 0.1 seconds, which carries the wait past the five second limit.
        f.Frames(6);

        Assert.False(monitor.HasConnection);
        Assert.Equal("True False", string.Join(' ', events));
    }

    [Fact]
    public void ChecksStopWhileTimeStandsStill()
    {
        using var f = new FrameworkFixture();
        var network = Install(f, "ok");
        Monitor();
        Time.TimeScale = 0f;

        // At normal speed these 600 frames would bring about ten more checks.
        f.Frames(10 * 60);
        Assert.Single(network.Resolved);

        Time.TimeScale = 1f;
        f.Frames(61);
        Assert.Equal(2, network.Resolved.Count);
    }

    [Fact]
    public void ASecondMonitorRemovesItselfAndOnlyTheFirstChecks()
    {
        using var f = new FrameworkFixture();
        var network = Install(f, "ok");
        var (first, _) = Monitor();
        var second = new SceneObject("NetworkManager").AddComponent<NetworkManager>();

        f.Frames(3 * 60 + 30);

        Assert.Same(first, NetworkManager.Instance);
        Assert.True(second.SceneObject.Destroyed);
        // 210 frames give checks near frames 0, 60, 120 and 180. Both monitors would use the same
        // static resolver, so a second one at work would raise the count.
        Assert.Equal(4, network.Resolved.Count);
    }

    [Fact]
    public void SwitchedOffMonitorNeverTouchesTheNetwork()
    {
        using var f = new FrameworkFixture();
        var network = new ScriptedNetwork("ok");
        NetworkManager.Resolver = network;
        NetworkManager.Pinger = network;
        // Unlike Install, this test sets no ConnectivityHost, and the monitor is expected to stay
        // idle with a null Host.
        var (monitor, _) = Monitor();

        f.Frames(3 * 60);

        Assert.Empty(network.Resolved);
        Assert.Null(monitor.Host);
        Assert.True(f.Log.Contains(LogLevel.Info, "Connectivity check is switched off."));
    }

    [Fact]
    public void RealCheckOfLocalhostFindsAConnection()
    {
        using var f = new FrameworkFixture();
        FrameworkOptions.Current = FrameworkOptions.Quiet with { ConnectivityHost = "localhost" };
        var network = new CapturingNetwork();
        NetworkManager.Resolver = network;
        NetworkManager.Pinger = network;
        var (monitor, events) = Monitor();

        // Let each background step finish before the frame that polls it, so simulated time cannot outrun it.
        for (int i = 0; i < 20 && !monitor.HasConnection; i++)
        {
            // Wait rethrows the exception of a failed task, so a resolver or ping error ends the
            // test here.
            network.Pending?.Wait(TimeSpan.FromSeconds(10));
            f.Frames(1);
        }

        Assert.True(monitor.HasConnection);
        Assert.Equal("True", string.Join(' ', events));
        Assert.All(network.Resolved, h => Assert.Equal("localhost", h));
    }

    [Fact]
    public void ChecksAllocateNothingOnceWarmedUp()
    {
        using var f = new FrameworkFixture();
        var network = new SteadyNetwork();
        NetworkManager.Resolver = network;
        NetworkManager.Pinger = network;
        FrameworkOptions.Current = FrameworkOptions.Quiet with { ConnectivityHost = "probe.test" };
        var (monitor, _) = Monitor();
        // Lets one-time allocations of the first checks happen before measuring.
        f.Frames(3 * 60);
        int checksBefore = network.Checks;

        // The counter covers the current thread only. The difference is taken before the
        // assertions, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(5 * 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that checks really ran in the measured span, so that zero bytes cannot come from
        // an idle monitor.
        Assert.Equal(5, network.Checks - checksBefore);
        Assert.True(monitor.HasConnection);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// One object serves as both resolver and pinger, because a check's ping must follow the same
    /// script entry as its resolution.
    /// </summary>
    private static ScriptedNetwork Install(FrameworkFixture f, string script)
    {
        var network = new ScriptedNetwork(script);
        NetworkManager.Resolver = network;
        NetworkManager.Pinger = network;
        FrameworkOptions.Current = FrameworkOptions.Quiet with { ConnectivityHost = "probe.test" };
        return network;
    }

    private static (NetworkManager Monitor, List<bool> Events) Monitor()
    {
        var events = new List<bool>();
        // Created switched off, so the listener is in place before the first check runs at creation.
        var obj = new SceneObject("NetworkManager");
        obj.SetActive(false);
        var monitor = obj.AddComponent<NetworkManager>();
        monitor.OnChangeInternetAvailability += events.Add;
        obj.SetActive(true);
        return (monitor, events);
    }
}

/*
 * Checks how the time manager combines a pause with the requested speed and passes the result to
 * the engine's Time.TimeScale. Two values matter: Timescale is the speed in effect and reads 0
 * during a pause, while LastTimeScale is the speed that resuming restores. Tests set these
 * properties, run frames of known length and compare the elapsed time or the events raised.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Services;

public sealed class TimeManagerTests
{
    [Fact]
    public void SpeedAskedForWhilePausedAppliesOnResume()
    {
        using var f = new FrameworkFixture();
        var time = NewTimeManager();

        time.IsPaused = true;
        // A speed set during a pause is only remembered: the effective value stays 0 and 0.5 waits
        // in LastTimeScale.
        time.Timescale = 0.5f;
        Assert.Equal(0f, time.Timescale);
        Assert.Equal(0.5f, time.LastTimeScale);
        float before = Time.TimeSinceStart;
        f.Frames(10, 0.1f);
        Assert.Equal(before, Time.TimeSinceStart);

        time.IsPaused = false;
        f.Frames(10, 0.1f);

        Assert.Equal(0.5f, time.Timescale);
        // Ten frames of 0.1 s make one second of real time, which at half speed adds 0.5.
        Assert.Equal(before + 0.5f, Time.TimeSinceStart, 4);
    }

    [Fact]
    public void SettersRaiseEveryTimeEvenWithTheSameValue()
    {
        using var f = new FrameworkFixture();
        var time = NewTimeManager();
        var events = new List<string>();
        time.OnPauseEvent += p => events.Add("pause " + p);
        time.OnTimescaleChangedEvent += s => events.Add("speed " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));

        time.IsPaused = true;
        time.IsPaused = true;
        // The game is still paused here, so the event carries the requested speed, 2, and not the
        // 0 in effect.
        time.Timescale = 2f;
        time.Timescale = 2f;

        Assert.Equal(["pause True", "pause True", "speed 2", "speed 2"], events);
    }

    [Fact]
    public void StoppedEngineTimeAtCreationStartsPausedAndResumeKeepsTimeStopped()
    {
        using var f = new FrameworkFixture();
        // Has to come before the manager is created, because the manager takes its starting state
        // from the engine's time scale at that moment.
        Time.TimeScale = 0f;
        var time = NewTimeManager();

        Assert.True(time.IsPaused);
        Assert.Equal(0f, time.LastTimeScale);
        time.IsPaused = false;
        // Resuming restores LastTimeScale, which is 0 here, so time stands still until a speed is
        // set explicitly.
        Assert.Equal(0f, Time.TimeScale);

        time.Timescale = 1f;
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void InvalidSpeedIsRefusedAndChangesNothing(float value)
    {
        using var f = new FrameworkFixture();
        var time = NewTimeManager();
        // Pausing first makes a stored bad value visible: resuming would apply it, whereas the
        // expected result is the earlier speed of 1.
        time.IsPaused = true;
        int raised = 0;
        time.OnTimescaleChangedEvent += _ => raised++;

        Assert.Throws<ArgumentOutOfRangeException>(() => time.Timescale = value);
        time.IsPaused = false;

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void ASecondTimeManagerIsRemovedAtOnce()
    {
        using var f = new FrameworkFixture();
        var first = NewTimeManager();
        var second = new SceneObject("TimeManager").AddComponent<TimeManager>();

        Assert.True(second.SceneObject.Destroyed);
        Assert.Same(first, TimeManager.Instance);
    }

    private static TimeManager NewTimeManager() => new SceneObject("TimeManager").AddComponent<TimeManager>();
}

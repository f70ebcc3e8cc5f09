/*
 * Drives the engine with hand-picked frame lengths and checks how the static Time turns them into
 * physics steps and clock readings. A StepCounter in the scene counts the steps and notes the
 * delta seen in each. The step tests first run a zero-length frame, which adds no time to the sums
 * they check.
 */
using Hearth;

namespace Tests.Engine.Loop;

public sealed class TimeTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(1f / 60, 60, 1f, 50)]
    [InlineData(1f / 30, 30, 1f, 50)]
    [InlineData(1f / 60, 60, 0.5f, 25)]
    [InlineData(1f / 60, 60, 0f, 0)]
    [InlineData(0.02f, 500, 1f, 500)]
    public void PhysicsStepsFollowScaledTimeWithoutDrift(float frame, int frames, float scale, int expectedSteps)
    {
        // Steps are scaled time over 0.02: 60 frames of 1/60 s at scale 0.5 make 0.5 s, so 25.
        Time.TimeScale = scale;
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        _engine.Frames(1, 0f);
        _engine.Frames(frames, frame);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void ALongFrameRunsAtMostTheCappedNumberOfSteps()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        _engine.Frames(1, 0f);
        // Raised above the 1 s frame so that the step cap, not this limit, is what cuts the 50
        // steps due.
        Time.MaximumDeltaTime = 10f;
        _engine.Frames(1, 1f);
        Assert.Equal(Time.MaxFixedStepsPerFrame, counter.Steps);
        // At most one step may follow here, so the backlog beyond the cap must have been dropped.
        _engine.Frames(1, 0f);
        Assert.InRange(counter.Steps, Time.MaxFixedStepsPerFrame, Time.MaxFixedStepsPerFrame + 1);
    }

    [Fact]
    public void DeltaTimeInsideAPhysicsStepIsTheStepLength()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        _engine.Frames(1, 0f);
        _engine.Frames(3, 0.05f);
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));
        // The zero-length first frame is counted too, hence the minus one.
        Assert.Equal(3, Time.FrameCount - 1);
        Assert.Equal(0.15f, Time.TimeSinceStart, 4);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeButNotRealTime()
    {
        Time.TimeScale = 0f;
        _engine.Frames(10, 0.1f);
        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.Equal(1f, Time.RealTimeSinceStart, 4);
        Assert.Equal(0f, Time.FrameDeltaTime);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    public sealed class StepCounter : Component
    {
        public int Steps;
        public readonly List<float> Deltas = [];

        protected internal override void FixedUpdate()
        {
            Steps++;
            Deltas.Add(Time.DeltaTime);
        }
    }
}

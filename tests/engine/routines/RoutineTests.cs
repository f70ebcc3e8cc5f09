/*
 * Pins down when routines run: at once up to their first wait, then again in the frame where that
 * wait is over, until they end or their owner stops them. Tests start enumerators on a shared
 * Owner component and step the engine with Frames, comparing what has run before and after. Timing
 * is counted in frames, so the results depend on the frame length and time scale passed in, not on
 * the wall clock. Two small components at the end give access to the update and creation hooks.
 */
using System.Collections;
using Hearth;

namespace Tests.Engine.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly Owner _owner;

    /// <summary>
    /// The field initialiser has already created the engine when this body runs, so the owner is
    /// made inside a running engine.
    /// </summary>
    public RoutineTests() => _owner = new SceneObject("owner").AddComponent<Owner>();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// With 0.1 s frames, 0.5 s takes 5 frames. At half time scale a frame counts for only 0.05 s,
    /// so it takes 10, and at scale 0 scaled time never passes. Real waits ignore the scale and
    /// take 5 either way.
    /// </summary>
    public static TheoryData<string, float, float, int> Waits => new()
    {
        // wait kind, time scale, frame length, frames after which the routine has resumed (-1: never within 120)
        { "frame", 1f, 1f / 60, 1 },
        { "seconds 0.5", 1f, 0.1f, 5 },
        { "seconds 0.5", 0.5f, 0.1f, 10 },
        { "seconds 0.5", 0f, 0.1f, -1 },
        { "real 0.5", 0f, 0.1f, 5 },
        { "real 0.5", 2f, 0.1f, 5 },
        { "until", 1f, 1f / 60, 3 },
        { "end of frame", 0f, 1f / 60, 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitResumesAfterTheRightNumberOfFrames(string kind, float timeScale, float frame, int expectedFrames)
    {
        Time.TimeScale = timeScale;
        int framesRun = 0;
        bool resumed = false;
        IEnumerator Body()
        {
            yield return kind switch
            {
                "frame" => null,
                "seconds 0.5" => Wait.Seconds(0.5f),
                "real 0.5" => Wait.RealSeconds(0.5f),
                "until" => Wait.Until(() => framesRun >= 3),
                "end of frame" => Wait.EndOfFrame,
                _ => throw new ArgumentException(kind),
            };
            resumed = true;
        }

        // Started inside a frame's every-frame hook, as game code does.
        _owner.OnUpdate = () =>
        {
            // The hook runs in all the frames, so this check keeps the routine from being started
            // again after frame 0.
            if (framesRun == 0)
            {
                _owner.StartRoutine(Body());
            }
        };
        int resumedAfter = -1;
        // Stops at the first resume or after 120 frames; in the second case resumedAfter keeps its
        // -1, which is what the stopped-time case expects.
        for (int i = 0; i < 120 && resumedAfter < 0; i++)
        {
            _engine.Frames(1, frame);
            if (resumed)
            {
                // Recorded before framesRun is incremented, so the frame that started the routine
                // counts as 0. The "until" case sees framesRun reach 3 in the fourth pass and
                // therefore gives 3.
                resumedAfter = framesRun;
            }

            framesRun++;
        }

        Assert.Equal(expectedFrames, resumedAfter);
    }

    [Fact]
    public void StartedRoutineRunsAtOnceUpToItsFirstWait()
    {
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(1);
            steps.Add(2);
            yield return null;
            steps.Add(3);
        }

        var routine = _owner.StartRoutine(Body());
        // No frame has run yet: both steps come from inside the StartRoutine call.
        Assert.Equal([1, 2], steps);
        Assert.True(routine.IsRunning);
        _engine.Frames(1);
        Assert.Equal([1, 2, 3], steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void CreationHookCanStartARoutineThatRunsAtOnce()
    {
        var starter = new SceneObject("starter").AddComponent<StartsInAwake>();
        // Awake runs within AddComponent, so the first step is already there when it returns.
        Assert.Equal(["before wait"], starter.Steps);
        _engine.Frames(1);
        Assert.Equal(["before wait", "after wait"], starter.Steps);
    }

    [Fact]
    public void RoutineWithoutWaitsEndsInsideTheStartCall()
    {
        IEnumerator Body()
        {
            yield break;
        }

        Assert.False(_owner.StartRoutine(Body()).IsRunning);
    }

    /// <summary>
    /// Yielding an enumerator runs it inline as part of the outer routine, while yielding a started
    /// routine waits for a separate one.
    /// </summary>
    [Fact]
    public void NestedEnumeratorRunsAtOnceAndWaitingForARoutineResumesAfterIt()
    {
        var steps = new List<string>();
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner done");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            steps.Add("outer after nested");
            yield return _owner.StartRoutine(Inner());
            steps.Add("outer after child");
        }

        _owner.StartRoutine(Outer());
        Assert.Equal(["inner"], steps);
        _engine.Frames(1);
        // One frame does four things in a row: the inner wait ends, the outer goes on in the same
        // frame, and the child it starts runs at once to its own wait, adding the second "inner".
        Assert.Equal(["inner", "inner done", "outer after nested", "inner"], steps);
        // Two frames let the child finish and the outer follow, without fixing which of them the
        // outer resumes in.
        _engine.Frames(2);
        Assert.Equal(["inner", "inner done", "outer after nested", "inner", "inner done", "outer after child"], steps);
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("stop routine")]
    [InlineData("stop all")]
    public void RoutineStopsWhenItsOwnerGoesAway(string how)
    {
        int ticks = 0;
        IEnumerator Body()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var routine = _owner.StartRoutine(Body());
        // The start gives tick 1 and the two frames give ticks 2 and 3, so the routine is known to
        // be live before it is stopped.
        _engine.Frames(2);
        switch (how)
        {
            case "disable component":
                _owner.Enabled = false;
                break;
            case "deactivate object":
                _owner.SceneObject.SetActive(false);
                break;
            case "destroy object":
                SceneObject.Destroy(_owner.SceneObject);
                break;
            case "stop routine":
                _owner.StopRoutine(routine);
                break;
            default:
                _owner.StopAllRoutines();
                break;
        }

        int before = ticks;
        _engine.Frames(3);
        // One late tick is tolerated; a routine still running would add three over these frames.
        Assert.InRange(ticks, before, before + 1);
        Assert.False(routine.IsRunning);

        // A handle of a finished routine is safe to stop again.
        _owner.StopRoutine(routine);
    }

    [Fact]
    public void RoutineOnInactiveOwnerIsNotStartedAndSaysSo()
    {
        using var capture = Log.Capture();
        _owner.SceneObject.SetActive(false);
        bool ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }

        // A handle comes back even though nothing starts, so callers can query it without a null
        // check. Exactly one warning tells of the refusal.
        var routine = _owner.StartRoutine(Body());
        Assert.False(ran);
        Assert.False(routine.IsRunning);
        Assert.Equal(1, capture.Count(LogLevel.Warning));
    }

    [Fact]
    public void FixedStepWaitResumesAfterThePhysicsStepEvenWhenFramesAreShort()
    {
        int resumed = -1;
        IEnumerator Body()
        {
            yield return Wait.FixedStep;
            resumed = Time.FrameCount;
        }

        _owner.StartRoutine(Body());

        // 1/120 s frames: a 0.02 s physics step falls due on the third frame.
        _engine.Frames(2, 1f / 120);
        // Two frames add up to about 0.0167 s, short of the step; the third brings 0.025 s. The
        // expected FrameCount of 3 also relies on no frame having run before this test.
        Assert.Equal(-1, resumed);
        _engine.Frames(1, 1f / 120);
        Assert.Equal(3, resumed);
    }

    public sealed class StartsInAwake : Component
    {
        public readonly List<string> Steps = [];

        protected internal override void Awake() => StartRoutine(Body());

        private IEnumerator Body()
        {
            Steps.Add("before wait");
            yield return null;
            Steps.Add("after wait");
        }
    }

    /// <summary>
    /// Lets a test run its own code inside a frame through OnUpdate; while that is null, Update
    /// does nothing.
    /// </summary>
    public sealed class Owner : Component
    {
        public Action? OnUpdate;

        protected internal override void Update() => OnUpdate?.Invoke();
    }
}

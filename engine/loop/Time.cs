namespace Hearth;

/// <summary>
/// Game time of the running engine. Inside a physics step <see cref="DeltaTime"/> reads the step length, so the
/// same code can run in either hook.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of the current frame.</summary>
    public static float FrameDeltaTime { get; internal set; }

    /// <summary>Real length of the current frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames longer than this count as this long (a debugger pause or a stall must not explode the game).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since start (at the beginning of this frame, or of this physics step inside one).</summary>
    public static float TimeSinceStart => (float)TimeSinceStartPrecise;

    public static float RealTimeSinceStart => (float)RealTimeSinceStartPrecise;

    public static float FixedTime => (float)FixedTimePrecise;

    public static int FrameCount { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    /// <summary>How far drawing is between the last physics step and the next, 0..1, for interpolation.</summary>
    public static float FixedStepFraction { get; internal set; }

    public static double TimeSinceStartPrecise { get; internal set; }

    public static double RealTimeSinceStartPrecise { get; internal set; }

    public static double FixedTimePrecise { get; internal set; }

    internal static double Accumulator { get; set; }

    /// <summary>The part of a fixed step owed when the frame began: setting it back makes later steps fall on the same frames again.</summary>
    public static double FixedStepPhase
    {
        get => Accumulator;
        set
        {
            if (InFixedStep)
            {
                throw new InvalidOperationException("The fixed-step phase can only be set between physics steps.");
            }

            // The step clock moves with it, so that step time and frame time stay one owed part of a step apart.
            double phase = Math.Clamp(value, 0, FixedDeltaTime);
            FixedTimePrecise += Accumulator - phase;
            Accumulator = phase;
        }
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaxFixedStepsPerFrame = 8;
        MaximumDeltaTime = 1f / 3f;
        FrameDeltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeSinceStartPrecise = 0;
        RealTimeSinceStartPrecise = 0;
        FixedTimePrecise = 0;
        Accumulator = 0;
        FrameCount = 0;
        InFixedStep = false;
        FixedStepFraction = 0;
    }
}

namespace Hearth;

/// <summary>Resumes after the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; set; } = seconds;

    internal override void Apply(Routine routine) => routine.WaitFor(WaitKind.RealSeconds, Time.RealTimeSinceStartPrecise + Seconds);
}

namespace Hearth;

/// <summary>Resumes after the given seconds of scaled game time; reusable, so a routine can keep one in a field.</summary>
public sealed class WaitForSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; set; } = seconds;

    internal override void Apply(Routine routine) => routine.WaitFor(WaitKind.Seconds, Time.TimeSinceStartPrecise + Seconds);
}

namespace Hearth;

/// <summary>Resumes after this frame has been drawn, before destroyed objects are removed.</summary>
public sealed class WaitForEndOfFrame : WaitInstruction
{
    internal override void Apply(Routine routine) => routine.WaitFor(WaitKind.EndOfFrame, 0);
}

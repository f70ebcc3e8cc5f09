namespace Hearth;

/// <summary>Resumes after the next physics step (after its contact callbacks).</summary>
public sealed class WaitForFixedStep : WaitInstruction
{
    internal override void Apply(Routine routine) => routine.WaitFor(WaitKind.FixedStep, 0);
}

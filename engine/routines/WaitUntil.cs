namespace Hearth;

/// <summary>Resumes on the first later frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;

    internal override void Apply(Routine routine) => routine.WaitFor(WaitKind.Until, 0, Condition);
}

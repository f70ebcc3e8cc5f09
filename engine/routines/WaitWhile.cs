namespace Hearth;

/// <summary>Resumes on the first later frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;

    internal override void Apply(Routine routine) => routine.WaitFor(WaitKind.While, 0, Condition);
}

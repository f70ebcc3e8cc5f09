namespace Hearth;

/// <summary>What a stepped routine yields to be resumed later; see <see cref="Wait"/> for the kinds.</summary>
public abstract class WaitInstruction
{
    internal abstract void Apply(Routine routine);
}

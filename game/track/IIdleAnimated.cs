using Hearth;

/// <summary>A thing on the track that spins and bobs while it waits for a runner, and can be stilled for good.</summary>
public interface IIdleAnimated
{
    Transform Transform { get; }

    /// <summary>Stops the idle animation where it is: the thing is taken, or left behind out of sight.</summary>
    void Rest();
}

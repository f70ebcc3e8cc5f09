namespace Hearth;

/// <summary>A move from one state (or from any state) to another when every condition holds.</summary>
public sealed class AnimatorTransition
{
    /// <summary>The source state index meaning "from whichever state is playing".</summary>
    public const int AnyState = -1;

    public AnimatorTransition(int from, int to, TransitionCondition[] conditions, float duration, float? exitTime = null, bool canTransitionToSelf = false)
    {
        From = from;
        To = to;
        Conditions = conditions;
        Duration = Math.Max(0f, duration);
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public int From { get; }

    public int To { get; }

    public TransitionCondition[] Conditions { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; }

    /// <summary>When set, the transition waits until the source state has played this fraction of its length.</summary>
    public float? ExitTime { get; }

    /// <summary>For transitions from any state: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; }
}

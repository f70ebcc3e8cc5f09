namespace Hearth;

/// <summary>
/// One state machine of a controller. Layers are applied in order, each over the result of the ones before it,
/// on the bones of its mask only (all bones without a mask).
/// </summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name, AnimatorState[] states, AnimatorTransition[] transitions, int defaultState = 0, float weight = 1f, string[]? mask = null)
    {
        if (states.Length == 0)
        {
            throw new ArgumentException($"Layer '{name}' has no states.", nameof(states));
        }

        if (defaultState < 0 || defaultState >= states.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultState), defaultState, $"Layer '{name}' has {states.Length} states.");
        }

        Name = name;
        States = states;
        Transitions = transitions;
        DefaultState = defaultState;
        Weight = Math.Clamp(weight, 0f, 1f);
        Mask = mask;
    }

    public string Name { get; }

    public AnimatorState[] States { get; }

    /// <summary>Checked in order; transitions from any state are checked before the playing state's own.</summary>
    public AnimatorTransition[] Transitions { get; }

    public int DefaultState { get; }

    public float Weight { get; }

    /// <summary>Names of the bones this layer poses, or null for all.</summary>
    public string[]? Mask { get; }

    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Length; i++)
        {
            if (States[i].Name == stateName)
            {
                return i;
            }
        }

        return -1;
    }
}

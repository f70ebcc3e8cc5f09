namespace Hearth;

/// <summary>
/// What an <see cref="Animator"/> plays: its parameters and its layers of states and transitions. Shared, never
/// changed after it is made; each animator keeps its own parameter values and playing states.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        if (layers.Length == 0)
        {
            throw new ArgumentException($"Controller '{name}' has no layers.", nameof(layers));
        }

        Name = name;
        Parameters = parameters;
        Layers = layers;
        for (int i = 0; i < parameters.Length; i++)
        {
            if (!_parameters.TryAdd(parameters[i].Name, i))
            {
                throw new ArgumentException($"Controller '{name}' declares the parameter '{parameters[i].Name}' twice.", nameof(parameters));
            }
        }
    }

    public string Name { get; }

    public AnimatorParameter[] Parameters { get; }

    public AnimatorLayer[] Layers { get; }

    /// <summary>Index of the named parameter, or -1.</summary>
    public int ParameterIndex(string name) => _parameters.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Finds a state by name in the layers, first layer first.</summary>
    public bool FindState(string stateName, out int layer, out int state)
    {
        for (layer = 0; layer < Layers.Length; layer++)
        {
            state = Layers[layer].IndexOf(stateName);
            if (state >= 0)
            {
                return true;
            }
        }

        layer = -1;
        state = -1;
        return false;
    }
}

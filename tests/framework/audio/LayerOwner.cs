using Hearth;
using Tamsel;

namespace Tests.Framework.Audio;

/// <summary>A bare component owning one layer, to see what copies of its object keep.</summary>
public sealed class LayerOwner : Component
{
    [SerializeField]
    private AudioSettingsLayer _layer = new();

    public AudioSettingsLayer Layer => _layer;
}

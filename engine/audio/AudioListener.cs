namespace Hearth;

/// <summary>The ears of the scene: positional sounds fade and pan relative to the first enabled listener.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of().AddListener(this);

    protected internal override void OnDisable() => AudioSystem.Of().RemoveListener(this);
}

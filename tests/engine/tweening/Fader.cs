using Hearth;

namespace Tests.Engine.Tweening;

/// <summary>A stand-in for a page group: something with an alpha.</summary>
public sealed class Fader : IAlphaTarget
{
    public float Alpha { get; set; }
}

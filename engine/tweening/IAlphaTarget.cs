namespace Hearth;

/// <summary>Anything with one opacity a tween can fade (a page group, a label, an image).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

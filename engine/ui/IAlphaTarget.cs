namespace Hearth;

/// <summary>Something with an opacity a fade can drive: page groups, images, labels.</summary>
public interface IAlphaTarget
{
    /// <summary>0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}

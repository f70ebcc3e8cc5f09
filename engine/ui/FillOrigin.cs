namespace Hearth;

/// <summary>Where a fill starts: the side a bar grows from, or the edge a radial sweep starts at.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}

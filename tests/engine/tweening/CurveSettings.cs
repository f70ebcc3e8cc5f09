using Hearth;

namespace Tests.Engine.Tweening;

/// <summary>A settings asset with a curve field, to read curves from content files.</summary>
public sealed class CurveSettings : Asset
{
    public AnimationCurve? Curve;
}

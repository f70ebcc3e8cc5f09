namespace Hearth;

/// <summary>How a clip moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Constant speed (slerp for rotations).</summary>
    Linear,

    /// <summary>Slows into and out of every key.</summary>
    Ease,

    /// <summary>A smooth curve through the keys (Catmull-Rom), for flowing loops.</summary>
    Cubic,
}

namespace Hearth;

/// <summary>How a rotation tween reads its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>To the orientation of the given angles, the short way round (never more than 180 degrees).</summary>
    Shortest,

    /// <summary>Each Euler angle runs from its start value to the given value as numbers, so 0 to 720 is two turns.</summary>
    Full,

    /// <summary>By the given angles about the object's own axes; 360 is one whole turn.</summary>
    LocalAxisAdd,

    /// <summary>By the given angles about the parent's (or world) axes; 360 is one whole turn.</summary>
    WorldAxisAdd,
}

namespace Hearth;

/// <summary>How an object that looks along its path is turned.</summary>
public enum PathMode
{
    /// <summary>Faces the path's direction, pitching up and down with it.</summary>
    Full3D,

    /// <summary>Faces the path's direction on the ground plane only (no pitch).</summary>
    TopDown,
}

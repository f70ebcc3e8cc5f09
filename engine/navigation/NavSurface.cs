using System.Numerics;

namespace Hearth.Navigation;

/// <summary>A walkable floor: the upward-facing side of a world-space oriented box (a floor slab or a ramp).</summary>
public readonly record struct NavSurface(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation);

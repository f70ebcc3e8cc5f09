using System.Numerics;

namespace Hearth;

/// <summary>A chain piece's centre and orientation as they were before the world step.</summary>
internal readonly record struct ChainPose(Vector3 Position, Quaternion Orientation);

using System.Numerics;

namespace Hearth.Navigation;

/// <summary>A point found on the walkable area; for a blocked line also the edge normal pointing back onto it.</summary>
public readonly record struct NavHit(Vector3 Position, Vector3 Normal, float Distance, int Polygon);

namespace Hearth.Navigation;

/// <summary>One convex walkable polygon: a counter-clockwise (seen from above) run of corners in <see cref="NavMesh.Indices"/>.</summary>
public readonly record struct NavPolygon(int FirstIndex, int VertexCount, int Island);

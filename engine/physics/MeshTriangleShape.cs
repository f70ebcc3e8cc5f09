using Jitter2.Collision.Shapes;

namespace Hearth;

/// <summary>One triangle of a <see cref="MeshCollider"/>, as Jitter2 collides it (edges smoothed across neighbours).</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(MeshCollider collider, TriangleMesh mesh, int index)
        : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}

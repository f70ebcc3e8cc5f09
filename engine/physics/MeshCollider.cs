using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hearth;

/// <summary>
/// A static surface made of triangles (a ramp, a curved track piece), in the object's local frame and scaled with it.
/// Only the front face collides: the side that (B - A) x (C - A) points to, which is the side from which the corners
/// run clockwise in our left-handed world. Mesh colliders do not move with bodies: one on or below a
/// <see cref="Rigidbody"/> is ignored with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField]
    private Vector3[] _vertices = [];

    /// <summary>Three vertex indices per triangle.</summary>
    [SerializeField]
    private int[] _triangles = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Triangles => _triangles;

    public int TriangleCount => _triangles.Length / 3;

    internal List<MeshTriangleShape> Parts { get; } = [];

    /// <summary>Replaces the surface; <paramref name="triangles"/> holds three vertex indices per triangle.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Count % 3 != 0)
        {
            throw new ArgumentException($"A mesh needs three indices per triangle; got {triangles.Count}.", nameof(triangles));
        }

        for (int i = 0; i < triangles.Count; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Count)
            {
                throw new ArgumentException($"Triangle index {triangles[i]} at {i} is outside the {vertices.Count} vertices.", nameof(triangles));
            }
        }

        _vertices = [.. vertices];
        _triangles = [.. triangles];
        Reshape();
    }

    /// <summary>World corners of triangle <paramref name="index"/>.</summary>
    public (Vector3 A, Vector3 B, Vector3 C) WorldTriangle(int index)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        return (
            Vector3.Transform(_vertices[_triangles[index * 3]] + Center, m),
            Vector3.Transform(_vertices[_triangles[(index * 3) + 1]] + Center, m),
            Vector3.Transform(_vertices[_triangles[(index * 3) + 2]] + Center, m));
    }

    /// <summary>Builds one Jitter2 triangle per usable triangle, in the frame of a static body at the object's pose.</summary>
    internal void BuildParts(Vector3 scale)
    {
        Parts.Clear();
        var triangles = new List<JTriangle>(TriangleCount);
        for (int i = 0; i < TriangleCount; i++)
        {
            JVector a = (_vertices[_triangles[i * 3]] + Center) * scale;
            JVector b = (_vertices[_triangles[(i * 3) + 1]] + Center) * scale;
            JVector c = (_vertices[_triangles[(i * 3) + 2]] + Center) * scale;

            // Degenerate triangles have no face to collide with.
            if (JVector.Cross(b - a, c - a).LengthSquared() > 1e-12f)
            {
                triangles.Add(new JTriangle(a, b, c));
            }
        }

        if (triangles.Count == 0)
        {
            return;
        }

        var mesh = new TriangleMesh(triangles.ToArray(), false);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            Parts.Add(new MeshTriangleShape(this, mesh, i));
        }
    }

    internal override Vector4 PrimitiveSize => Vector4.Zero;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) =>
        throw new InvalidOperationException("Mesh colliders are made of several Jitter2 shapes.");

    internal override void CollectDebug(List<PhysicsShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        for (int i = 0; i < TriangleCount; i++)
        {
            (Vector3 a, Vector3 b, Vector3 c) = WorldTriangle(i);
            shapes.Add(new PhysicsShape(PhysicsShapeKind.Line, a, Quaternion.Identity, Vector3.Zero, b, color));
            shapes.Add(new PhysicsShape(PhysicsShapeKind.Line, b, Quaternion.Identity, Vector3.Zero, c, color));
            shapes.Add(new PhysicsShape(PhysicsShapeKind.Line, c, Quaternion.Identity, Vector3.Zero, a, color));
        }
    }
}

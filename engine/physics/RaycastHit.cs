using System.Numerics;

namespace Hearth;

/// <summary>What a ray or sweep query met.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Surface normal of the hit collider at <see cref="Point"/>, facing the query.</summary>
    public Vector3 Normal;

    public float Distance;

    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
}

using System.Numerics;

namespace Hearth;

/// <summary>
/// A contact as seen by one side: the other collider, its body and object, the contact points (normals pointing
/// toward this side) and the relative velocity (this body minus the other, before the step). The engine reuses one
/// instance for every callback: read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _points;
    private int _start;

    internal Collision(List<ContactPoint> points) => _points = points;

    public Collider Collider { get; private set; } = null!;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other body's transform, or the other collider's when it is static.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact points.");
        }

        return _points[_start + index];
    }

    /// <summary>Copies the contact points into a caller's list and returns how many there are.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        for (int i = 0; i < ContactCount; i++)
        {
            results.Add(_points[_start + i]);
        }

        return ContactCount;
    }

    internal void Set(Collider other, Vector3 relativeVelocity, int start, int count)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _start = start;
        ContactCount = count;
    }
}

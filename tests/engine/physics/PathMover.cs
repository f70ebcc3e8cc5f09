using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>Moves a kinematic body from one point to another at a fixed speed, one physics step at a time.</summary>
public sealed class PathMover : Component
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public float Speed { get; set; } = 1f;

    private float _travelled;

    protected internal override void FixedUpdate()
    {
        float length = Vector3.Distance(From, To);
        _travelled = MathF.Min(length, _travelled + (Speed * Time.DeltaTime));
        GetComponent<Rigidbody>()!.MovePosition(Vector3.Lerp(From, To, length > 0 ? _travelled / length : 1f));
    }
}

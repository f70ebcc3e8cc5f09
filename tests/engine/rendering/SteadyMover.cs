using System.Numerics;
using Hearth;

namespace Tests.Engine.Rendering;

/// <summary>
/// Moves its body along +z at a steady speed, one physics step at a time, like a runner: a kinematic one by moves, a
/// dynamic one by its velocity.
/// </summary>
public sealed class SteadyMover : Component
{
    public float Speed { get; set; } = 7f;

    /// <summary>Also writes a heading to the transform every frame, as the player's steering does.</summary>
    public bool WriteHeading { get; set; }

    protected internal override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>()!;
        if (body.IsKinematic)
        {
            body.MovePosition(body.Position + new Vector3(0, 0, Speed * Time.DeltaTime));
        }
        else
        {
            body.Velocity = new Vector3(0, 0, Speed);
        }
    }

    protected internal override void Update()
    {
        if (WriteHeading)
        {
            Transform.Rotation = MathX.Euler(0, 10f * MathF.Sin(Time.TimeSinceStart), 0);
        }
    }
}

using Hearth;

namespace Tests.Engine.Physics;

/// <summary>Writes its object's heading every frame, as steering does even when the heading does not change.</summary>
public sealed class HeadingWriter : Component
{
    public float Heading { get; set; }

    protected internal override void Update() => Transform.Rotation = MathX.Euler(0f, Heading, 0f);
}

namespace Hearth;

/// <summary>A spring that pulls a joint axis toward its target: stiffness, damping and the largest force it may use.</summary>
public record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce)
{
    public static JointDrive None => new(0f, 0f, float.MaxValue);
}

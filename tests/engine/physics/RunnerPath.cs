using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>
/// Drives a kinematic base like a runner: speeds up to <see cref="Speed"/> along +z, swerves sideways between
/// <see cref="SwerveFrom"/> and <see cref="StopAt"/> seconds, then stops dead.
/// </summary>
public sealed class RunnerPath : Component
{
    private float _time;
    private float _z;

    public float Speed { get; set; } = 7f;

    public float SwerveWidth { get; set; } = 1.5f;

    public float SwerveFrom { get; set; } = 1f;

    public float StopAt { get; set; } = 6f;

    public float Offset { get; set; }

    protected internal override void FixedUpdate()
    {
        _time += Time.DeltaTime;
        if (_time < StopAt)
        {
            _z += MathF.Min(1f, _time) * Speed * Time.DeltaTime;
        }

        float t = MathF.Min(_time, StopAt);
        float x = Offset + (t > SwerveFrom ? SwerveWidth * MathF.Sin((t - SwerveFrom) * 2.5f) : 0f);
        GetComponent<Rigidbody>()!.MovePosition(new Vector3(x, 1f, _z));
    }
}

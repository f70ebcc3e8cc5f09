using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>Moves its object back and forth along a direction around where it started.</summary>
public sealed class Bobber : Component
{
    public Vector3 Direction = new(0, 1, 0);
    public float Amplitude = 0.5f;
    public float Period = 1.5f;
    public float Phase;

    private Vector3 _origin;

    protected internal override void Start() => _origin = Transform.LocalPosition;

    protected internal override void Update()
    {
        float t = (Time.TimeSinceStart / Period) + Phase;
        Transform.LocalPosition = _origin + (Direction * (MathF.Sin(t * MathF.Tau) * Amplitude));
    }
}

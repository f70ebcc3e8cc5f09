using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>Turns its object about an axis at a steady speed.</summary>
public sealed class Spinner : Component
{
    public Vector3 DegreesPerSecond = new(0, 90, 0);

    protected internal override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

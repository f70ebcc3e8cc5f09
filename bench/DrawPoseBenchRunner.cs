using System.Numerics;
using Hearth;

namespace Bench;

/// <summary>Swerves the draw bench's runner body one physics step at a time.</summary>
internal sealed class DrawPoseBenchRunner : Component
{
    protected internal override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>()!;
        Vector3 p = body.Position;
        body.MovePosition(new Vector3(p.X, 0, p.Z + 0.14f) + new Vector3(MathF.Sin(Time.FixedTime * 2f) * 0.02f, 0, 0));
    }
}

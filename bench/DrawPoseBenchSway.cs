using Hearth;

namespace Bench;

/// <summary>Bends one piece of the draw bench's stacks every frame, as animation would.</summary>
internal sealed class DrawPoseBenchSway : Component
{
    protected internal override void Update() => Transform.LocalRotation = MathX.Euler(0, 0, MathF.Sin(Time.TimeSinceStart * 2f) * 1.5f);
}

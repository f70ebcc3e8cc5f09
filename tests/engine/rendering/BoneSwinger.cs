using Hearth;

namespace Tests.Engine.Rendering;

/// <summary>Swings its object about x every frame, as an animator poses a bone.</summary>
public sealed class BoneSwinger : Component
{
    protected internal override void Update() => Transform.LocalRotation = MathX.Euler(30f * MathF.Sin(Time.TimeSinceStart * 3f), 0, 0);
}

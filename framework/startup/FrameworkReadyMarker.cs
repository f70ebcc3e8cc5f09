using System.Numerics;
using Hearth;

namespace Tamsel;

/// <summary>Bobs the placeholder game scene's marker, so a screenshot or a glance shows frames are running.</summary>
public sealed class FrameworkReadyMarker : Component
{
    private Vector3 _rest;

    public int FramesSeen { get; private set; }

    protected override void Start() => _rest = Transform.Position;

    protected override void Update()
    {
        FramesSeen++;
        Transform.Position = _rest + new Vector3(0f, 0.25f * MathF.Sin(Time.TimeSinceStart * 2f), 0f);
    }
}

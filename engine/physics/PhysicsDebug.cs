using System.Numerics;
using Jitter2.Dynamics;

namespace Hearth;

/// <summary>Wire shapes for a physics debug view: every collider, contact point and chain joint.</summary>
public static class PhysicsDebug
{
    public static readonly Color StaticColor = new(0.2f, 0.2f, 0.25f);
    public static readonly Color DynamicColor = new(0.2f, 1f, 0.3f);
    public static readonly Color SleepingColor = new(0.3f, 0.5f, 0.3f);
    public static readonly Color KinematicColor = new(0.3f, 0.6f, 1f);
    public static readonly Color TriggerColor = new(1f, 0.85f, 0.1f);
    public static readonly Color ContactColor = new(1f, 0.2f, 0.2f);
    public static readonly Color JointColor = new(1f, 0.4f, 1f);

    /// <summary>Appends the debug shapes of the running engine's physics; nothing when physics was never used.</summary>
    public static void Collect(List<PhysicsShape> shapes) => EngineHost.Current?.GetSystem<PhysicsWorld>()?.CollectDebug(shapes);
}

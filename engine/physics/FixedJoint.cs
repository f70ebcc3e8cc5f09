using Jitter2.Dynamics.Constraints;

namespace Hearth;

/// <summary>Holds the body rigidly to the connected body (or the world) in the pose they had when it was made.</summary>
public sealed class FixedJoint : Joint
{
    internal WeldJoint? Weld { get; set; }

    internal bool NeedsRebuild { get; set; } = true;

    protected override void Changed()
    {
        NeedsRebuild = true;
        base.Changed();
    }
}

namespace Hearth;

public enum RagdollJointKind
{
    /// <summary>No joint: the root part (the hips).</summary>
    None,

    /// <summary>Ball and socket with a swing cone and a twist range (shoulders, hips, neck, spine).</summary>
    Socket,

    /// <summary>Bends about the model's sideways axis only, within a range (elbows, knees).</summary>
    Hinge,
}

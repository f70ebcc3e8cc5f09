namespace Hearth;

/// <summary>Two colliders in touch, the lower id first; <see cref="Contact"/> indexes the step's contact data.</summary>
internal readonly record struct ContactPair(Collider A, Collider B, int Contact)
{
    public static ContactPair Of(Collider x, Collider y, int contact) => x.Id < y.Id ? new(x, y, contact) : new(y, x, contact);

    public bool SameColliders(in ContactPair other) => A == other.A && B == other.B;

    public long Key => ((long)A.Id << 32) | (uint)B.Id;
}

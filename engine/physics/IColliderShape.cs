namespace Hearth;

/// <summary>A Jitter2 shape that belongs to one of our colliders; filters, contacts and queries read the collider back.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

using System.Numerics;

namespace Hearth;

/// <summary>One callback to deliver after a step; points are copied out because callbacks may change the world.</summary>
internal readonly record struct ContactEvent(
    ContactEventKind Kind, bool Trigger, Collider A, Collider B, int PointStart, int PointCount, Vector3 RelativeVelocity);

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>The least a raw Jitter2 world needs for trigger volumes: overlaps are counted and push nothing.</summary>
internal sealed class PhysicsBenchTriggerFilter : INarrowPhaseFilter
{
    public static readonly object VolumeTag = new();

    public int Overlaps { get; private set; }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody.Tag != VolumeTag && shapeB.RigidBody.Tag != VolumeTag)
        {
            return true;
        }

        if (penetration >= 0f)
        {
            Overlaps++;
        }

        return false;
    }
}

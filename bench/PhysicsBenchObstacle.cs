using System.Numerics;
using Hearth;

namespace Bench;

/// <summary>Slides a kinematic obstacle across the track and back by moving its transform.</summary>
internal sealed class PhysicsBenchObstacle : Component
{
    public int Phase { get; set; }

    protected internal override void FixedUpdate()
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(PhysicsBenchTrack.ObstacleX(Phase, Time.FixedTime), p.Y, p.Z);
    }
}

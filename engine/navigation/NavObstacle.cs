using System.Numerics;

namespace Hearth.Navigation;

/// <summary>A static blocker (wall, hole volume, pillar) cut out of the walkable floors below and around it.</summary>
public readonly struct NavObstacle
{
    private NavObstacle(NavObstacleShape shape, Vector3 center, Vector3 halfExtents, Quaternion rotation,
        Vector3 pointA, Vector3 pointB, float radius, float bottomY, float topY)
    {
        Shape = shape;
        Center = center;
        HalfExtents = halfExtents;
        Rotation = rotation;
        PointA = pointA;
        PointB = pointB;
        Radius = radius;
        BottomY = bottomY;
        TopY = topY;
    }

    public NavObstacleShape Shape { get; }

    public Vector3 Center { get; }

    public Vector3 HalfExtents { get; }

    public Quaternion Rotation { get; }

    public Vector3 PointA { get; }

    public Vector3 PointB { get; }

    public float Radius { get; }

    /// <summary>Lowest world y of the obstacle; a floor more than the agent height below it is not blocked.</summary>
    public float BottomY { get; }

    /// <summary>Highest world y of the obstacle; a floor above it (beyond a step) is not blocked.</summary>
    public float TopY { get; }

    public static NavObstacle Box(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        float bottom = float.PositiveInfinity;
        float top = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? -halfExtents.X : halfExtents.X,
                (i & 2) == 0 ? -halfExtents.Y : halfExtents.Y,
                (i & 4) == 0 ? -halfExtents.Z : halfExtents.Z);
            float y = center.Y + Vector3.Transform(corner, rotation).Y;
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }

        return new NavObstacle(NavObstacleShape.Box, center, halfExtents, rotation, center, center, 0f, bottom, top);
    }

    public static NavObstacle Capsule(Vector3 pointA, Vector3 pointB, float radius)
    {
        return new NavObstacle(NavObstacleShape.Capsule, (pointA + pointB) * 0.5f, Vector3.Zero, Quaternion.Identity,
            pointA, pointB, radius, MathF.Min(pointA.Y, pointB.Y) - radius, MathF.Max(pointA.Y, pointB.Y) + radius);
    }

    public static NavObstacle Sphere(Vector3 center, float radius) => Capsule(center, center, radius);

    /// <summary>An upright cylinder, e.g. a round hole volume or a pillar.</summary>
    public static NavObstacle Cylinder(Vector3 center, float radius, float halfHeight)
    {
        return new NavObstacle(NavObstacleShape.Capsule, center, Vector3.Zero, Quaternion.Identity,
            center, center, radius, center.Y - halfHeight, center.Y + halfHeight);
    }
}

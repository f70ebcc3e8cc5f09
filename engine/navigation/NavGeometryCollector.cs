using System.Numerics;

namespace Hearth.Navigation;

/// <summary>
/// Reads what a level's colliders mean for walking: box colliders on the "Ground" layer are floors (their upward
/// faces), colliders tagged "Obstacle" (walls, and hole volumes, which are triggers) are cut out of them. Anything
/// that moves is left out: obstacles on a kinematic or dynamic body, and floors on a dynamic body (floors on a
/// kinematic body, such as a tilting platform, are baked where they rest, so paths still cross them).
/// </summary>
public static class NavGeometryCollector
{
    public const string GroundLayer = "Ground";
    public const string ObstacleTag = "Obstacle";

    /// <summary>Adds the floors and static obstacles of the active colliders under <paramref name="levelRoot"/>.</summary>
    /// <returns>How many colliders were used.</returns>
    public static int Collect(SceneObject levelRoot, NavGeometry into)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        ArgumentNullException.ThrowIfNull(into);
        int ground = Layers.NameToLayer(GroundLayer);
        var colliders = new List<Collider>();
        levelRoot.GetComponentsInChildren(colliders);
        int used = 0;
        foreach (Collider c in colliders)
        {
            if (!c.Enabled)
            {
                continue;
            }

            Rigidbody? body = BodyOf(c);
            if (c.SceneObject.Tag == ObstacleTag)
            {
                if (body == null && AddObstacle(c, into))
                {
                    used++;
                }
            }
            else if (c.Layer == ground && ground >= 0 && !c.IsTrigger && c is BoxCollider box && body is not { IsKinematic: false })
            {
                into.AddSurface(Surface(box));
                used++;
            }
        }

        return used;
    }

    private static NavSurface Surface(BoxCollider box)
    {
        Transform t = box.Transform;
        Vector3 scale = t.LossyScale;
        Quaternion rotation = t.Rotation;
        Vector3 centre = t.Position + Vector3.Transform(box.Center * scale, rotation);
        return new NavSurface(centre, Vector3.Abs(box.Size * scale) * 0.5f, rotation);
    }

    private static bool AddObstacle(Collider c, NavGeometry into)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Vector3 abs = Vector3.Abs(scale);
        Quaternion rotation = t.Rotation;
        Vector3 centre = t.Position + Vector3.Transform(c.Center * scale, rotation);
        switch (c)
        {
            case BoxCollider box:
                into.AddObstacle(NavObstacle.Box(centre, Vector3.Abs(box.Size * scale) * 0.5f, rotation));
                return true;
            case SphereCollider sphere:
                into.AddObstacle(NavObstacle.Sphere(centre, sphere.Radius * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z))));
                return true;
            case CapsuleCollider capsule:
                (float radius, float height) = capsule.Scaled(scale);
                Vector3 axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                Vector3 half = Vector3.Transform(axis, rotation) * ((height * 0.5f) - radius);
                into.AddObstacle(NavObstacle.Capsule(centre - half, centre + half, radius));
                return true;
            default:
                return false;
        }
    }

    /// <summary>The enabled body the collider moves with, if any.</summary>
    private static Rigidbody? BodyOf(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            Rigidbody? body = t.SceneObject.GetComponent<Rigidbody>();
            if (body is { Enabled: true })
            {
                return body;
            }
        }

        return null;
    }
}

using System.Numerics;

namespace Hearth;

/// <summary>Scene queries and world settings of the running engine's physics (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Of().Gravity;
        set => PhysicsWorld.Of().Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.Of().QueriesHitTriggers;
        set => PhysicsWorld.Of().QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Of().IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Of().GetIgnoreLayerCollision(layer1, layer2);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => PhysicsWorld.Of().IgnoreCollision(a, b, ignore);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Of().Raycast(origin, direction, out _, Finite(maxDistance), layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Of().Raycast(origin, direction, out hit, Finite(maxDistance), layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Of().Raycast(ray.Origin, ray.Direction, out hit, Finite(maxDistance), layerMask, triggers);

    /// <summary>All hits along the ray, nearest first, written into <paramref name="results"/>; returns the count.</summary>
    public static int RaycastAll(Ray ray, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Of().RaycastAll(ray.Origin, ray.Direction, results, Finite(maxDistance), layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Of().SphereCast(origin, radius, direction, out hit, Finite(maxDistance), layerMask, triggers);

    /// <summary>
    /// Whether <see cref="SphereCast(Vector3, float, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>
    /// would hit, without where. <paramref name="hint"/> is the collider that answered the last call (tried alone
    /// first, then the tree); it is set to the one that answers now, or null when none could answer cheaply.
    /// </summary>
    public static bool CheckSphereCast(Vector3 origin, float radius, Vector3 direction, ref Collider? hint, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Of().CheckSphereCast(origin, radius, direction, ref hint, Finite(maxDistance), layerMask, triggers);

    /// <summary>Colliders touching the sphere, in registration order, written into <paramref name="results"/>.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Of().OverlapSphere(centre, radius, results, layerMask, triggers);

    public static int OverlapBox(Vector3 centre, Vector3 halfExtents, Span<Collider> results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Of().OverlapBox(centre, halfExtents, orientation, results, layerMask, triggers);

    /// <summary>
    /// As <see cref="OverlapBox(Vector3, Vector3, Span{Collider}, Quaternion, int, QueryTriggerInteraction)"/>, leaving
    /// out the colliders of bodies that detect no collisions (a limp ragdoll's bones) before any exact test.
    /// </summary>
    public static int OverlapBoxColliding(Vector3 centre, Vector3 halfExtents, Span<Collider> results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Of().OverlapBox(centre, halfExtents, orientation, results, layerMask, triggers, collidingOnly: true);

    /// <summary>Where the ray meets the plane, if it does in front of its origin.</summary>
    public static bool RaycastPlane(Ray ray, InfinitePlane plane, out Vector3 point)
    {
        if (plane.Raycast(ray, out float enter))
        {
            point = ray.GetPoint(enter);
            return true;
        }

        point = default;
        return false;
    }

    // Jitter2 wants a finite sweep length.
    private static float Finite(float distance) => float.IsPositiveInfinity(distance) ? 1e6f : distance;
}

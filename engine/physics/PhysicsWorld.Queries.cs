using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hearth;

public sealed partial class PhysicsWorld
{
    // How far into or clear of a query box a box's bounds must be for the bounds to answer without the exact test.
    private const float BoundsRoom = 1e-3f;

    private readonly List<IDynamicTreeProxy> _proxies = [];
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryStamp;
    private long[] _sortKeys = new long[64];
    private Collider[] _sortScratch = new Collider[64];

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Prepare(ref direction, maxDistance, layerMask, triggers))
        {
            return false;
        }

        if (!_world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) ||
            proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit { Collider = shape.Collider, Distance = lambda, Normal = normal, Point = origin + (direction * lambda) };
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many were stored.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!Prepare(ref direction, maxDistance, layerMask, triggers))
        {
            return 0;
        }

        _proxies.Clear();
        var sink = new ProxySink { Items = _proxies };
        JVector o = origin;
        JVector d = direction;
        _world.DynamicTree.Query(ref sink, o, d);
        int count = 0;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not RigidBodyShape shape || shape is not IColliderShape owner || !Accept(owner.Collider))
            {
                continue;
            }

            if (!shape.RayCast(o, d, out JVector normal, out float lambda) || lambda > maxDistance)
            {
                continue;
            }

            var hit = new RaycastHit { Collider = owner.Collider, Distance = lambda, Normal = normal, Point = origin + (direction * lambda) };
            count = InsertByDistance(results, count, hit);
        }

        _proxies.Clear();
        return count;
    }

    /// <summary>Sweeps a sphere; colliders it already overlaps at the start are passed over.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (radius <= 0f || !Prepare(ref direction, maxDistance, layerMask, triggers))
        {
            return false;
        }

        JVector o = origin;
        JVector d = direction;
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out IDynamicTreeProxy? proxy,
                out JVector _, out JVector pointB, out JVector normal, out float lambda) || proxy is not IColliderShape shape)
        {
            return false;
        }

        // Jitter2's sweep normal points from the swept sphere toward what it met; ours faces the sphere.
        Vector3 n = -(Vector3)normal;
        hit = new RaycastHit
        {
            Collider = shape.Collider,
            Distance = lambda,
            Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction,
            Point = pointB,
        };
        return true;
    }

    /// <summary>
    /// The hit or miss of <see cref="SphereCast"/>. A ray down the sphere's middle that meets a face whose plane lies
    /// more than the radius ahead of the sphere's centre, within reach, proves a hit: every shape is convex, so that
    /// shape lies behind the face's plane (the sphere starts clear of it) and the sphere touches it by the time its
    /// front reaches the ray's point. Only when no face proves it does the sphere sweep the tree. A runner's ground
    /// probe is answered so from the floor piece under it, without a sweep and mostly without the tree.
    /// </summary>
    public bool CheckSphereCast(Vector3 origin, float radius, Vector3 direction, ref Collider? hint, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (radius <= 0f || !Prepare(ref direction, maxDistance, layerMask, triggers))
        {
            hint = null;
            return false;
        }

        JVector o = origin;
        JVector d = direction;
        if (hint is { Shape: { RigidBody: not null } hinted } && hint.World == this && hint.IsActiveAndEnabled && Accept(hint) &&
            hinted.RayCast(o, d, out JVector hintNormal, out float hintLambda) && ProvesSweepHit(direction, radius, maxDistance, hintNormal, hintLambda))
        {
            return true;
        }

        if (_world.DynamicTree.RayCast(o, d, maxDistance + radius, _rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) &&
            proxy is IColliderShape shape && ProvesSweepHit(direction, radius, maxDistance, normal, lambda))
        {
            hint = shape.Collider;
            return true;
        }

        hint = null;
        return SphereCast(origin, radius, direction, out _, maxDistance, layerMask, triggers);
    }

    public int OverlapSphere(Vector3 centre, float radius, Span<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 0f));
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        return Overlap(ref sphere, Quaternion.Identity, centre, box, false, results, layerMask, triggers, false);
    }

    public int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion orientation, Span<Collider> results, int layerMask, QueryTriggerInteraction triggers,
        bool collidingOnly = false)
    {
        halfExtents = Vector3.Abs(halfExtents);
        var support = SupportPrimitives.CreateBox(halfExtents);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(orientation);
        Vector3 reach = new(
            (MathF.Abs(m.M11) * halfExtents.X) + (MathF.Abs(m.M21) * halfExtents.Y) + (MathF.Abs(m.M31) * halfExtents.Z),
            (MathF.Abs(m.M12) * halfExtents.X) + (MathF.Abs(m.M22) * halfExtents.Y) + (MathF.Abs(m.M32) * halfExtents.Z),
            (MathF.Abs(m.M13) * halfExtents.X) + (MathF.Abs(m.M23) * halfExtents.Y) + (MathF.Abs(m.M33) * halfExtents.Z));
        var box = new JBoundingBox(centre - reach, centre + reach);
        return Overlap(ref support, orientation, centre, box, IsAxisAligned(m), results, layerMask, triggers, collidingOnly);
    }

    /// <summary>
    /// <paramref name="boxIsExact"/>: the query shape is <paramref name="box"/> itself, so a collider whose bounds lie
    /// inside it overlaps without the exact test.
    /// </summary>
    private int Overlap<T>(ref T support, Quaternion orientation, Vector3 centre, JBoundingBox box, bool boxIsExact, Span<Collider> results,
        int layerMask, QueryTriggerInteraction triggers, bool collidingOnly)
        where T : struct, ISupportMappable
    {
        // A collider of several shapes (a mesh) is listed once: the stamp marks those already taken by this query.
        int stamp = ++_queryStamp;
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _proxies.Clear();
        var sink = new ProxySink { Items = _proxies };
        _world.DynamicTree.Query(ref sink, box);
        int count = 0;
        JQuaternion orientationA = orientation;
        JVector positionA = centre;
        for (int i = 0; i < _proxies.Count && count < results.Length; i++)
        {
            if (_proxies[i] is not RigidBodyShape shape || ColliderOf(shape) is not { } collider ||
                (collidingOnly && collider.AttachedRigidbody is { DetectCollisions: false }) || collider.QueryStamp == stamp ||
                !Accept(collider) || shape.RigidBody == null)
            {
                continue;
            }

            JQuaternion orientationB = shape.RigidBody.Orientation;
            JVector positionB = shape.RigidBody.Position;
            bool inside = false;
            if (boxIsExact)
            {
                // Bounds from the pose the exact test would read, not the tree's (a step old, maybe enlarged). A
                // static body's own box is made from that pose whenever it is placed, so it is read, not made again.
                JBoundingBox bounds;
                if (shape.RigidBody.MotionType == MotionType.Static)
                {
                    bounds = shape.WorldBoundingBox;
                }
                else
                {
                    shape.CalculateBoundingBox(orientationB, positionB, out bounds);
                }

                inside = bounds.Min.X > box.Min.X && bounds.Min.Y > box.Min.Y && bounds.Min.Z > box.Min.Z &&
                    bounds.Max.X < box.Max.X && bounds.Max.Y < box.Max.Y && bounds.Max.Z < box.Max.Z;

                // A box lying along the world's axes is its own bounds: clearly overlapping or clearly apart, the
                // bounds answer for it (a floor piece or a rail reaching out of the query box).
                if (!inside && IsAxisAlignedBox(shape, orientationB))
                {
                    float depth = MathF.Min(
                        MathF.Min(MathF.Min(bounds.Max.X, box.Max.X) - MathF.Max(bounds.Min.X, box.Min.X), MathF.Min(bounds.Max.Y, box.Max.Y) - MathF.Max(bounds.Min.Y, box.Min.Y)),
                        MathF.Min(bounds.Max.Z, box.Max.Z) - MathF.Max(bounds.Min.Z, box.Min.Z));
                    if (depth < -BoundsRoom)
                    {
                        continue;
                    }

                    inside = depth > BoundsRoom;
                }
            }

            if (inside || NarrowPhase.Overlap(support, shape, orientationA, orientationB, positionA, positionB))
            {
                collider.QueryStamp = stamp;
                results[count++] = collider;
            }
        }

        _proxies.Clear();
        SortById(results[..count]);
        return count;
    }

    /// <summary>
    /// The sweep's own tests are iterative: a centimetre of room on either side keeps the cheap answer from
    /// disagreeing with the sweep's where the sweep would only just hit or only just start inside.
    /// </summary>
    private static bool ProvesSweepHit(Vector3 direction, float radius, float maxDistance, JVector normal, float lambda)
    {
        const float Room = 0.01f;
        Vector3 n = normal;
        float length = n.Length();
        if (!(length > 0f) || lambda - radius > maxDistance - Room)
        {
            return false;
        }

        float planeAhead = lambda * MathF.Abs(Vector3.Dot(n, direction)) / length;
        return planeAhead >= radius + Room;
    }

    /// <summary>
    /// A box shape turned only by quarter turns, within rounding, in its body and on it: its bounds are the box. The
    /// rounding is millionths of its size, far inside <see cref="BoundsRoom"/>, which keeps grazing contacts for the
    /// exact test.
    /// </summary>
    private static bool IsAxisAlignedBox(RigidBodyShape shape, JQuaternion orientation)
    {
        if (shape is not TransformedShape { OriginalShape: BoxShape } placed)
        {
            return false;
        }

        JMatrix body = JMatrix.CreateFromQuaternion(orientation);
        return IsQuarterTurns(body) && IsQuarterTurns(placed.Transformation);
    }

    private static bool IsQuarterTurns(in JMatrix m) =>
        NearUnitOrZero(m.M11) && NearUnitOrZero(m.M12) && NearUnitOrZero(m.M13) &&
        NearUnitOrZero(m.M21) && NearUnitOrZero(m.M22) && NearUnitOrZero(m.M23) &&
        NearUnitOrZero(m.M31) && NearUnitOrZero(m.M32) && NearUnitOrZero(m.M33);

    private static bool NearUnitOrZero(float v)
    {
        float a = MathF.Abs(v);
        return a < 1e-6f || MathF.Abs(a - 1f) < 1e-6f;
    }

    /// <summary>Every axis of the rotation lies along a world axis: the rotated box is its own bounding box.</summary>
    private static bool IsAxisAligned(in Matrix4x4 m) =>
        IsUnitOrZero(m.M11) && IsUnitOrZero(m.M12) && IsUnitOrZero(m.M13) &&
        IsUnitOrZero(m.M21) && IsUnitOrZero(m.M22) && IsUnitOrZero(m.M23) &&
        IsUnitOrZero(m.M31) && IsUnitOrZero(m.M32) && IsUnitOrZero(m.M33);

    private static bool IsUnitOrZero(float v) => v == 0f || MathF.Abs(v) == 1f;

    /// <summary>
    /// Registration order. The tree lists colliders in no useful order, and moving references about in an insertion
    /// sort pays a write barrier for every shift: the ids and places are sorted as numbers, then each collider is
    /// written once.
    /// </summary>
    private void SortById(Span<Collider> colliders)
    {
        int n = colliders.Length;
        if (n < 2)
        {
            return;
        }

        if (_sortKeys.Length < n)
        {
            _sortKeys = new long[Math.Max(n, _sortKeys.Length * 2)];
            _sortScratch = new Collider[_sortKeys.Length];
        }

        Span<long> keys = _sortKeys.AsSpan(0, n);
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            keys[i] = ((long)colliders[i].Id << 32) | (uint)i;
            sorted &= i == 0 || keys[i] > keys[i - 1];
        }

        if (sorted)
        {
            return;
        }

        keys.Sort();
        Span<Collider> scratch = _sortScratch.AsSpan(0, n);
        colliders.CopyTo(scratch);
        for (int i = 0; i < n; i++)
        {
            colliders[i] = scratch[(int)(uint)keys[i]];
        }

        scratch.Clear();
    }

    private static int InsertByDistance(Span<RaycastHit> results, int count, in RaycastHit hit)
    {
        int at = count;
        while (at > 0 && results[at - 1].Distance > hit.Distance)
        {
            at--;
        }

        if (at >= results.Length)
        {
            return count;
        }

        int last = Math.Min(count, results.Length - 1);
        for (int k = last; k > at; k--)
        {
            results[k] = results[k - 1];
        }

        results[at] = hit;
        return Math.Min(count + 1, results.Length);
    }

    private bool Prepare(ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        direction = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        return true;
    }

    private bool Accept(Collider c) => (_queryMask & (1 << c.SceneObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    private void InitQueries()
    {
        _rayPre = proxy => ColliderOf(proxy) is { } c && Accept(c);
        _sweepPre = proxy => ColliderOf(proxy) is { } c && Accept(c);
        _sweepPost = result => result.Lambda > 0f;
    }

    private void LoadLayers()
    {
        string? root = EngineHost.Current?.Resources.ContentRoot;
        if (root == null)
        {
            return;
        }

        string path = Path.Combine(root, PhysicsLayerFile.RelativePath);
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            PhysicsLayerFile.Load(path, PhysicsLayerFile.ShownName(root), _collides);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            // The game cannot play right without its layer matrix; until it stops, every layer collides.
            Array.Fill(_collides, uint.MaxValue);
            Application.ReportFatalError(e is ContentException ? e.Message : $"{PhysicsLayerFile.ShownName(root)}: cannot be read: {e.Message}");
        }
    }
}

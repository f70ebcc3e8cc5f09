using System.Numerics;

namespace Hearth;

/// <summary>
/// Where things are drawn. A body whose <see cref="Rigidbody.Interpolation"/> is
/// <see cref="RigidbodyInterpolation.Interpolate"/> is drawn at its pose between the last two physics steps, and so is
/// everything hanging under it (children, grandchildren, animated bones, kinematic bodies it carries), so motion at
/// 50 steps a second looks smooth at any frame rate. Only drawing moves: transforms and the simulation stay as they are.
/// </summary>
/// <remarks>
/// The drawn pose replaces the body's own pose: writes to its transform between steps show from the next step on
/// (a jump of more than <see cref="PhysicsWorld.KinematicTeleportDistance"/> shows at once). A dynamic body without
/// interpolation is drawn where physics put it, and so is what hangs under it.
/// </remarks>
public static class DrawnPose
{
    private static int _sourceStamp;

    /// <summary>Bumped when which body moves a transform's drawing may have changed (parents, bodies, their modes).</summary>
    internal static int SourceStamp => _sourceStamp;

    /// <summary>The interpolating body whose drawn pose carries <paramref name="transform"/>, or null.</summary>
    public static Rigidbody? SourceOf(Transform transform)
    {
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Rigidbody { World: not null } body)
                {
                    continue;
                }

                if (body.Interpolation == RigidbodyInterpolation.Interpolate)
                {
                    return body;
                }

                if (!body.IsKinematic)
                {
                    return null;
                }

                // A kinematic body without interpolation rides on whatever carries it.
                break;
            }
        }

        return null;
    }

    /// <summary>World position of <paramref name="transform"/> as drawn this frame.</summary>
    public static Vector3 Position(Transform transform) => Point(transform, transform.Position);

    /// <summary>World rotation of <paramref name="transform"/> as drawn this frame.</summary>
    public static Quaternion Rotation(Transform transform) =>
        SourceOf(transform) is { } body && body.TryGetDrawCorrection(out _, out Quaternion turn) ? Quaternion.Normalize(turn * transform.Rotation) : transform.Rotation;

    /// <summary>Where a world point that moves with <paramref name="transform"/> is drawn this frame.</summary>
    public static Vector3 Point(Transform transform, Vector3 world) =>
        SourceOf(transform) is { } body && body.TryGetDrawCorrection(out Matrix4x4 correction, out _) ? Vector3.Transform(world, correction) : world;

    /// <summary><paramref name="transform"/>'s local-to-world matrix as drawn this frame.</summary>
    public static Matrix4x4 Matrix(Transform transform) =>
        SourceOf(transform) is { } body && body.TryGetDrawCorrection(out Matrix4x4 correction, out _) ? transform.LocalToWorldMatrix * correction : transform.LocalToWorldMatrix;

    internal static void SourcesChanged() => Interlocked.Increment(ref _sourceStamp);
}

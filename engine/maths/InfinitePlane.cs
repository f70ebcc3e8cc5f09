using System.Numerics;

namespace Hearth;

/// <summary>A plane through a point with a normal; <see cref="Raycast"/> meets rays with it.</summary>
public readonly record struct InfinitePlane
{
    public InfinitePlane(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    public Vector3 Normal { get; }

    /// <summary>Signed distance of the plane from the origin along -normal.</summary>
    public float Distance { get; }

    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>
    /// Distance along the ray to the plane. False when the ray is parallel or the plane lies behind the origin
    /// (then <paramref name="enter"/> is 0 or the negative distance).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, Normal);
        float fromPlane = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }

        enter = fromPlane / along;
        return enter > 0f;
    }
}

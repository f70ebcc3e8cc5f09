/*
 * Turns a box or sphere collider into an axis-aligned world box, which LevelParts sorts into
 * floors, walls and holes for LevelValidator's probes.
 */
using System.Numerics;
using Hearth;

/// <summary>A collider's world bounds.</summary>
internal sealed record LevelBox(Collider Collider, string Path, Vector3 Min, Vector3 Max)
{
    public static LevelBox? Of(Collider collider)
    {
        Vector3 half;
        switch (collider)
        {
            case BoxCollider b:
                half = b.Size * 0.5f;
                break;
            case SphereCollider s:
                // A sphere is measured as its enclosing cube, so rotation can widen its bounds.
                half = new Vector3(s.Radius);
                break;
            default:
                // LevelParts.Collect skips a collider that yields null.
                return null;
        }

        Transform t = collider.Transform;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        // Bits 0, 1 and 2 of i choose the signs of x, y and z: i = 5 gives (+X, -Y, +Z).
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            Vector3 world = t.TransformPoint(collider.Center + corner);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        return new LevelBox(collider, LevelValidator.PathOf(collider.SceneObject), min, max);
    }

    /// <summary>
    /// Borders count as inside; height is ignored, so wall checks compare Y themselves.
    /// </summary>
    public bool ContainsXZ(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Z && z <= Max.Z;
}

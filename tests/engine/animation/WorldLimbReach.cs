/*
 * Bends a limb of two bones towards a target using world positions and rotations. Both bones turn
 * about one shared axis, by the difference between their wanted and current angles, and then the
 * whole limb swings onto the target line. The end's own rotation is blended last, because turning
 * its parents would otherwise carry it away.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Animation;

/// <summary>The two-bone reach as it was first written, on world positions and rotations: what the engine's solve must still agree with.</summary>
internal static class WorldLimbReach
{
    /// <summary>
    /// Stops just short of full stretch, where the triangle would collapse and the bend direction
    /// vanish.
    /// </summary>
    private const float MaxStretch = 0.9999f;

    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float positionWeight, Quaternion targetRotation, float rotationWeight, Vector3 bendHint)
    {
        if (positionWeight > 0f)
        {
            Vector3 a = upper.Position;
            Vector3 b = lower.Position;
            Vector3 c = end.Position;
            Vector3 t = Vector3.Lerp(c, target, Math.Min(positionWeight, 1f));
            float lab = Vector3.Distance(a, b);
            float lcb = Vector3.Distance(b, c);
            float reach = lab + lcb;
            // The cosine formulas divide by both bone lengths.
            if (lab > 1e-6f && lcb > 1e-6f)
            {
                // Keeps a triangle possible: bones of 0.3 and 0.2 allow distances from 0.10001 to
                // 0.49995.
                float lat = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lcb) + 1e-5f, reach * MaxStretch);
                Vector3 ac = c - a;
                Vector3 acDir = SafeNormalize(ac, bendHint);

                // Bend plane: the current elbow side, with the hint taking over as the limb straightens.
                Vector3 ab = b - a;
                Vector3 perpendicular = ab - (Vector3.Dot(ab, acDir) * acDir);
                Vector3 hint = bendHint - (Vector3.Dot(bendHint, acDir) * acDir);
                if (hint.LengthSquared() > 1e-12f)
                {
                    hint = Vector3.Normalize(hint);
                }

                Vector3 bend = perpendicular + (hint * (0.1f * lab));
                Vector3 axis0 = Vector3.Cross(acDir, bend);
                // With no usable bend, any axis across the limb serves; Forward replaces Up when
                // the limb is nearly vertical.
                if (axis0.LengthSquared() < 1e-12f)
                {
                    axis0 = Vector3.Cross(acDir, MathF.Abs(acDir.Y) < 0.9f ? MathX.Up : MathX.Forward);
                }

                axis0 = Vector3.Normalize(axis0);

                float acAb0 = AngleBetween(c - a, b - a);
                float baBc0 = AngleBetween(a - b, c - b);
                // Law of cosines: with both bones and the distance at 0.3, the cosine is 0.5 and
                // the angle 60 degrees.
                float acAb1 = SafeAcos(((lcb * lcb) - (lab * lab) - (lat * lat)) / (-2f * lab * lat));
                float baBc1 = SafeAcos(((lat * lat) - (lab * lab) - (lcb * lcb)) / (-2f * lab * lcb));

                Quaternion r0 = Quaternion.CreateFromAxisAngle(axis0, acAb1 - acAb0);
                Quaternion r1 = Quaternion.CreateFromAxisAngle(axis0, baBc1 - baBc0);
                upper.Rotation = r0 * upper.Rotation;
                // Reads the rotation after the upper bone has carried it along, so r1 adds to r0.
                lower.Rotation = r1 * lower.Rotation;

                // Swing the bent limb so that its end lies on the line to the target.
                Vector3 cNew = end.Position - a;
                Vector3 toTarget = t - a;
                if (cNew.LengthSquared() > 1e-12f && toTarget.LengthSquared() > 1e-12f)
                {
                    upper.Rotation = MathX.FromToRotation(cNew, toTarget) * upper.Rotation;
                }
            }
        }

        if (rotationWeight > 0f)
        {
            end.Rotation = Quaternion.Slerp(end.Rotation, targetRotation, Math.Min(rotationWeight, 1f));
        }
    }

    private static float AngleBetween(Vector3 u, Vector3 v)
    {
        float d = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        return d < 1e-12f ? 0f : SafeAcos(Vector3.Dot(u, v) / d);
    }

    /// <summary>
    /// Rounding can push a cosine just past 1, which would give NaN.
    /// </summary>
    private static float SafeAcos(float x) => MathF.Acos(Math.Clamp(x, -1f, 1f));

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Normalize(fallback);
    }
}

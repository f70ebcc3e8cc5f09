using System.Numerics;

namespace Hearth;

/// <summary>
/// Analytic reach for a two-bone limb (shoulder-elbow-hand, hip-knee-foot): bends the middle joint to the needed
/// angle, then swings the limb onto the target. Targets out of reach get a straight limb pointing at them.
/// </summary>
public static class TwoBoneIK
{
    // A limb never goes fully straight: a hair of bend keeps the bend plane, and so the elbow side, defined.
    private const float MaxStretch = 0.9999f;

    public static HumanBone UpperBone(IKGoal goal) => goal switch
    {
        IKGoal.LeftHand => HumanBone.LeftUpperArm,
        IKGoal.RightHand => HumanBone.RightUpperArm,
        IKGoal.LeftFoot => HumanBone.LeftUpperLeg,
        _ => HumanBone.RightUpperLeg,
    };

    public static HumanBone LowerBone(IKGoal goal) => goal switch
    {
        IKGoal.LeftHand => HumanBone.LeftLowerArm,
        IKGoal.RightHand => HumanBone.RightLowerArm,
        IKGoal.LeftFoot => HumanBone.LeftLowerLeg,
        _ => HumanBone.RightLowerLeg,
    };

    public static HumanBone EndBone(IKGoal goal) => goal switch
    {
        IKGoal.LeftHand => HumanBone.LeftHand,
        IKGoal.RightHand => HumanBone.RightHand,
        IKGoal.LeftFoot => HumanBone.LeftFoot,
        _ => HumanBone.RightFoot,
    };

    /// <summary>Where the middle joint points when the limb is nearly straight, in the model's space: elbows back and out, knees forward.</summary>
    public static Vector3 DefaultBendDirection(IKGoal goal) => goal switch
    {
        IKGoal.LeftHand => Vector3.Normalize(new Vector3(-0.3f, 0f, -1f)),
        IKGoal.RightHand => Vector3.Normalize(new Vector3(0.3f, 0f, -1f)),
        _ => MathX.Forward,
    };

    /// <summary>
    /// Moves the limb so that <paramref name="end"/> reaches <paramref name="target"/> (blended by
    /// <paramref name="positionWeight"/>) and turns the end bone toward <paramref name="targetRotation"/> (by
    /// <paramref name="rotationWeight"/>). <paramref name="bendHint"/> is a world direction the middle joint
    /// prefers when the current pose does not say which way it bends.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float positionWeight, Quaternion targetRotation, float rotationWeight, Vector3 bendHint)
    {
        if (positionWeight <= 0f)
        {
            if (rotationWeight > 0f)
            {
                TurnEnd(end, targetRotation, rotationWeight);
            }

            return;
        }

        if (TryLimbFrame(upper, lower, end, out Quaternion frame, out Vector3 origin, out float scale))
        {
            SolveInFrame(upper, lower, end, frame, origin, scale, target, positionWeight, targetRotation, rotationWeight, bendHint);
        }
        else
        {
            SolveInWorld(upper, lower, end, target, positionWeight, targetRotation, rotationWeight, bendHint);
        }
    }

    /// <summary>
    /// The frame the limb is solved in: the upper bone's parent turned and moved, in world units. The limb can be
    /// worked out from the bones' local poses alone only when its parent's world matrix is a plain scale of its world
    /// rotation and the upper and middle bones scale evenly: any other scale shears the limb in the world, where
    /// lengths and angles are measured, so such a limb takes the world path.
    /// </summary>
    private static bool TryLimbFrame(Transform upper, Transform lower, Transform end, out Quaternion frame, out Vector3 origin, out float scale)
    {
        frame = Quaternion.Identity;
        origin = default;
        scale = 1f;
        Vector3 su = upper.LocalScale;
        Vector3 sl = lower.LocalScale;
        if (lower.Parent != upper || end.Parent != lower || su.X != su.Y || su.X != su.Z || sl.X != sl.Y || sl.X != sl.Z)
        {
            return false;
        }

        Transform? parent = upper.Parent;
        if (parent == null)
        {
            return true;
        }

        Matrix4x4 m = parent.LocalToWorldMatrix;
        frame = parent.Rotation;
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(frame);
        scale = (Vector4.Dot(m.X, r.X) + Vector4.Dot(m.Y, r.Y) + Vector4.Dot(m.Z, r.Z)) * (1f / 3f);
        Vector4 dx = m.X - (r.X * scale);
        Vector4 dy = m.Y - (r.Y * scale);
        Vector4 dz = m.Z - (r.Z * scale);
        float off = dx.LengthSquared() + dy.LengthSquared() + dz.LengthSquared();
        origin = m.Translation;
        return off <= 1e-10f * scale * scale;
    }

    private static void SolveInFrame(Transform upper, Transform lower, Transform end, Quaternion frame, Vector3 origin, float scale, Vector3 target, float positionWeight, Quaternion targetRotation, float rotationWeight, Vector3 bendHint)
    {
        Quaternion toFrame = Quaternion.Conjugate(frame);
        Quaternion qu = upper.LocalRotation;
        Quaternion ql = lower.LocalRotation;
        Quaternion wl = qu * ql;
        float su = scale * upper.LocalScale.X;
        Vector3 a = upper.LocalPosition * scale;
        Vector3 ab = Vector3.Transform(lower.LocalPosition * su, qu);
        Vector3 bc = Vector3.Transform(end.LocalPosition * (su * lower.LocalScale.X), wl);
        Vector3 b = a + ab;
        Vector3 c = b + bc;
        Vector3 goal = Vector3.Transform(target - origin, toFrame);
        Vector3 t = Vector3.Lerp(c, goal, Math.Min(positionWeight, 1f));
        float lab = ab.Length();
        float lcb = bc.Length();
        float reach = lab + lcb;
        if (lab > 1e-6f && lcb > 1e-6f)
        {
            Vector3 hintDirection = Vector3.Transform(bendHint, toFrame);
            float lat = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lcb) + 1e-5f, reach * MaxStretch);
            Vector3 ac = c - a;
            Vector3 acDir = SafeNormalize(ac, hintDirection);

            Vector3 axis0 = BendAxis(ab, acDir, hintDirection, lab, toFrame);

            // Turns by the change of each joint's angle, from the angles' cosines and sines: no inverse trigonometry.
            float upperCos = ((lcb * lcb) - (lab * lab) - (lat * lat)) / (-2f * lab * lat);
            float elbowCos = ((lat * lat) - (lab * lab) - (lcb * lcb)) / (-2f * lab * lcb);
            Quaternion r0 = TurnBetween(axis0, ac, ab, upperCos);
            Quaternion r1 = TurnBetween(axis0, -ab, bc, elbowCos);

            // Swing the bent limb so that its end lies on the line to the target.
            Quaternion r10 = r1 * r0;
            Vector3 cNew = Vector3.Transform(ab, r0) + Vector3.Transform(bc, r10);
            Vector3 toTarget = t - a;
            Quaternion swing = cNew.LengthSquared() > 1e-12f && toTarget.LengthSquared() > 1e-12f ? FromTo(cNew, toTarget, toFrame) : Quaternion.Identity;

            // r0 and r1 share their axis, so the middle bone's own turn is r1 seen from the upper bone.
            upper.LocalRotation = swing * r0 * qu;
            lower.LocalRotation = Quaternion.Conjugate(qu) * r1 * wl;
            wl = swing * r10 * wl;
        }

        if (rotationWeight > 0f)
        {
            Quaternion goalRotation = toFrame * targetRotation;
            Quaternion turned = rotationWeight >= 1f ? goalRotation : Quaternion.Slerp(Quaternion.Normalize(wl * end.LocalRotation), goalRotation, rotationWeight);
            end.LocalRotation = Quaternion.Conjugate(wl) * turned;
        }
    }

    /// <summary>
    /// The axis the limb bends about, in the frame <paramref name="toFrame"/> turns world directions into: the bend
    /// plane holds the current elbow side, with the hint taking over as the limb straightens; a limb with no plane at
    /// all bends about the world's up (or forward).
    /// </summary>
    private static Vector3 BendAxis(Vector3 ab, Vector3 acDir, Vector3 hintDirection, float lab, Quaternion toFrame)
    {
        Vector3 perpendicular = ab - (Vector3.Dot(ab, acDir) * acDir);
        Vector3 hint = hintDirection - (Vector3.Dot(hintDirection, acDir) * acDir);
        if (hint.LengthSquared() > 1e-12f)
        {
            hint = Vector3.Normalize(hint);
        }

        Vector3 bend = perpendicular + (hint * (0.1f * lab));
        Vector3 axis = Vector3.Cross(acDir, bend);
        if (axis.LengthSquared() < 1e-12f)
        {
            Vector3 up = Vector3.Transform(MathX.Up, toFrame);
            axis = Vector3.Cross(acDir, MathF.Abs(Vector3.Dot(acDir, up)) < 0.9f ? up : Vector3.Transform(MathX.Forward, toFrame));
        }

        return Vector3.Normalize(axis);
    }

    /// <summary>A turn about <paramref name="axis"/> by the angle from the one between <paramref name="u"/> and <paramref name="v"/> to the one of cosine <paramref name="toCos"/>.</summary>
    private static Quaternion TurnBetween(Vector3 axis, Vector3 u, Vector3 v, float toCos)
    {
        float d = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        float cos0 = 1f;
        float sin0 = 0f;
        if (d >= 1e-12f)
        {
            float inverse = 1f / d;
            cos0 = Math.Clamp(Vector3.Dot(u, v) * inverse, -1f, 1f);
            sin0 = Math.Min(Vector3.Cross(u, v).Length() * inverse, 1f);
        }

        float cos1 = Math.Clamp(toCos, -1f, 1f);
        float sin1 = MathF.Sqrt(Math.Max(0f, 1f - (cos1 * cos1)));
        float cos = (cos1 * cos0) + (sin1 * sin0);
        float sin = (sin1 * cos0) - (cos1 * sin0);

        // Half angle from whichever of the two forms is well conditioned here.
        float halfCos;
        float halfSin;
        if (cos >= 0f)
        {
            halfCos = MathF.Sqrt(Math.Max(0f, (1f + cos) * 0.5f));
            halfSin = sin / (2f * halfCos);
        }
        else
        {
            halfSin = MathF.CopySign(MathF.Sqrt(Math.Max(0f, (1f - cos) * 0.5f)), sin);
            halfCos = sin / (2f * halfSin);
        }

        // Of unit length already: both angles' cosine and sine pairs are, and so is their difference's.
        return new Quaternion(axis * halfSin, halfCos);
    }

    /// <summary><see cref="MathX.FromToRotation"/> in the limb's frame, its half turn about the same world axis.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to, Quaternion toFrame)
    {
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.Transform(MathX.Right, toFrame), a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.Transform(MathX.Up, toFrame), a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    private static void TurnEnd(Transform end, Quaternion targetRotation, float rotationWeight)
    {
        Quaternion parent = end.Parent?.Rotation ?? Quaternion.Identity;
        Quaternion turned = rotationWeight >= 1f ? targetRotation : Quaternion.Slerp(end.Rotation, targetRotation, rotationWeight);
        end.LocalRotation = Quaternion.Conjugate(parent) * turned;
    }

    /// <summary>The limb worked out on world positions and rotations, for chains whose scales the frame cannot carry.</summary>
    internal static void SolveInWorld(Transform upper, Transform lower, Transform end, Vector3 target, float positionWeight, Quaternion targetRotation, float rotationWeight, Vector3 bendHint)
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
            if (lab > 1e-6f && lcb > 1e-6f)
            {
                float lat = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lcb) + 1e-5f, reach * MaxStretch);
                Vector3 ac = c - a;
                Vector3 acDir = SafeNormalize(ac, bendHint);

                Vector3 axis0 = BendAxis(b - a, acDir, bendHint, lab, Quaternion.Identity);

                float acAb0 = AngleBetween(c - a, b - a);
                float baBc0 = AngleBetween(a - b, c - b);
                float acAb1 = SafeAcos(((lcb * lcb) - (lab * lab) - (lat * lat)) / (-2f * lab * lat));
                float baBc1 = SafeAcos(((lat * lat) - (lab * lab) - (lcb * lcb)) / (-2f * lab * lcb));

                Quaternion r0 = Quaternion.CreateFromAxisAngle(axis0, acAb1 - acAb0);
                Quaternion r1 = Quaternion.CreateFromAxisAngle(axis0, baBc1 - baBc0);
                upper.Rotation = r0 * upper.Rotation;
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

    private static float SafeAcos(float x) => MathF.Acos(Math.Clamp(x, -1f, 1f));

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Normalize(fallback);
    }
}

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
                if (axis0.LengthSquared() < 1e-12f)
                {
                    axis0 = Vector3.Cross(acDir, MathF.Abs(acDir.Y) < 0.9f ? MathX.Up : MathX.Forward);
                }

                axis0 = Vector3.Normalize(axis0);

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

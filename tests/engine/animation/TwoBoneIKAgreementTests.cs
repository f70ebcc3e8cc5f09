/*
 * Runs TwoBoneIK.SolveInWorld and TwoBoneIK.Solve on two identical bone chains and requires the
 * same end position and bone rotations from both. For each LimbKind, a Pose drawn from a seeded
 * generator is applied to both chains, and a target is chosen from the reference chain before
 * either solve moves it. The worst deviations are kept across the loop and asserted once at the
 * end, so a failure names the worst limb. Pose and target draws share one random stream, so
 * adding, removing or reordering a draw changes every limb after it.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Animation;

/// <summary>The reach solved from the bones' local poses lands where the world-space solve does, limb for limb.</summary>
public sealed class TwoBoneIKAgreementTests
{
    private const int LimbsPerKind = 600;

    /// <summary>
    /// The numeric value feeds the random seed, so reordering the members changes which limbs each
    /// kind is tested with.
    /// </summary>
    public enum LimbKind
    {
        Reachable,
        OutOfReach,
        NearlyStraight,
        Folded,
        RotationOnly,
        PartialWeights,
        ScaledParents,
        ShearedParent,
        ShearedUpperBone,
    }

    /// <summary>
    /// Each enum value becomes a test case, so a new member is picked up without further wiring.
    /// Until the switches in Random and Target name it, it takes their default arms and behaves
    /// like Reachable.
    /// </summary>
    public static TheoryData<LimbKind> Kinds => new(Enum.GetValues<LimbKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EndPositionAndEveryBoneRotationMatchTheWorldSpaceSolve(LimbKind kind)
    {
        using var e = new EngineFixture();
        // A fixed seed per kind makes the limb index in a failure message reproducible. Folded,
        // for example, has the value 3 and uses seed 1803.
        var random = new Random(1800 + (int)kind);
        Limb reference = Limb.Build("Reference");
        Limb solved = Limb.Build("Solved");
        float worstPosition = 0f;
        float worstDot = 1f;
        string[] worst = ["", ""];
        for (int i = 0; i < LimbsPerKind; i++)
        {
            Pose pose = Pose.Random(random, kind);
            pose.Apply(reference);
            pose.Apply(solved);
            Vector3 a = reference.Upper.Position;
            // World-space length, measured after scaling, so that target distances and the
            // position error are both relative to the limb's real size.
            float length = Vector3.Distance(a, reference.Lower.Position) + Vector3.Distance(reference.Lower.Position, reference.End.Position);
            // Must come before the solves: it reads the reference limb's free pose, which
            // SolveInWorld then overwrites.
            Vector3 target = pose.Target(random, kind, reference, length);

            TwoBoneIK.SolveInWorld(reference.Upper, reference.Lower, reference.End, target, pose.PositionWeight, pose.TargetRotation, pose.RotationWeight, pose.BendHint);
            TwoBoneIK.Solve(solved.Upper, solved.Lower, solved.End, target, pose.PositionWeight, pose.TargetRotation, pose.RotationWeight, pose.BendHint);

            float position = Vector3.Distance(reference.End.Position, solved.End.Position) / length;
            // A quaternion and its negative are the same rotation, hence the absolute values. The
            // minimum keeps the worst of the three bones; 1 means that they agree exactly.
            float dot = MathF.Min(
                MathF.Abs(Quaternion.Dot(reference.Upper.Rotation, solved.Upper.Rotation)),
                MathF.Min(MathF.Abs(Quaternion.Dot(reference.Lower.Rotation, solved.Lower.Rotation)), MathF.Abs(Quaternion.Dot(reference.End.Rotation, solved.End.Rotation))));
            if (position > worstPosition)
            {
                worstPosition = position;
                worst[0] = $"end off by {position:G3} of the limb at limb {i}";
            }

            if (dot < worstDot)
            {
                worstDot = dot;
                worst[1] = $"rotation |dot| {dot:G9} at limb {i}";
            }
        }

        // The dot is the cosine of half the angle between two rotations, so 1 - 1e-5 allows about
        // 0.009 radians, roughly half a degree. The end may be off by a ten-thousandth of the
        // limb's length.
        Assert.True(worstPosition <= 1e-4f && worstDot > 1f - 1e-5f, $"{kind}: worst {worst[0]}, {worst[1]}");
    }

    /// <summary>Body (placed, turned, scaled) > Chest > Upper > Lower > End.</summary>
    private sealed record Limb(Transform Body, Transform Chest, Transform Upper, Transform Lower, Transform End)
    {
        public static Limb Build(string name)
        {
            Transform body = new SceneObject(name).Transform;
            Transform chest = Child(body, "Chest");
            Transform upper = Child(chest, "Upper");
            Transform lower = Child(upper, "Lower");
            return new Limb(body, chest, upper, lower, Child(lower, "End"));
        }

        private static Transform Child(Transform parent, string name)
        {
            Transform t = new SceneObject(name).Transform;
            t.SetParent(parent, false);
            return t;
        }
    }

    private sealed record Pose(
        Vector3 BodyPosition, Quaternion BodyRotation, Vector3 BodyScale, Quaternion ChestRotation, Vector3 ChestScale, Vector3 UpperScale,
        Vector3 UpperAt, Quaternion UpperRotation, Vector3 LowerAt, Quaternion LowerRotation, Vector3 EndAt, Quaternion EndRotation,
        float PositionWeight, float RotationWeight, Quaternion TargetRotation, Vector3 BendHint)
    {
        /// <summary>
        /// Draws happen in argument order, and some only for certain kinds, such as the mirroring
        /// Next(3) for ScaledParents.
        /// </summary>
        public static Pose Random(Random random, LimbKind kind)
        {
            bool scaled = kind == LimbKind.ScaledParents;
            float upperLength = Range(random, 0.15f, 0.4f);
            float lowerLength = Range(random, 0.15f, 0.4f);
            // Both bones run down local -Y, so no turn leaves the limb straight, and a turn near
            // pi about an axis across the bone lays the lower bone back along the upper. Shrinking
            // the axis's Y to a tenth pulls it towards such an axis, since a turn about Y itself
            // would not bend the limb.
            Quaternion lowerRotation = kind switch
            {
                // The limb starts out straight or doubled back on itself, give or take a hair. Not wholly doubled
                // back: an elbow within a hundredth of a radian of that is where arc cosines lose their last digits.
                LimbKind.NearlyStraight => Turn(random, 0.002f),
                LimbKind.Folded => Quaternion.CreateFromAxisAngle(Vector3.Normalize(Direction(random) * new Vector3(1f, 0.1f, 1f)), MathF.PI - Range(random, 0.02f, 0.3f)),
                _ => Turn(random, 2.5f),
            };

            // The sheared kinds give the chest or the upper bone unequal scales per axis; with a
            // rotated child below, that yields shear, which a plain rotation and scale cannot
            // express. RotationOnly sets the position weight to 0, while most other kinds set the
            // rotation weight to 0 in about one limb of four.
            return new Pose(
                Direction(random) * Range(random, 0f, 3f),
                Turn(random, MathF.PI),
                // A body scaled by a negative number mirrors the limb; it still scales evenly.
                Vector3.One * (scaled ? Range(random, 0.3f, 2.5f) * (random.Next(3) == 0 ? -1f : 1f) : 1f),
                Turn(random, MathF.PI),
                kind == LimbKind.ShearedParent ? new Vector3(1f, Range(random, 1.2f, 1.6f), Range(random, 0.6f, 0.9f)) : Vector3.One * (scaled ? Range(random, 0.5f, 1.5f) : 1f),
                kind == LimbKind.ShearedUpperBone ? new Vector3(Range(random, 0.6f, 0.8f), 1f, Range(random, 1.2f, 1.5f)) : Vector3.One * (scaled ? Range(random, 0.7f, 1.3f) : 1f),
                Direction(random) * Range(random, 0f, 0.3f),
                Turn(random, MathF.PI),
                new Vector3(0f, -upperLength, 0f),
                lowerRotation,
                new Vector3(0f, -lowerLength, 0f),
                Turn(random, MathF.PI),
                kind switch
                {
                    LimbKind.RotationOnly => 0f,
                    LimbKind.PartialWeights => Range(random, 0.05f, 0.95f),
                    _ => 1f,
                },
                kind switch
                {
                    LimbKind.PartialWeights => Range(random, 0.05f, 0.95f),
                    LimbKind.RotationOnly => random.Next(3) == 0 ? 1f : Range(random, 0.05f, 0.95f),
                    _ => random.Next(4) == 0 ? 0f : 1f,
                },
                Turn(random, MathF.PI),
                Direction(random));
        }

        /// <summary>
        /// Writes every rotation that a solve may have changed, so nothing carries over from the
        /// previous limb in the loop.
        /// </summary>
        public void Apply(Limb limb)
        {
            limb.Body.SetPositionAndRotation(BodyPosition, BodyRotation);
            limb.Body.LocalScale = BodyScale;
            limb.Chest.SetLocalPositionAndRotation(new Vector3(0f, 0.4f, 0f), ChestRotation);
            limb.Chest.LocalScale = ChestScale;
            limb.Upper.SetLocalPositionAndRotation(UpperAt, UpperRotation);
            limb.Upper.LocalScale = UpperScale;
            limb.Lower.SetLocalPositionAndRotation(LowerAt, LowerRotation);
            limb.End.SetLocalPositionAndRotation(EndAt, EndRotation);
        }

        /// <summary>
        /// Expects the limb to be posed already. The distance is a fraction of the limb's length:
        /// 1.5 on a limb 0.6 long puts the target 0.9 from the upper joint. The NearlyStraight
        /// range straddles 1, covering both sides of full stretch.
        /// </summary>
        public Vector3 Target(Random random, LimbKind kind, Limb limb, float length)
        {
            Vector3 a = limb.Upper.Position;
            Vector3 along = Vector3.Normalize(limb.End.Position - a);
            float distance = kind switch
            {
                LimbKind.OutOfReach => Range(random, 1.02f, 3f),
                LimbKind.NearlyStraight => Range(random, 0.995f, 1.01f),
                LimbKind.Folded => Range(random, 0.02f, 0.15f),
                _ => Range(random, 0.05f, 1f),
            };

            // Not straight behind the limb: there the swing's turn about its own line is a toss-up for any solve,
            // and arc cosines of nearly straight joints differ in the last bits.
            Vector3 direction;
            // Redraws directions within about 16 degrees of straight behind, which is some 2% of
            // them, so the loop ends quickly.
            do
            {
                direction = Direction(random);
            }
            while (Vector3.Dot(direction, along) < -0.96f);

            return a + (direction * (distance * length));
        }

        private static float Range(Random random, float min, float max) => min + ((max - min) * random.NextSingle());

        private static Vector3 Direction(Random random)
        {
            Vector3 v;
            // Rejecting points outside the unit ball keeps directions evenly spread, where a plain
            // cube would favour its corners. Rejecting very short vectors keeps the normalisation
            // well conditioned.
            do
            {
                v = new Vector3(Range(random, -1f, 1f), Range(random, -1f, 1f), Range(random, -1f, 1f));
            }
            while (v.LengthSquared() is > 1f or < 1e-4f);

            return Vector3.Normalize(v);
        }

        private static Quaternion Turn(Random random, float maxAngle) => Quaternion.CreateFromAxisAngle(Direction(random), Range(random, -maxAngle, maxAngle));
    }
}

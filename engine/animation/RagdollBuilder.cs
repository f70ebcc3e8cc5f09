/*
 * Gives a skeleton's bones colliders and rigid bodies and records them as linked parts on a
 * Ragdoll component. Build measures the limbs once, adds the parts from the hips outward so that a
 * parent part exists before its children, then switches the ragdoll off. Fit runs the same
 * measuring and size table again to reshape the colliders, leaving masses and joint limits alone.
 * Sizes come from the rest pose, so it must be set before either call.
 */
using System.Numerics;

namespace Hearth;

/// <summary>
/// Adds a ragdoll to a humanoid model built by <see cref="RunnerBuilder"/>: eleven bodies (hips, chest, head, upper
/// and lower arms and legs; hands and feet ride on the lower limbs) with colliders sized from the bones, jointed
/// with human-like limits. The ragdoll starts off: kinematic, not colliding, on <paramref name="layer"/>.
/// </summary>
public static class RagdollBuilder
{
    public static Ragdoll Build(Skeleton skeleton, int layer, float totalMass = 20f)
    {
        var ragdoll = skeleton.SceneObject.GetComponent<Ragdoll>() ?? skeleton.SceneObject.AddComponent<Ragdoll>();
        // Measuring first means a missing left lower arm, hand, lower leg or foot throws before a
        // bone gets a collider or body.
        Sizes sizes = Measure(skeleton);
        // The masses below scale linearly with totalMass: at 20 the hips weigh 3, at 40 m is 2 and
        // they weigh 6.
        float m = totalMass / 20f;

        RagdollPart hips = Part(ragdoll, skeleton, HumanBone.Hips, null, 3f * m, sizes, RagdollJointKind.None, 0, 0, 0, 0, MathX.Up);
        // The Spine bone in between gets no body, so the chest is jointed straight to the hips;
        // the head skips the neck likewise.
        RagdollPart chest = Part(ragdoll, skeleton, HumanBone.Chest, hips, 4f * m, sizes, RagdollJointKind.Socket, 30f, 25f, 0, 0, MathX.Up);
        Part(ragdoll, skeleton, HumanBone.Head, chest, 2f * m, sizes, RagdollJointKind.Socket, 40f, 35f, 0, 0, MathX.Up);
        foreach (var side in new[] { (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm), (HumanBone.RightUpperArm, HumanBone.RightLowerArm) })
        {
            RagdollPart upper = Part(ragdoll, skeleton, side.Item1, chest, 1f * m, sizes, RagdollJointKind.Socket, 100f, 45f, 0, 0, MathX.Down);
            // Elbow and knee ranges have opposite signs, -140 to 5 here and -5 to 140 for the
            // legs, so the two bend opposite ways.
            Part(ragdoll, skeleton, side.Item2, upper, 0.9f * m, sizes, RagdollJointKind.Hinge, 0, 0, -140f, 5f, MathX.Down);
        }

        foreach (var side in new[] { (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg), (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg) })
        {
            RagdollPart upper = Part(ragdoll, skeleton, side.Item1, hips, 1.6f * m, sizes, RagdollJointKind.Socket, 75f, 20f, 0, 0, MathX.Down);
            Part(ragdoll, skeleton, side.Item2, upper, 1.2f * m, sizes, RagdollJointKind.Hinge, 0, 0, -5f, 140f, MathX.Down);
        }

        ragdoll.SetActive(false, layer);
        ragdoll.FittedTo(skeleton.RestVersion);
        return ragdoll;
    }

    /// <summary>Sizes the colliders of an existing ragdoll to the skeleton's rest pose again (after a new look).</summary>
    internal static void Fit(Ragdoll ragdoll, Skeleton skeleton)
    {
        Sizes sizes = Measure(skeleton);
        IReadOnlyList<RagdollPart> parts = ragdoll.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            RagdollPart part = parts[i];
            // Sizes are matched by bone name, so a part whose bone is not named after a HumanBone
            // member keeps its collider as it was.
            if (Enum.TryParse(part.Bone.Name, out HumanBone bone))
            {
                Apply(part.Collider, sizes.For(bone));
            }
        }
    }

    /// <summary>
    /// Only the left limbs are measured and both sides share the result. A limb's length is the
    /// offset of its child bone: the upper arm is measured to the lower arm.
    /// </summary>
    private static Sizes Measure(Skeleton skeleton) => new(
        BoneLength(skeleton, HumanBone.LeftLowerArm),
        BoneLength(skeleton, HumanBone.LeftHand),
        BoneLength(skeleton, HumanBone.LeftLowerLeg),
        BoneLength(skeleton, HumanBone.LeftFoot));

    /// <summary>Length of the bone that ends where <paramref name="child"/> starts, in the rest pose.</summary>
    private static float BoneLength(Skeleton skeleton, HumanBone child)
    {
        Transform bone = skeleton.GetBone(child) ?? throw new ArgumentException($"The model '{skeleton.SceneObject.Name}' has no {child} bone for a ragdoll.", nameof(skeleton));
        int index = skeleton.IndexOf(bone.Name);
        // The rest position keeps an animated or fallen pose out of the sizes; the live position
        // serves only a bone that has no index.
        return (index >= 0 ? skeleton.RestPosition(index) : bone.LocalPosition).Length();
    }

    private static void Apply(Collider collider, Shape shape)
    {
        // The collider's type decides here, so a bone's Sphere flag must stay what it was when
        // Part created the collider.
        switch (collider)
        {
            case SphereCollider sphere:
                sphere.Radius = shape.Radius;
                sphere.Center = shape.Centre;
                break;
            case CapsuleCollider capsule:
                capsule.Radius = shape.Radius;
                capsule.Height = shape.Height;
                capsule.Direction = shape.Direction;
                capsule.Center = shape.Centre;
                break;
        }
    }

    private static RagdollPart Part(Ragdoll ragdoll, Skeleton skeleton, HumanBone boneId, RagdollPart? parent, float mass, Sizes sizes, RagdollJointKind joint, float swing, float twist, float hingeMin, float hingeMax, Vector3 direction)
    {
        Transform bone = skeleton.GetBone(boneId) ?? throw new ArgumentException($"The model '{skeleton.SceneObject.Name}' has no {boneId} bone for a ragdoll.", nameof(skeleton));
        Shape shape = sizes.For(boneId);
        Collider collider = shape.Sphere ? bone.SceneObject.AddComponent<SphereCollider>() : bone.SceneObject.AddComponent<CapsuleCollider>();
        Apply(collider, shape);
        var body = bone.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.DetectCollisions = false;
        body.Mass = mass;
        body.AngularDrag = 0.3f;
        var part = new RagdollPart(bone, body, collider, parent, joint, swing, twist, hingeMin, hingeMax, direction);
        ragdoll.AddPart(part);
        return part;
    }

    private readonly record struct Shape(float Radius, float Height, int Direction, Vector3 Centre, bool Sphere);

    /// <summary>Collider sizes from the limb lengths; the body scales with the upper leg.</summary>
    private readonly record struct Sizes(float UpperArm, float LowerArm, float UpperLeg, float LowerLeg)
    {
        /// <summary>
        /// RunnerBuilder makes the upper leg 0.30 * LegLength * Scale, so a LegLength of 1.2 at
        /// Scale 1 gives 1.2 here.
        /// </summary>
        private float Scale => UpperLeg / 0.30f;

        public Shape For(HumanBone bone)
        {
            // Lower limbs reach past their end to cover the hand or foot, which has no body. With
            // s = 1 and a lower arm of 0.22, the height is 0.42 and the centre -0.16, which is
            // 0.05 below the bone's middle.
            float s = Scale;
            return bone switch
            {
                HumanBone.Hips => new Shape(0.2f * s, 0.5f * s, 0, new Vector3(0, 0.02f, 0) * s, false),
                HumanBone.Chest => new Shape(0.25f * s, 0.62f * s, 0, new Vector3(0, 0.02f, 0) * s, false),
                HumanBone.Head => new Shape(0.3f * s, 0f, 0, new Vector3(0, 0.26f, 0) * s, true),
                HumanBone.LeftUpperArm or HumanBone.RightUpperArm => new Shape(0.085f * s, UpperArm + (0.1f * s), 1, new Vector3(0, -UpperArm * 0.5f, 0), false),
                HumanBone.LeftLowerArm or HumanBone.RightLowerArm => new Shape(0.09f * s, LowerArm + (0.2f * s), 1, new Vector3(0, -(LowerArm + (0.1f * s)) * 0.5f, 0), false),
                HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => new Shape(0.1f * s, UpperLeg + (0.1f * s), 1, new Vector3(0, -UpperLeg * 0.5f, 0), false),
                _ => new Shape(0.095f * s, LowerLeg + (0.16f * s), 1, new Vector3(0, -(LowerLeg + (0.06f * s)) * 0.5f, 0), false),
            };
        }
    }
}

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
        float upperArm = BoneLength(skeleton, HumanBone.LeftLowerArm);
        float lowerArm = BoneLength(skeleton, HumanBone.LeftHand);
        float upperLeg = BoneLength(skeleton, HumanBone.LeftLowerLeg);
        float lowerLeg = BoneLength(skeleton, HumanBone.LeftFoot);
        float scale = upperLeg / 0.30f;
        float m = totalMass / 20f;

        RagdollPart hips = Part(ragdoll, skeleton, HumanBone.Hips, null, 3f * m, Capsule(0.2f * scale, 0.5f * scale, 0, new Vector3(0, 0.02f, 0) * scale), RagdollJointKind.None, 0, 0, 0, 0, MathX.Up);
        RagdollPart chest = Part(ragdoll, skeleton, HumanBone.Chest, hips, 4f * m, Capsule(0.25f * scale, 0.62f * scale, 0, new Vector3(0, 0.02f, 0) * scale), RagdollJointKind.Socket, 30f, 25f, 0, 0, MathX.Up);
        Part(ragdoll, skeleton, HumanBone.Head, chest, 2f * m, Sphere(0.3f * scale, new Vector3(0, 0.26f, 0) * scale), RagdollJointKind.Socket, 40f, 35f, 0, 0, MathX.Up);
        foreach (var side in new[] { (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm), (HumanBone.RightUpperArm, HumanBone.RightLowerArm) })
        {
            RagdollPart upper = Part(ragdoll, skeleton, side.Item1, chest, 1f * m, Capsule(0.085f * scale, upperArm + (0.1f * scale), 1, new Vector3(0, -upperArm * 0.5f, 0)), RagdollJointKind.Socket, 100f, 45f, 0, 0, MathX.Down);
            Part(ragdoll, skeleton, side.Item2, upper, 0.9f * m, Capsule(0.09f * scale, lowerArm + (0.2f * scale), 1, new Vector3(0, -(lowerArm + (0.1f * scale)) * 0.5f, 0)), RagdollJointKind.Hinge, 0, 0, -140f, 5f, MathX.Down);
        }

        foreach (var side in new[] { (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg), (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg) })
        {
            RagdollPart upper = Part(ragdoll, skeleton, side.Item1, hips, 1.6f * m, Capsule(0.1f * scale, upperLeg + (0.1f * scale), 1, new Vector3(0, -upperLeg * 0.5f, 0)), RagdollJointKind.Socket, 75f, 20f, 0, 0, MathX.Down);
            Part(ragdoll, skeleton, side.Item2, upper, 1.2f * m, Capsule(0.095f * scale, lowerLeg + (0.16f * scale), 1, new Vector3(0, -(lowerLeg + (0.06f * scale)) * 0.5f, 0)), RagdollJointKind.Hinge, 0, 0, -5f, 140f, MathX.Down);
        }

        ragdoll.SetActive(false, layer);
        return ragdoll;
    }

    /// <summary>Length of the bone that ends where <paramref name="child"/> starts.</summary>
    private static float BoneLength(Skeleton skeleton, HumanBone child) =>
        (skeleton.GetBone(child) ?? throw new ArgumentException($"The model '{skeleton.SceneObject.Name}' has no {child} bone for a ragdoll.", nameof(skeleton))).LocalPosition.Length();

    private static (float Radius, float Height, int Direction, Vector3 Centre, bool Sphere) Capsule(float radius, float height, int direction, Vector3 centre) => (radius, height, direction, centre, false);

    private static (float Radius, float Height, int Direction, Vector3 Centre, bool Sphere) Sphere(float radius, Vector3 centre) => (radius, 0f, 0, centre, true);

    private static RagdollPart Part(Ragdoll ragdoll, Skeleton skeleton, HumanBone boneId, RagdollPart? parent, float mass, (float Radius, float Height, int Direction, Vector3 Centre, bool Sphere) shape, RagdollJointKind joint, float swing, float twist, float hingeMin, float hingeMax, Vector3 direction)
    {
        Transform bone = skeleton.GetBone(boneId) ?? throw new ArgumentException($"The model '{skeleton.SceneObject.Name}' has no {boneId} bone for a ragdoll.", nameof(skeleton));
        Collider collider;
        if (shape.Sphere)
        {
            var sphere = bone.SceneObject.AddComponent<SphereCollider>();
            sphere.Radius = shape.Radius;
            sphere.Center = shape.Centre;
            collider = sphere;
        }
        else
        {
            var capsule = bone.SceneObject.AddComponent<CapsuleCollider>();
            capsule.Radius = shape.Radius;
            capsule.Height = shape.Height;
            capsule.Direction = shape.Direction;
            capsule.Center = shape.Centre;
            collider = capsule;
        }

        var body = bone.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.DetectCollisions = false;
        body.Mass = mass;
        body.AngularDrag = 0.3f;
        var part = new RagdollPart(bone, body, collider, parent, joint, swing, twist, hingeMin, hingeMax, direction);
        ragdoll.AddPart(part);
        return part;
    }
}

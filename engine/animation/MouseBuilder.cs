/*
 * Assembles the mouse in three steps: a root object with a Skeleton, a tree of bones under it,
 * then coloured shapes hung in a holder below each bone. ModelParts creates the bones and shapes,
 * and the bone list it fills is handed to the skeleton before the shapes are added. The rest pose
 * is captured last, when the bones have their places, and the skeleton is returned for the caller
 * to animate.
 */
using System.Numerics;

namespace Hearth;

/// <summary>
/// Builds the giant mouse that eats at the finish: a round body, big ears, a snout with a jaw that opens, paws and
/// a curled tail. Bones: Body, Head, Jaw, LeftEar, RightEar, LeftArm, RightArm, Tail1 to Tail4. Faces +z, about
/// five units tall at scale 1.
/// </summary>
public static class MouseBuilder
{
    public static readonly Color Fur = Color.FromHex("#9C939E");
    public static readonly Color Belly = Color.FromHex("#EDE2DA");
    public static readonly Color Pink = Color.FromHex("#F2A7B8");

    public static Skeleton Build(string name, float scale = 1f, Transform? parent = null)
    {
        // Scale is multiplied into each offset and size, so no transform here gets a scale of its
        // own.
        float s = scale;
        var root = new SceneObject(name);
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }

        var skeleton = root.AddComponent<Skeleton>();
        var bones = new List<Transform>();
        Transform body = ModelParts.Bone("Body", root.Transform, new Vector3(0, 1.75f, 0) * s, bones);
        Transform head = ModelParts.Bone("Head", body, new Vector3(0, 1.25f, 0.35f) * s, bones);
        Transform jaw = ModelParts.Bone("Jaw", head, new Vector3(0, -0.42f, 0.55f) * s, bones);
        Transform leftEar = ModelParts.Bone("LeftEar", head, new Vector3(-0.82f, 0.78f, -0.15f) * s, bones);
        Transform rightEar = ModelParts.Bone("RightEar", head, new Vector3(0.82f, 0.78f, -0.15f) * s, bones);
        Transform leftArm = ModelParts.Bone("LeftArm", body, new Vector3(-0.95f, 0.35f, 0.7f) * s, bones);
        Transform rightArm = ModelParts.Bone("RightArm", body, new Vector3(0.95f, 0.35f, 0.7f) * s, bones);
        // Each pass hangs the new bone on the previous one, starting from the body, so turning one
        // tail bone carries those after it. The first sits low at the back; the others follow 0.62
        // further behind.
        Transform tail = body;
        var tails = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            Vector3 at = i == 0 ? new Vector3(0, -1.1f, -1.2f) * s : new Vector3(0, 0, -0.62f) * s;
            tail = ModelParts.Bone("Tail" + (i + 1), tail, at, bones);
            tails[i] = tail;
        }

        skeleton.SetBones(bones);

        Transform b = ModelParts.FreshHolder(body);
        ModelParts.Add(b, "Body", ShapeKind.Sphere, Vector3.Zero, new Vector3(2.9f, 3.0f, 2.7f) * s, Fur);
        ModelParts.Add(b, "Belly", ShapeKind.Sphere, new Vector3(0, -0.2f, 0.78f) * s, new Vector3(2.1f, 2.3f, 1.3f) * s, Belly);
        // Side is -1 for left and 1 for right, and mirrors the x offsets. Feet and haunches have
        // no bones of their own and move with the body.
        for (int side = -1; side <= 1; side += 2)
        {
            string tag = side < 0 ? " L" : " R";
            ModelParts.Add(b, "Foot" + tag, ShapeKind.Sphere, new Vector3(side * 0.8f, -1.5f, 0.75f) * s, new Vector3(0.85f, 0.42f, 1.3f) * s, Pink);
            ModelParts.Add(b, "Haunch" + tag, ShapeKind.Sphere, new Vector3(side * 1.05f, -0.95f, 0.1f) * s, new Vector3(1.1f, 1.2f, 1.4f) * s, Fur);
        }

        Transform h = ModelParts.FreshHolder(head);
        ModelParts.Add(h, "Head", ShapeKind.Sphere, new Vector3(0, 0.25f, 0) * s, new Vector3(2.3f, 2.0f, 2.05f) * s, Fur);
        ModelParts.Add(h, "Snout", ShapeKind.Sphere, new Vector3(0, -0.12f, 0.9f) * s, new Vector3(1.35f, 0.95f, 1.35f) * s, Belly);
        ModelParts.Add(h, "Nose", ShapeKind.Sphere, new Vector3(0, 0.08f, 1.58f) * s, new Vector3(0.42f, 0.34f, 0.32f) * s, Color.FromHex("#E06A86"));
        // Mouth and teeth hang on the head, not the jaw, so they stay put when the jaw bone turns.
        ModelParts.Add(h, "Mouth", ShapeKind.Sphere, new Vector3(0, -0.5f, 0.95f) * s, new Vector3(1.05f, 0.5f, 1.0f) * s, Color.FromHex("#5E1F2B"));
        for (int side = -1; side <= 1; side += 2)
        {
            string tag = side < 0 ? " L" : " R";
            ModelParts.Add(h, "Eye" + tag, ShapeKind.Sphere, new Vector3(side * 0.45f, 0.55f, 0.83f) * s, new Vector3(0.36f, 0.48f, 0.24f) * s, Color.FromHex("#1E1B22"));
            // The 0.06 is not multiplied by side, so both highlights shift towards +x (x = -0.39
            // and 0.51) instead of mirroring.
            ModelParts.Add(h, "Eye shine" + tag, ShapeKind.Sphere, new Vector3((side * 0.45f) + 0.06f, 0.66f, 0.93f) * s, new Vector3(0.13f, 0.13f, 0.08f) * s, Color.White);
            ModelParts.Add(h, "Cheek" + tag, ShapeKind.Sphere, new Vector3(side * 0.7f, -0.05f, 0.72f) * s, new Vector3(0.4f, 0.24f, 0.2f) * s, Pink);
            ModelParts.Add(h, "Tooth" + tag, ShapeKind.Box, new Vector3(side * 0.1f, -0.58f, 1.42f) * s, new Vector3(0.18f, 0.24f, 0.08f) * s, Color.White, MathX.Euler(-15, 0, 0));
            for (int w = 0; w < 3; w++)
            {
                // Tilts are -12, 0 and 12 degrees for the three whiskers, mirrored by side in the
                // rotation below so that both cheeks match.
                float tilt = (w - 1) * 12f;
                ModelParts.Add(h, "Whisker" + tag + w, ShapeKind.Box, new Vector3(side * 1.05f, -0.02f - (w * 0.1f), 1.15f) * s, new Vector3(0.95f, 0.035f, 0.035f) * s, Color.FromHex("#4A4450"), MathX.Euler(0, side * 18f, side * tilt));
            }
        }

        Transform j = ModelParts.FreshHolder(jaw);
        // Centred 0.42 in front of the bone, so the jaw swings from its back end instead of
        // spinning about its middle.
        ModelParts.Add(j, "Jaw", ShapeKind.Sphere, new Vector3(0, -0.12f, 0.42f) * s, new Vector3(1.05f, 0.42f, 1.05f) * s, Belly);
        ModelParts.Add(j, "Tongue", ShapeKind.Sphere, new Vector3(0, 0.06f, 0.42f) * s, new Vector3(0.7f, 0.18f, 0.75f) * s, Color.FromHex("#E0607A"));

        foreach (var (ear, side) in new[] { (leftEar, -1), (rightEar, 1) })
        {
            Transform e = ModelParts.FreshHolder(ear);
            // The ear is a cylinder thin along y; a quarter turn about x makes the flat disc face
            // front, and the z angle leans each ear its own way.
            Quaternion facing = MathX.Euler(90, 0, side * -18f);
            ModelParts.Add(e, "Ear", ShapeKind.Cylinder, Vector3.Zero, new Vector3(1.5f, 0.14f, 1.5f) * s, Fur, facing);
            // Moved 0.06 forward so the smaller pink disc shows in front of the fur one.
            ModelParts.Add(e, "Ear inside", ShapeKind.Cylinder, new Vector3(0, 0, 0.06f) * s, new Vector3(1.1f, 0.12f, 1.1f) * s, Pink, facing);
        }

        foreach (var (arm, side) in new[] { (leftArm, -1), (rightArm, 1) })
        {
            Transform a = ModelParts.FreshHolder(arm);
            ModelParts.Add(a, "Arm", ShapeKind.Capsule, new Vector3(side * 0.05f, -0.35f, 0.1f) * s, new Vector3(0.42f, 0.95f, 0.42f) * s, Fur, MathX.Euler(-25, 0, side * -15f));
            ModelParts.Add(a, "Paw", ShapeKind.Sphere, new Vector3(side * 0.12f, -0.78f, 0.32f) * s, new Vector3(0.42f, 0.34f, 0.42f) * s, Pink);
        }

        for (int i = 0; i < tails.Length; i++)
        {
            Transform t = ModelParts.FreshHolder(tails[i]);
            // Tapers from 0.28 to 0.16 over the four pieces. Scale is already included, so the
            // size vector below must not be multiplied by it again.
            float thickness = (0.28f - (i * 0.04f)) * s;
            // Centred halfway to the next joint (0.31 of 0.62), and at 0.7 a little longer than
            // the gap, so neighbouring pieces overlap.
            ModelParts.Add(t, "Tail", ShapeKind.Capsule, new Vector3(0, 0, -0.31f) * s, new Vector3(thickness, 0.7f * s, thickness), Pink, MathX.Euler(90, 0, 0));
        }

        // Must stay after the bones are placed, since their current offsets become the rest pose.
        skeleton.CaptureRestPose();
        return skeleton;
    }
}

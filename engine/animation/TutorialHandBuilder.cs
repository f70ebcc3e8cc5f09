/*
 * Builds a two-bone glove under a new scene object and returns its skeleton. Index is a child of
 * Hand, so moving the hand carries the pointing finger along, while turning Index moves the finger
 * alone. Scale is multiplied into the offsets and sizes rather than set on the root.
 */
using System.Numerics;

namespace Hearth;

/// <summary>
/// Builds the tutorial's pointing glove: bones Hand (the wrist, moved by the swipe) and Index (the pointing finger).
/// The palm faces -z (toward a camera behind it); about one unit tall at scale 1.
/// </summary>
public static class TutorialHandBuilder
{
    public static Skeleton Build(string name, float scale = 1f, Transform? parent = null)
    {
        float s = scale;
        var root = new SceneObject(name);
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }

        var skeleton = root.AddComponent<Skeleton>();
        var bones = new List<Transform>();
        Transform hand = ModelParts.Bone("Hand", root.Transform, Vector3.Zero, bones);
        Transform index = ModelParts.Bone("Index", hand, new Vector3(-0.1f, 0.28f, 0) * s, bones);
        // SetBones needs parents before children, so Hand has to be created before Index.
        skeleton.SetBones(bones);

        Color glove = Color.White;
        Color line = Color.FromHex("#D9D4E6");
        Transform h = ModelParts.FreshHolder(hand);
        ModelParts.Add(h, "Cuff", ShapeKind.Cylinder, new Vector3(0, -0.42f, 0) * s, new Vector3(0.42f, 0.16f, 0.3f) * s, line);
        ModelParts.Add(h, "Palm", ShapeKind.Sphere, new Vector3(0, 0, 0) * s, new Vector3(0.5f, 0.62f, 0.3f) * s, glove);
        // Centres sit at x 0.02, 0.13 and 0.24 at scale 1; each is 0.13 wide, so neighbours
        // overlap by 0.02 and leave no gap.
        for (int f = 0; f < 3; f++)
        {
            ModelParts.Add(h, "Curled finger " + f, ShapeKind.Sphere, new Vector3((0.02f + (f * 0.11f)) * s, 0.22f * s, -0.1f * s), new Vector3(0.13f, 0.2f, 0.16f) * s, glove);
        }

        ModelParts.Add(h, "Thumb", ShapeKind.Capsule, new Vector3(-0.26f, -0.02f, -0.06f) * s, new Vector3(0.14f, 0.3f, 0.14f) * s, glove, MathX.Euler(0, 0, 35));
        Transform i = ModelParts.FreshHolder(index);
        ModelParts.Add(i, "Finger", ShapeKind.Capsule, new Vector3(0, 0.2f, 0) * s, new Vector3(0.14f, 0.46f, 0.14f) * s, glove);
        // The finger's front surface is at z -0.07, so this box, reaching -0.073, stands out just
        // enough to show.
        ModelParts.Add(i, "Knuckle line", ShapeKind.Box, new Vector3(0, 0.1f, -0.068f) * s, new Vector3(0.1f, 0.015f, 0.01f) * s, line);
        skeleton.CaptureRestPose();
        return skeleton;
    }
}

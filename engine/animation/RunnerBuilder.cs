/*
 * Creates the bone hierarchy of a runner and covers it with simple shapes sized and coloured by a
 * look. Build makes the bones at zero offsets, registers them with the skeleton and calls Dress,
 * which does all the placing and shaping and can be called again with another look. Dress first
 * derives a few lengths, places each bone through Place, then fills one holder per bone with
 * shapes. Bone offsets and shape sizes repeat some of the same proportions, so a change to one
 * usually needs a matching change to the other.
 */
using System.Numerics;

namespace Hearth;

/// <summary>
/// Builds a cartoon runner: a humanoid <see cref="Skeleton"/> (bones named after <see cref="HumanBone"/>) on the
/// model's root, dressed in rounded shapes from a <see cref="RunnerLook"/>. The model faces +z with its feet at
/// the root; in the rest pose the arms hang down.
/// </summary>
public static class RunnerBuilder
{
    /// <summary>Makes the model object with its skeleton and look; add an <see cref="Animator"/> to move it.</summary>
    public static Skeleton Build(string name, RunnerLook look, Transform? parent = null)
    {
        var root = new SceneObject(name);
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }

        var skeleton = root.AddComponent<Skeleton>();
        var bones = new List<Transform>();
        Transform r = root.Transform;
        // Bones start at zero offset because Dress sets the real positions. The order matters only
        // in that a parent must exist before its child; the shared list gathers them for SetBones.
        Transform hips = ModelParts.Bone(nameof(HumanBone.Hips), r, default, bones);
        Transform spine = ModelParts.Bone(nameof(HumanBone.Spine), hips, default, bones);
        Transform chest = ModelParts.Bone(nameof(HumanBone.Chest), spine, default, bones);
        Transform neck = ModelParts.Bone(nameof(HumanBone.Neck), chest, default, bones);
        ModelParts.Bone(nameof(HumanBone.Head), neck, default, bones);
        foreach (string side in new[] { "Left", "Right" })
        {
            // The joined names must equal HumanBone members, such as LeftUpperArm, because Place
            // looks a bone up by its enum name and RagdollBuilder parses the name back.
            Transform upperArm = ModelParts.Bone(side + "UpperArm", chest, default, bones);
            Transform lowerArm = ModelParts.Bone(side + "LowerArm", upperArm, default, bones);
            ModelParts.Bone(side + "Hand", lowerArm, default, bones);
        }

        foreach (string side in new[] { "Left", "Right" })
        {
            Transform upperLeg = ModelParts.Bone(side + "UpperLeg", hips, default, bones);
            Transform lowerLeg = ModelParts.Bone(side + "LowerLeg", upperLeg, default, bones);
            ModelParts.Bone(side + "Foot", lowerLeg, default, bones);
        }

        // The skeleton must know its bones before Dress, which finds each one through GetBone or
        // IndexOf.
        skeleton.SetBones(bones);
        Dress(skeleton, look);
        return skeleton;
    }

    /// <summary>
    /// Replaces the look of a runner built here: bone proportions and every shaped part. The old parts go at the
    /// end of the frame; the new rest pose is taken at once. Only the "Look" holders under the bones are replaced:
    /// ragdoll bodies and colliders on the bones stay. While the skeleton's ragdoll is on, physics holds the bones,
    /// so they keep their pose and the new proportions show once it is off.
    /// </summary>
    public static void Dress(Skeleton skeleton, RunnerLook look)
    {
        // False when there is no ragdoll as well as when it is off; in both cases the bones may be
        // moved directly.
        bool held = skeleton.GetComponent<Ragdoll>() is { IsActive: true };
        float s = look.Scale;
        float w = look.BodyWidth;
        float legs = look.LegLength;
        float upperLeg = 0.30f * legs * s, lowerLeg = 0.28f * legs * s, ankle = 0.11f * s;
        // Adds up the leg from the ground so that the feet land at ankle height. With LegLength
        // and Scale 1 it is 0.11 + 0.28 + 0.30 + 0.04 = 0.73; the last 0.04 is the drop from the
        // hips to the upper legs placed below.
        float hipY = ankle + lowerLeg + upperLeg + (0.04f * s);
        float headDiameter = 0.62f * look.HeadSize * s;
        // Keeps the arms just outside the torso as it widens: 0.285 at width and scale 1, a little
        // beyond the shoulder spheres centred at 0.27 in DressBody.
        float shoulderX = ((0.25f * w) + 0.035f) * s;

        // Positions are relative to the parent bone, with left at negative x. LegLength reaches
        // only the hips and leg bones, so arms and torso keep their lengths when the legs grow.
        Place(skeleton, held, HumanBone.Hips, new Vector3(0, hipY, 0));
        Place(skeleton, held, HumanBone.Spine, new Vector3(0, 0.12f * s, 0));
        Place(skeleton, held, HumanBone.Chest, new Vector3(0, 0.22f * s, 0));
        Place(skeleton, held, HumanBone.Neck, new Vector3(0, 0.27f * s, 0));
        Place(skeleton, held, HumanBone.Head, new Vector3(0, 0.05f * s, 0));
        Place(skeleton, held, HumanBone.LeftUpperArm, new Vector3(-shoulderX, 0.19f * s, 0));
        Place(skeleton, held, HumanBone.RightUpperArm, new Vector3(shoulderX, 0.19f * s, 0));
        Place(skeleton, held, HumanBone.LeftLowerArm, new Vector3(0, -0.24f * s, 0));
        Place(skeleton, held, HumanBone.RightLowerArm, new Vector3(0, -0.24f * s, 0));
        Place(skeleton, held, HumanBone.LeftHand, new Vector3(0, -0.22f * s, 0));
        Place(skeleton, held, HumanBone.RightHand, new Vector3(0, -0.22f * s, 0));
        Place(skeleton, held, HumanBone.LeftUpperLeg, new Vector3(-0.12f * w * s, -0.04f * s, 0));
        Place(skeleton, held, HumanBone.RightUpperLeg, new Vector3(0.12f * w * s, -0.04f * s, 0));
        Place(skeleton, held, HumanBone.LeftLowerLeg, new Vector3(0, -upperLeg, 0));
        Place(skeleton, held, HumanBone.RightLowerLeg, new Vector3(0, -upperLeg, 0));
        Place(skeleton, held, HumanBone.LeftFoot, new Vector3(0, -lowerLeg, 0));
        Place(skeleton, held, HumanBone.RightFoot, new Vector3(0, -lowerLeg, 0));

        DressBody(skeleton, look, s, w);
        DressHead(skeleton, look, s, headDiameter);
        for (int side = -1; side <= 1; side += 2)
        {
            DressArm(skeleton, look, s, side);
            DressLeg(skeleton, look, s, side, upperLeg, lowerLeg);
        }

        // A held skeleton already got its rest pose bone by bone in Place, and capturing now would
        // store the fallen pose instead. Otherwise the capture has to wait until the last bone is
        // placed.
        if (!held)
        {
            skeleton.CaptureRestPose();
        }
    }

    /// <summary>
    /// Sets a bone's rest offset with no rotation. While physics holds the bones it writes only the
    /// stored rest pose; otherwise it moves the bone itself and leaves the storing to the capture
    /// at the end of Dress.
    /// </summary>
    private static void Place(Skeleton skeleton, bool held, HumanBone bone, Vector3 localPosition)
    {
        if (held)
        {
            skeleton.SetRestPose(skeleton.IndexOf(bone.ToString()), localPosition, Quaternion.Identity);
        }
        else
        {
            skeleton.GetBone(bone)!.SetLocalPositionAndRotation(localPosition, Quaternion.Identity);
        }
    }

    /// <summary>
    /// Each bone's holder is taken once per Dress and then passed on, as the head's is to the hat
    /// methods, so that shapes from one pass end up together.
    /// </summary>
    private static Transform Holder(Skeleton skeleton, HumanBone bone) => ModelParts.FreshHolder(skeleton.GetBone(bone)!);

    /// <summary>
    /// Body width stretches the torso shapes in x and z but not in height, so a wide runner is no
    /// taller. The collar and neck ignore width altogether.
    /// </summary>
    private static void DressBody(Skeleton skeleton, RunnerLook look, float s, float w)
    {
        Transform hips = Holder(skeleton, HumanBone.Hips);
        ModelParts.Add(hips, "Pants", ShapeKind.Sphere, new Vector3(0, 0.01f, 0) * s, new Vector3(0.46f * w, 0.34f, 0.38f * w) * s, look.Pants);
        ModelParts.Add(hips, "Belt", ShapeKind.Cylinder, new Vector3(0, 0.1f, 0) * s, new Vector3(0.47f * w, 0.05f, 0.39f * w) * s, ModelParts.Shade(look.Pants, 0.7f));

        Transform spine = Holder(skeleton, HumanBone.Spine);
        ModelParts.Add(spine, "Belly", ShapeKind.Sphere, new Vector3(0, 0.1f, 0.01f) * s, new Vector3(0.54f * w, 0.46f, 0.45f * w) * s, look.Shirt);
        // A fully transparent apron colour means no apron.
        if (look.Apron.A > 0f)
        {
            // A shell just in front of the belly, so the apron covers the front and hugs the sides.
            ModelParts.Add(spine, "Apron", ShapeKind.Sphere, new Vector3(0, 0.05f, 0.06f * w) * s, new Vector3(0.5f * w, 0.5f, 0.4f * w) * s, look.Apron);
            // Set into the apron's surface: at this height the apron's front lies at about 0.252 *
            // w, and the pocket is centred at 0.255 * w, so about half of its thickness shows.
            ModelParts.Add(spine, "Apron pocket", ShapeKind.Box, new Vector3(0, -0.02f, 0.255f * w) * s, new Vector3(0.18f * w, 0.09f, 0.02f) * s, ModelParts.Shade(look.Apron, 0.85f));
        }

        Transform chest = Holder(skeleton, HumanBone.Chest);
        ModelParts.Add(chest, "Chest", ShapeKind.Sphere, new Vector3(0, 0.11f, 0) * s, new Vector3(0.58f * w, 0.42f, 0.44f * w) * s, look.Shirt);
        ModelParts.Add(chest, "Collar", ShapeKind.Cylinder, new Vector3(0, 0.27f, 0) * s, new Vector3(0.26f, 0.06f, 0.24f) * s, ModelParts.Shade(look.Shirt, 0.8f));
        for (int side = -1; side <= 1; side += 2)
        {
            ModelParts.Add(chest, side < 0 ? "Shoulder L" : "Shoulder R", ShapeKind.Sphere, new Vector3(side * ((0.25f * w) + 0.02f), 0.18f, 0) * s, new Vector3(0.2f, 0.2f, 0.2f) * s, look.Shirt);
        }

        Transform neck = Holder(skeleton, HumanBone.Neck);
        ModelParts.Add(neck, "Neck", ShapeKind.Cylinder, new Vector3(0, 0.03f, 0) * s, new Vector3(0.15f, 0.12f, 0.15f) * s, look.Skin);
        if (look.Pattern != ShirtPattern.None)
        {
            // The print gets the spine and chest holders because the shirt is made of two shapes,
            // the belly and the chest.
            RunnerShirtPrint.Dress(spine, chest, look, s, w);
        }
    }

    /// <summary>
    /// The diameter d already includes the scale, so features are given as multiples of the radius
    /// r and must not be multiplied by s again. The face reaches 0.96r below a centre at 0.82r, so
    /// it dips 0.14r under the head bone and overlaps the neck.
    /// </summary>
    private static void DressHead(Skeleton skeleton, RunnerLook look, float s, float d)
    {
        Transform head = Holder(skeleton, HumanBone.Head);
        float r = d * 0.5f;
        var centre = new Vector3(0, r * 0.82f, 0.01f * s);
        ModelParts.Add(head, "Face", ShapeKind.Sphere, centre, new Vector3(d, d * 0.96f, d * 0.94f), look.Skin);
        // Slightly larger than the face but shifted back: its front ends at 0.7r against the
        // face's 0.94r, so it covers the top and back and leaves the features free.
        ModelParts.Add(head, "Hair", ShapeKind.Sphere, centre + new Vector3(0, 0.05f * r, -0.2f * r), new Vector3(d * 1.04f, d * 0.98f, d * 0.9f), look.Hair);

        // Features sit on the face sphere: depth from the sphere equation, so any head size keeps them on the skin.
        Vector3 OnFace(float x, float y, float inset)
        {
            // Half the face's depth. For an eye at x = 0.33r and y = 0.12r the root is about
            // 0.936, giving z of 0.88r, less the inset of 0.03r. A positive inset sinks a feature
            // into the skin; a negative one, as for the nose, lifts it out.
            float zr = r * 0.94f;
            // The clamp keeps a point outside the face's outline from giving the square root of a
            // negative number; its depth is then 0.
            float z = zr * MathF.Sqrt(MathF.Max(0f, 1f - ((x * x) + (y * y)) / (r * r)));
            return centre + new Vector3(x, y, z - inset);
        }

        for (int side = -1; side <= 1; side += 2)
        {
            string tag = side < 0 ? " L" : " R";
            Vector3 eye = OnFace(side * 0.33f * r, 0.12f * r, 0.03f * r);
            ModelParts.Add(head, "Eye" + tag, ShapeKind.Sphere, eye, new Vector3(0.26f, 0.38f, 0.2f) * r, look.Eyes);
            // The offset is the same for both eyes, not mirrored, so the light seems to come from
            // one side. The shine reaches 0.1r forward, just past the eye's surface at that spot.
            ModelParts.Add(head, "Eye shine" + tag, ShapeKind.Sphere, eye + new Vector3(0.04f * r, 0.08f * r, 0.07f * r), new Vector3(0.1f, 0.1f, 0.06f) * r, Color.White);
            ModelParts.Add(head, "Brow" + tag, ShapeKind.Box, OnFace(side * 0.33f * r, 0.42f * r, 0.0f), new Vector3(0.3f, 0.06f, 0.06f) * r, look.Hair, MathX.Euler(0, 0, side * -4f));
            ModelParts.Add(head, "Cheek" + tag, ShapeKind.Sphere, OnFace(side * 0.55f * r, -0.18f * r, 0.06f * r), new Vector3(0.26f, 0.15f, 0.1f) * r, look.Cheeks);
            ModelParts.Add(head, "Ear" + tag, ShapeKind.Sphere, centre + new Vector3(side * 0.97f * r, -0.05f * r, 0), new Vector3(0.2f, 0.32f, 0.22f) * r, look.Skin);
        }

        ModelParts.Add(head, "Nose", ShapeKind.Sphere, OnFace(0, -0.08f * r, -0.02f * r), new Vector3(0.2f, 0.17f, 0.17f) * r, ModelParts.Shade(look.Skin, 0.93f));
        // A dark ellipse with its upper half hidden behind a skin-coloured lip reads as a smile.
        ModelParts.Add(head, "Mouth", ShapeKind.Sphere, OnFace(0, -0.36f * r, 0.05f * r), new Vector3(0.4f, 0.2f, 0.12f) * r, Color.FromHex("#7A2E2E"));
        // Spans -0.36r to -0.22r in height while the mouth spans -0.46r to -0.26r, so only the
        // mouth's lower half shows. The smaller inset puts it in front.
        ModelParts.Add(head, "Lip", ShapeKind.Sphere, OnFace(0, -0.29f * r, 0.02f * r), new Vector3(0.48f, 0.14f, 0.12f) * r, look.Skin);

        // Lies below the top of the hair, so hats measured from it sink in rather than float. Cap,
        // beanie and bandana are measured from the centre instead. A style without a case below
        // gets no hat.
        Vector3 top = centre + new Vector3(0, r * 0.78f, 0);
        switch (look.Hat)
        {
            case HatStyle.Chef:
                ModelParts.Add(head, "Hat band", ShapeKind.Cylinder, top + new Vector3(0, 0.06f * r, 0), new Vector3(1.46f, 0.42f, 1.46f) * r, look.HatColor);
                // Starts at 0.805r above the face centre, inside the band, and ends at 1.755r,
                // above the start of the upper puff at 1.21r, so no gap shows.
                ModelParts.Add(head, "Hat puff", ShapeKind.Sphere, top + new Vector3(0, 0.5f * r, 0), new Vector3(1.7f, 0.95f, 1.7f) * r, look.HatColor);
                ModelParts.Add(head, "Hat puff top", ShapeKind.Sphere, top + new Vector3(0, 0.78f * r, 0), new Vector3(1.2f, 0.7f, 1.2f) * r, ModelParts.Shade(look.HatColor, 0.97f));
                break;
            case HatStyle.Cap:
                ModelParts.Add(head, "Cap", ShapeKind.Sphere, centre + new Vector3(0, 0.18f * r, -0.02f * r), new Vector3(2.08f, 1.72f, 2.02f) * r, look.HatColor);
                ModelParts.Add(head, "Visor", ShapeKind.Box, centre + new Vector3(0, 0.52f * r, 0.95f * r), new Vector3(1.3f, 0.08f, 0.7f) * r, ModelParts.Shade(look.HatColor, 0.8f), MathX.Euler(-12, 0, 0));
                ModelParts.Add(head, "Cap button", ShapeKind.Sphere, centre + new Vector3(0, 1.02f * r, 0), new Vector3(0.2f, 0.14f, 0.2f) * r, ModelParts.Shade(look.HatColor, 0.8f));
                break;
            case HatStyle.Beanie:
                ModelParts.Add(head, "Beanie", ShapeKind.Sphere, centre + new Vector3(0, 0.26f * r, -0.03f * r), new Vector3(2.08f, 1.6f, 2.0f) * r, look.HatColor);
                ModelParts.Add(head, "Beanie rim", ShapeKind.Cylinder, centre + new Vector3(0, 0.3f * r, 0), new Vector3(2.1f, 0.3f, 2.02f) * r, ModelParts.Shade(look.HatColor, 0.8f));
                // The beanie's top is at 1.06r, so a pompom centred at 1.1r is partly sunk into
                // it.
                ModelParts.Add(head, "Pompom", ShapeKind.Sphere, centre + new Vector3(0, 1.1f * r, -0.05f * r), new Vector3(0.5f, 0.5f, 0.5f) * r, Color.White);
                break;
            case HatStyle.Bandana:
                DressBandana(head, look, centre, r);
                break;
            case HatStyle.Crown:
                DressCrown(head, look, top, r);
                break;
            case HatStyle.Beret:
                ModelParts.Add(head, "Beret", ShapeKind.Sphere, top + new Vector3(0.12f * r, 0.02f * r, -0.06f * r), new Vector3(2.2f, 0.55f, 2.1f) * r, look.HatColor, MathX.Euler(-6, 0, -14));
                // Shares the beret's tilt so that the band stays parallel to it; change both
                // together.
                ModelParts.Add(head, "Beret band", ShapeKind.Torus, top + new Vector3(0.04f * r, -0.12f * r, -0.05f * r), new Vector3(1.72f, 0.16f, 1.68f) * r, ModelParts.Shade(look.HatColor, 0.8f), MathX.Euler(-6, 0, -14));
                ModelParts.Add(head, "Beret stalk", ShapeKind.Cylinder, top + new Vector3(0.06f * r, 0.32f * r, -0.06f * r), new Vector3(0.1f, 0.22f, 0.1f) * r, ModelParts.Shade(look.HatColor, 0.8f), MathX.Euler(0, 0, -14));
                break;
        }
    }

    private static void DressBandana(Transform head, RunnerLook look, Vector3 centre, float r)
    {
        // A cap over the crown of the head from just above the brows, knotted at the back with two loose ends.
        ModelParts.Add(head, "Bandana", ShapeKind.Dome, centre + new Vector3(0, 0.72f * r, -0.08f * r), new Vector3(2.1f, 0.86f, 2.14f) * r, look.HatColor, MathX.Euler(-8, 0, 0));
        Color knot = ModelParts.Shade(look.HatColor, 0.85f);
        // At this height the back of the hair is about 1.03r behind the centre, so the knot sits
        // half out of it.
        ModelParts.Add(head, "Bandana knot", ShapeKind.Sphere, centre + new Vector3(0, 0.42f * r, -1.02f * r), new Vector3(0.34f, 0.3f, 0.3f) * r, knot);
        for (int side = -1; side <= 1; side += 2)
        {
            ModelParts.Add(head, side < 0 ? "Bandana end L" : "Bandana end R", ShapeKind.Box, centre + new Vector3(side * 0.14f * r, 0.12f * r, -1.06f * r), new Vector3(0.22f, 0.56f, 0.05f) * r, knot, MathX.Euler(22, 0, side * 16f));
        }
    }

    private static void DressCrown(Transform head, RunnerLook look, Vector3 top, float r)
    {
        Color gem = Color.FromHex("#D7263D");
        // Ring thickness is not part of the size vector, so it is set on the part that Add
        // returns.
        ModelParts.Add(head, "Crown band", ShapeKind.Torus, top + new Vector3(0, 0.08f * r, 0), new Vector3(1.5f, 0.36f, 1.5f) * r, look.HatColor).RingThickness = 0.3f;
        for (int k = 0; k < 5; k++)
        {
            // Five points 72 degrees apart. The first, at angle 0, faces +z, so one point and its
            // gem are centred over the face.
            float angle = k * MathF.PI * 2f / 5f;
            var around = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            ModelParts.Add(head, "Crown point", ShapeKind.Cone, top + (around * 0.66f * r) + new Vector3(0, 0.44f * r, 0), new Vector3(0.3f, 0.46f, 0.3f) * r, look.HatColor);
            // Turned so that its thin z axis points outward, which lays each gem flat against the
            // band.
            ModelParts.Add(head, "Crown gem", ShapeKind.Sphere, top + (around * 0.76f * r) + new Vector3(0, 0.08f * r, 0), new Vector3(0.16f, 0.16f, 0.1f) * r, gem, MathX.LookRotation(around));
        }
    }

    /// <summary>
    /// The fixed lengths match the arm offsets in Dress, 0.24 and 0.22, and must change with them.
    /// The sleeve runs from 0.05 above the shoulder joint to 0.27 below it, past the elbow at 0.24,
    /// so the joint stays covered when it bends.
    /// </summary>
    private static void DressArm(Skeleton skeleton, RunnerLook look, float s, int side)
    {
        bool left = side < 0;
        Transform upper = Holder(skeleton, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm);
        ModelParts.Add(upper, "Sleeve", ShapeKind.Capsule, new Vector3(0, -0.11f, 0) * s, new Vector3(0.17f, 0.32f, 0.17f) * s, look.Shirt);
        Transform lower = Holder(skeleton, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm);
        ModelParts.Add(lower, "Forearm", ShapeKind.Capsule, new Vector3(0, -0.1f, 0) * s, new Vector3(0.13f, 0.27f, 0.13f) * s, look.Skin);
        Transform hand = Holder(skeleton, left ? HumanBone.LeftHand : HumanBone.RightHand);
        ModelParts.Add(hand, "Cuff", ShapeKind.Cylinder, new Vector3(0, 0.0f, 0) * s, new Vector3(0.17f, 0.06f, 0.17f) * s, look.Gloves);
        ModelParts.Add(hand, "Glove", ShapeKind.Sphere, new Vector3(0, -0.08f, 0.0f) * s, new Vector3(0.19f, 0.2f, 0.17f) * s, look.Gloves);
        // The minus sign puts the thumb on the inner side: the left hand, at negative x, gets a
        // positive offset toward the body.
        ModelParts.Add(hand, "Thumb", ShapeKind.Sphere, new Vector3(-side * 0.05f, -0.05f, 0.06f) * s, new Vector3(0.08f, 0.1f, 0.08f) * s, look.Gloves);
    }

    /// <summary>
    /// Takes the leg lengths from Dress because they vary with the look. The thigh is 0.12 * s
    /// longer than its bone, so it passes each joint by 0.06 * s; the shin passes each by 0.04 * s.
    /// </summary>
    private static void DressLeg(Skeleton skeleton, RunnerLook look, float s, int side, float upperLength, float lowerLength)
    {
        bool left = side < 0;
        Transform upper = Holder(skeleton, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg);
        ModelParts.Add(upper, "Thigh", ShapeKind.Capsule, new Vector3(0, -upperLength * 0.5f, 0), new Vector3(0.2f * s, upperLength + (0.12f * s), 0.2f * s), look.Pants);
        Transform lower = Holder(skeleton, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg);
        ModelParts.Add(lower, "Shin", ShapeKind.Capsule, new Vector3(0, -lowerLength * 0.5f, 0), new Vector3(0.17f * s, lowerLength + (0.08f * s), 0.17f * s), look.Pants);
        Transform foot = Holder(skeleton, left ? HumanBone.LeftFoot : HumanBone.RightFoot);
        // Offsets count from the ankle, 0.11 * s above the root, so the sole's centre is 0.015 * s
        // above the ground. The forward shift makes the toes point to +z.
        ModelParts.Add(foot, "Shoe", ShapeKind.Sphere, new Vector3(0, -0.035f, 0.06f) * s, new Vector3(0.22f, 0.17f, 0.36f) * s, look.Shoes);
        ModelParts.Add(foot, "Sole", ShapeKind.Box, new Vector3(0, -0.095f, 0.06f) * s, new Vector3(0.2f, 0.04f, 0.32f) * s, look.Soles);
        ModelParts.Add(foot, "Lace", ShapeKind.Sphere, new Vector3(0, 0.03f, 0.1f) * s, new Vector3(0.1f, 0.05f, 0.1f) * s, look.Soles);
    }
}

/*
 * Checks how a RunnerLook becomes coloured shapes on a runner's bones, and what dressing does to a
 * ragdoll on the same rig. A look arrives either through a SkinnedMeshRenderer that has both a
 * skeleton and a shared look, or directly through RunnerBuilder.Dress. The tests then read the
 * shapes back through Parts, ShirtOf and Holders, mostly after a frame so that replaced shapes are
 * gone. The ragdoll tests need the scene from PhysicsScene, and the later theories go through
 * patterns, the apron and hats.
 */
using System.Numerics;
using Hearth;
using Tests.Engine.Rendering;

namespace Tests.Engine.Animation;

public sealed class SkinTests
{
    /// <summary>
    /// The two looks differ in shirt, hat and pattern, so a leftover from one is visible under the
    /// other.
    /// </summary>
    private static readonly RunnerLook Blue = new() { Shirt = Color.Blue, Hat = HatStyle.Cap };
    private static readonly RunnerLook Red = new() { Shirt = Color.Red, Hat = HatStyle.Crown, HatColor = Color.Yellow, Pattern = ShirtPattern.Stripes, PatternColor = Color.White };

    /// <summary>The shaped parts hanging under live look holders of the rig, once the frame's removals are done.</summary>
    private static List<ShapeRenderer> Parts(Skeleton rig)
    {
        var parts = new List<ShapeRenderer>();
        rig.SceneObject.GetComponentsInChildren(parts);
        parts.RemoveAll(p => !p.SceneObject.IsAlive);
        return parts;
    }

    /// <summary>
    /// Single throws when there is no live belly or more than one, so reading the colour also
    /// proves that one torso is present.
    /// </summary>
    private static Color ShirtOf(Skeleton rig) => Parts(rig).Single(p => p.Name == "Belly").Color;

    /// <summary>
    /// Counts the distinct parents of the shapes without filtering out dead ones, so a holder left
    /// behind by an earlier look raises the number.
    /// </summary>
    private static int Holders(Skeleton rig) => rig.SceneObject.GetComponentsInChildren<ShapeRenderer>().Select(p => p.Transform.Parent).Distinct().Count();

    [Fact]
    public void EnabledRendererWithSkeletonAndLookDressesTheRunner()
    {
        using var e = new EngineFixture();
        Skeleton rig = RunnerBuilder.Build("Runner", Blue);
        int parts = Parts(rig).Count;
        int holders = Holders(rig);
        var skin = rig.SceneObject.CreateChild("Skin").AddComponent<SkinnedMeshRenderer>();
        skin.Skeleton = rig;
        // A skeleton without a look must change nothing, so the runner still wears what it was
        // built with.
        Assert.Equal(Color.Blue, ShirtOf(rig));

        skin.SharedLook = Red;
        e.Frames(1);

        Assert.Equal(Color.Red, ShirtOf(rig));
        Assert.Contains(Parts(rig), p => p.Name == "Crown band");
        // The visor belongs to the cap of the first look; its absence shows that the old hat was
        // removed and not just covered.
        Assert.DoesNotContain(Parts(rig), p => p.Name == "Visor");
        Assert.Equal(holders, Holders(rig));
        Assert.True(Parts(rig).Count > parts, "stripes and the crown add parts");
    }

    [Fact]
    public void DisabledRendererWaitsUntilItIsEnabled()
    {
        using var e = new EngineFixture();
        Skeleton rig = RunnerBuilder.Build("Runner", Blue);
        var skin = rig.SceneObject.CreateChild("Skin").AddComponent<SkinnedMeshRenderer>();
        // Disabled before either field is set, so neither assignment can dress the runner.
        // Enabling it later has to apply both.
        skin.Enabled = false;
        skin.Skeleton = rig;
        skin.SharedLook = Red;
        e.Frames(1);
        Assert.Equal(Color.Blue, ShirtOf(rig));

        skin.Enabled = true;
        e.Frames(1);
        Assert.Equal(Color.Red, ShirtOf(rig));
    }

    [Fact]
    public void SkinModelWithoutASkeletonDrawsNothing()
    {
        using var e = new EngineFixture();
        var model = new SceneObject("Chef skin");
        model.AddComponent<SkinnedMeshRenderer>().SharedLook = Red;
        // Neither the model nor its child gets a skeleton, so both looks have nowhere to go. That
        // is a normal state and must not log a warning either.
        model.CreateChild("Apron part").AddComponent<SkinnedMeshRenderer>().SharedLook = Blue;
        e.Frames(2);

        Assert.Empty(RenderWorld.Of().Shapes);
        Assert.Empty(e.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DressingTwiceInOneFrameLeavesOneSetOfParts()
    {
        using var e = new EngineFixture();
        Skeleton rig = RunnerBuilder.Build("Runner", Red);
        e.Frames(1);
        // The reference count is taken after a frame, when only the shapes of one complete look
        // remain.
        int once = Parts(rig).Count;

        // No frame separates the two calls, so the second one replaces shapes that were created in
        // this same frame. The last look must win.
        RunnerBuilder.Dress(rig, Blue);
        RunnerBuilder.Dress(rig, Red);
        e.Frames(1);

        Assert.Equal(once, Parts(rig).Count);
        // This count is unfiltered, so it matches only if the replaced shapes have left the
        // hierarchy, not merely been marked dead.
        Assert.Equal(once, rig.SceneObject.GetComponentsInChildren<ShapeRenderer>().Count);
        Assert.Equal(Color.Red, ShirtOf(rig));
    }

    [Fact]
    public void DestroyingTheRendererLeavesTheRunnerDressed()
    {
        using var e = new EngineFixture();
        Skeleton rig = RunnerBuilder.Build("Runner", Blue);
        var skin = rig.SceneObject.CreateChild("Skin").AddComponent<SkinnedMeshRenderer>();
        skin.Skeleton = rig;
        skin.SharedLook = Red;
        e.Frames(1);

        SceneObject.Destroy(skin.SceneObject);
        // The frames give the destruction time to finish; the shapes hang on the rig and must
        // outlive the component that asked for them.
        e.Frames(2);

        Assert.Equal(Color.Red, ShirtOf(rig));
    }

    [Fact]
    public void CopiedPatternKeepsTheRunnersSkeletonAndTheSharedLook()
    {
        using var content = new ContentFolder();
        content.Write("assets/RedChef.json", """
            { "type": "RunnerLook", "fields": { "Shirt": "#FF0000", "Hat": "Bandana", "Pattern": "Dots", "PatternColor": "#FFFFFF" } }
            """);
        // The pattern names its skeleton by a reference to the sibling Model and carries no look,
        // while the skin template below carries a look and no skeleton. Only the copy made later
        // holds both.
        content.Write("templates/Runner.json", """
            {
              "name": "Runner",
              "children": [
                { "name": "Model", "components": [ { "type": "Skeleton" } ] },
                { "name": "Skin pattern", "components": [ { "type": "SkinnedMeshRenderer", "fields": { "_skeleton": { "ref": "Model" } } } ] }
              ]
            }
            """);
        content.Write("templates/RedChefSkin.json", """
            { "name": "RedChefSkin", "components": [ { "type": "SkinnedMeshRenderer", "fields": { "_sharedLook": { "asset": "RedChef" } } } ] }
            """);
        using var e = new EngineFixture(content.Root);
        SceneObject runner = Resources.Load<Template>("Runner")!.Instantiate();
        Skeleton rig = runner.Transform.Find("Model")!.SceneObject.GetComponent<Skeleton>()!;
        Skeleton built = RunnerBuilder.Build("Body", Blue, rig.Transform);
        // The template's skeleton starts without the body's bones, so it is handed those of the
        // built runner in index order. Both skeletons then share the same transforms, and shapes
        // put on one are found through the other.
        rig.SetBones(Enumerable.Range(0, built.BoneCount).Select(built.Bone).ToList());
        SceneObject skinModel = Resources.Load<Template>("RedChefSkin")!.Instantiate();
        var element = skinModel.GetComponent<SkinnedMeshRenderer>()!;
        var pattern = runner.Transform.Find("Skin pattern")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;

        // What a runner's skin receiver does: a copy of its pattern under itself, given the skin's shared look.
        SceneObject worn = SceneObject.Instantiate(pattern.SceneObject, runner.Transform);
        var copy = worn.GetComponent<SkinnedMeshRenderer>()!;
        copy.SharedLook = element.SharedLook;
        e.Frames(1);

        // Model lies outside the copied object, so the copy must keep pointing at the runner's own
        // skeleton.
        Assert.Same(rig, copy.Skeleton);
        Assert.Same(Resources.Load<RunnerLook>("RedChef"), copy.SharedLook);
        Assert.Same(element.SharedLook, copy.SharedLook);
        Assert.Equal(Color.Red, ShirtOf(built));
        Assert.Contains(Parts(built), p => p.Name == "Dot");
        Assert.Contains(Parts(built), p => p.Name == "Bandana knot");
    }

    [Fact]
    public void DressingKeepsTheRagdollsBodiesAndCollidersAndRefitsThemToNewProportions()
    {
        using var e = PhysicsScene();
        Skeleton rig = RunnerBuilder.Build("Runner", Blue);
        Ragdoll ragdoll = RagdollBuilder.Build(rig, Layers.NameToLayer("Player"));
        var bodies = ragdoll.Parts.Select(p => p.Body).ToList();
        var colliders = ragdoll.Parts.Select(p => p.Collider).ToList();
        ragdoll.SetActive(true, Layers.NameToLayer("Player"));
        // A fall and a return come first, so the refit is tested on a ragdoll that has already
        // been in use.
        e.Frames(30);
        ragdoll.SetActive(false, Layers.NameToLayer("Player"));
        e.Frames(2);

        RunnerBuilder.Dress(rig, new RunnerLook { Scale = 1.4f, LegLength = 1.2f });
        e.Frames(1);
        ragdoll.SetActive(true, Layers.NameToLayer("Player"));
        e.Frames(90);

        // Both lists hold the instances taken before dressing; equality in order means that they
        // were resized in place and not rebuilt.
        Assert.Equal(bodies, ragdoll.Parts.Select(p => p.Body));
        Assert.Equal(colliders, ragdoll.Parts.Select(p => p.Collider));
        Assert.All(ragdoll.Parts, p => Assert.False(p.Body.Destroyed || p.Collider.Destroyed));
        Assert.Equal(11, rig.SceneObject.GetComponentsInChildren<Rigidbody>().Count);
        var thigh = (CapsuleCollider)ragdoll.Part(rig.GetBone(HumanBone.LeftUpperLeg)!)!.Collider;
        // The lower leg's offset from its parent is the length of the upper leg, here 0.30 * 1.2 *
        // 1.4 = 0.504.
        float upperLeg = rig.GetBone(HumanBone.LeftLowerLeg)!.LocalPosition.Length();
        Assert.Equal(0.30f * 1.2f * 1.4f, upperLeg, 3);
        // The capsule is longer than the bone by an amount that grows with it: 0.504 + 0.1 * 0.504
        // / 0.30 = 0.672.
        Assert.Equal(upperLeg + (0.1f * upperLeg / 0.30f), thigh.Height, 3);
        foreach (RagdollPart part in ragdoll.Parts)
        {
            if (part.Parent != null)
            {
                int i = rig.IndexOf(part.Bone.Name);
                // Uses the new rest offset, so a joint still anchored at the old proportions would
                // show as a gap here.
                Vector3 socket = part.Bone.Parent!.TransformPoint(rig.RestPosition(i));
                Assert.True(Vector3.Distance(part.Bone.Position, socket) < 0.05f, $"{part.Bone.Name} is off its socket by {Vector3.Distance(part.Bone.Position, socket):F3}");
            }
        }
    }

    [Fact]
    public void DressingAFallenRagdollLeavesItsBonesWherePhysicsHasThem()
    {
        using var e = PhysicsScene();
        Skeleton rig = RunnerBuilder.Build("Runner", Blue);
        Ragdoll ragdoll = RagdollBuilder.Build(rig, Layers.NameToLayer("Player"));
        ragdoll.SetActive(true, Layers.NameToLayer("Player"));
        e.Frames(120);
        // Positions are recorded once the body has had 120 frames to fall, so that little movement
        // is left to mistake for a jump.
        var before = ragdoll.Parts.Select(p => p.Bone.Position).ToList();

        RunnerBuilder.Dress(rig, new RunnerLook { Scale = 1.3f, Shirt = Color.Red });
        e.Frames(2);

        for (int i = 0; i < before.Count; i++)
        {
            Assert.True(Vector3.Distance(before[i], ragdoll.Parts[i].Bone.Position) < 0.02f, $"{ragdoll.Parts[i].Bone.Name} jumped");
        }

        Assert.Equal(Color.Red, ShirtOf(rig));
        int upperLeg = rig.IndexOf(nameof(HumanBone.LeftLowerLeg));
        // The rest pose takes the new scale at once, 0.30 * 1.3 = 0.39, although the live bones
        // stay where they fell.
        Assert.Equal(0.30f * 1.3f, rig.RestPosition(upperLeg).Length(), 3);

        // Once the ragdoll is off, the animated model stands in the new proportions.
        ragdoll.SetActive(false, Layers.NameToLayer("Player"));
        // Resetting copies the rest offsets onto the bones, which is only meaningful once physics
        // no longer moves them.
        rig.ResetToRestPose();
        Assert.Equal(0.30f * 1.3f, rig.GetBone(HumanBone.LeftLowerLeg)!.LocalPosition.Length(), 3);
    }

    /// <summary>
    /// Pairs each pattern with the least number of printed shapes that still counts as a visible
    /// print.
    /// </summary>
    public static TheoryData<ShirtPattern, int> Patterns => new()
    {
        { ShirtPattern.None, 0 },
        { ShirtPattern.Stripes, 4 },
        { ShirtPattern.Dots, 20 },
        { ShirtPattern.Checks, 20 },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ShirtPatternIsPrintedOnTheTorsoInItsColour(ShirtPattern pattern, int atLeast)
    {
        using var e = new EngineFixture();
        var ink = new Color(0.1f, 0.9f, 0.3f);
        Skeleton rig = RunnerBuilder.Build("Runner", new RunnerLook { Pattern = pattern, PatternColor = ink });
        Transform spine = rig.GetBone(HumanBone.Spine)!;

        // The ink colour acts as a tag for the print. The None case, which expects no match at
        // all, shows that the rest of the runner does not use it.
        var printed = Parts(rig).Where(p => p.Color == ink).ToList();

        // With a minimum of 0 the range closes to exactly 0; otherwise up to 80 shapes are
        // allowed, which bounds the cost of a print.
        Assert.InRange(printed.Count, atLeast, atLeast == 0 ? 0 : 80);
        foreach (ShapeRenderer part in printed)
        {
            // On the belly or the chest: above the hips, below the collar, not beyond the torso's width.
            Vector3 local = spine.InverseTransformPoint(part.Transform.TransformPoint(part.Offset));
            Assert.InRange(local.Y, -0.05f, 0.55f);
            Assert.InRange(new Vector2(local.X, local.Z).Length(), 0f, 0.32f);
            // Shapes hang on a holder and the holder on a bone, so the bone is two levels up.
            Transform holder = part.Transform.Parent!;
            Assert.Contains(holder.Parent!.Name, new[] { nameof(HumanBone.Spine), nameof(HumanBone.Chest) });
        }
    }

    [Theory]
    [InlineData(ShirtPattern.Stripes)]
    [InlineData(ShirtPattern.Dots)]
    [InlineData(ShirtPattern.Checks)]
    public void ApronCoversTheBellyPrint(ShirtPattern pattern)
    {
        using var e = new EngineFixture();
        var ink = new Color(0.1f, 0.9f, 0.3f);
        Skeleton rig = RunnerBuilder.Build("Runner", new RunnerLook { Pattern = pattern, PatternColor = ink, Apron = Color.White });
        Transform spine = rig.GetBone(HumanBone.Spine)!;

        var printed = Parts(rig).Where(p => p.Color == ink).ToList();

        // Without this check the next one would pass on an empty list, for instance if the apron
        // removed the whole print.
        Assert.NotEmpty(printed);
        // The shapes are listed whether or not the apron would hide them, so print below 0.29 on
        // the spine must be absent, not just covered.
        Assert.All(printed, p => Assert.True(spine.InverseTransformPoint(p.Transform.Position).Y >= 0.29f, $"{p.Name} shows below the apron's top"));
    }

    [Theory]
    [InlineData(HatStyle.None, null)]
    [InlineData(HatStyle.Chef, "Hat puff")]
    [InlineData(HatStyle.Cap, "Visor")]
    [InlineData(HatStyle.Beanie, "Pompom")]
    [InlineData(HatStyle.Bandana, "Bandana knot")]
    [InlineData(HatStyle.Crown, "Crown point")]
    [InlineData(HatStyle.Beret, "Beret stalk")]
    public void EveryHatSitsOnTheHead(HatStyle hat, string? part)
    {
        using var e = new EngineFixture();
        // The hat gets a colour of its own so that its shapes can be picked out by colour below.
        Skeleton rig = RunnerBuilder.Build("Runner", new RunnerLook { Hat = hat, HatColor = new Color(0.2f, 0.3f, 0.9f) });
        Transform head = rig.GetBone(HumanBone.Head)!;
        // The higher eye is the reference for the hat. Max throws on an empty sequence, so a face
        // without eyes fails the test too.
        float eyes = Parts(rig).Where(p => p.Name.StartsWith("Eye ", StringComparison.Ordinal)).Max(p => p.Transform.Position.Y);

        var hatParts = Parts(rig).Where(p => p.Color == new Color(0.2f, 0.3f, 0.9f)).ToList();

        // A null name stands for no hat: not one shape may carry the hat colour, and there is
        // nothing left to measure.
        if (part == null)
        {
            Assert.Empty(hatParts);
            return;
        }

        Assert.Contains(Parts(rig), p => p.Name == part);
        Assert.NotEmpty(hatParts);
        Assert.All(hatParts, p => Assert.True(p.Transform.Parent!.Parent == head, $"{p.Name} is not on the head"));
        // The top of a shape is taken as its position plus half its height, and the highest one
        // must clear the eyes by 0.15.
        Assert.True(hatParts.Max(p => p.Transform.Position.Y + (p.Size.Y * 0.5f)) > eyes + 0.15f, "the hat sits on top of the head");
    }

    /// <summary>
    /// Sets up the physics world and then the ground, in that order, inside a fresh fixture. The
    /// caller must dispose the returned fixture, which the tests do with a using declaration.
    /// </summary>
    private static EngineFixture PhysicsScene()
    {
        var fixture = new EngineFixture(Tests.Engine.Physics.PhysicsScene.Content);
        PhysicsWorld.Of();
        Tests.Engine.Physics.PhysicsScene.Ground();
        return fixture;
    }
}

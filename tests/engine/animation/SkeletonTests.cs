/*
 * Checks how a skeleton maps bones by name, using a bare chain of scene objects. Asking for the
 * upper chest falls back to Chest when the rig has no such bone, while a missing head gives null.
 */
using Hearth;

namespace Tests.Engine.Animation;

public sealed class SkeletonTests
{
    [Theory]
    [InlineData(false, "Chest")]
    [InlineData(true, "UpperChest")]
    public void UpperChestIsItsOwnBoneWhereTheRigHasOneElseTheChest(bool rigHasUpperChest, string expected)
    {
        using var e = new EngineFixture();
        var root = new SceneObject("Model");
        var bones = new List<Transform>();
        Transform parent = root.Transform;
        foreach (string name in rigHasUpperChest ? new[] { "Hips", "Chest", "UpperChest" } : new[] { "Hips", "Chest" })
        {
            var bone = new SceneObject(name);
            bone.Transform.SetParent(parent, false);
            bones.Add(bone.Transform);
            // Each bone becomes the parent of the next, which makes a single chain from the hips
            // upward.
            parent = bone.Transform;
        }

        var skeleton = root.AddComponent<Skeleton>();
        skeleton.SetBones(bones);

        Assert.Equal(expected, skeleton.GetBone(HumanBone.UpperChest)!.Name);
        Assert.Equal("Chest", skeleton.GetBone(HumanBone.Chest)!.Name);
        Assert.Null(skeleton.GetBone(HumanBone.Head));
    }
}

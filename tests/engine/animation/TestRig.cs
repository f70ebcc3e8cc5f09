using System.Numerics;
using Hearth;

namespace Tests.Engine.Animation;

/// <summary>Small models and inline content for animation tests.</summary>
internal static class TestRig
{
    /// <summary>A model with the bones Root-less chain "Arm" (at the origin) and its child "Hand" one unit below.</summary>
    public static Skeleton Chain(string name = "Model")
    {
        var root = new SceneObject(name);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(arm.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0, -1, 0);
        var skeleton = root.AddComponent<Skeleton>();
        skeleton.SetBones([arm.Transform, hand.Transform]);
        return skeleton;
    }

    public static AnimationClip Clip(string name, string json) => AnimationClipReader.Read($"content/animation/clips/{name}.json", name, json);

    /// <summary>"Still" (Arm at 0), "Up" (Arm at +90 about x) and "Side" (Arm at +90 about z), one second each.</summary>
    public static Dictionary<string, AnimationClip> Poses() => new()
    {
        ["Still"] = Clip("Still", """{ "length": 1, "loop": true, "tracks": { "Arm": { "rotation": [[0, 0, 0, 0]] } } }"""),
        ["Up"] = Clip("Up", """{ "length": 1, "loop": true, "tracks": { "Arm": { "rotation": [[0, 90, 0, 0]] } } }"""),
        ["Side"] = Clip("Side", """{ "length": 1, "tracks": { "Arm": { "rotation": [[0, 0, 0, 90]] } } }"""),
    };

    public static AnimatorController Controller(string json)
    {
        var clips = Poses();
        return AnimatorControllerReader.Read("content/animation/controllers/Test.json", "Test", json, n => clips.GetValueOrDefault(n));
    }

    public static Animator Animate(Skeleton skeleton, AnimatorController controller)
    {
        var animator = skeleton.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>Angle in degrees between the bone's local rotation and Euler angles.</summary>
    public static float AngleTo(Transform bone, float x, float y, float z) => MathX.Angle(bone.LocalRotation, MathX.Euler(x, y, z));
}

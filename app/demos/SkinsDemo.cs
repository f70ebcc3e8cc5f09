using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>
/// Runners in shirt patterns and hats, dressed by skinned mesh renderers; the one in the middle changes skin every
/// two seconds the way the game does it: a copy of its pattern renderer given a skin model's shared look.
/// </summary>
public sealed class SkinsDemo : IDemo
{
    public string Name => "skins";

    public string Description => "runner skins: shirt patterns, hats, and a runner changing skin through renderer copies";

    public void Build(EngineHost host)
    {
        DemoScenery.Camera(new Vector3(0, 2.1f, -3.4f), new Vector3(0, 1.1f, 2f), 50f);
        DemoScenery.Track(20f, 10f);
        RunnerLook[] looks =
        [
            new() { Shirt = Color.FromHex("#2E86AB"), Pattern = ShirtPattern.Stripes, PatternColor = Color.FromHex("#F4F1EA"), Hat = HatStyle.Bandana, HatColor = Color.FromHex("#E94F37") },
            new() { Shirt = Color.FromHex("#B4436C"), Pattern = ShirtPattern.Dots, PatternColor = Color.FromHex("#FDE74C"), Hat = HatStyle.Crown, HatColor = Color.FromHex("#F2C14E"), Skin = Color.FromHex("#C68A5E") },
            new() { Shirt = Color.FromHex("#F4F1EA"), Pattern = ShirtPattern.Checks, PatternColor = Color.FromHex("#D84A3D"), Hat = HatStyle.Beret, HatColor = Color.FromHex("#2F3B52"), Hair = Color.FromHex("#E8B04A") },
            new() { Shirt = Color.FromHex("#9BC53D"), Pattern = ShirtPattern.Stripes, PatternColor = Color.FromHex("#3B6E22"), Apron = Color.FromHex("#FFFFFF"), Hat = HatStyle.Chef, Skin = Color.FromHex("#8D5B3E"), Hair = Color.FromHex("#1B1B1B") },
        ];

        AnimatorController idle = AnimationLibrary.Of().RequireController("Runner");
        float[] xs = [-2.4f, -1.2f, 1.2f, 2.4f];
        for (int i = 0; i < looks.Length; i++)
        {
            Skeleton rig = RunnerBuilder.Build("Runner " + i, new RunnerLook());
            rig.Transform.Position = new Vector3(xs[i], 0, 2.4f);
            rig.Transform.Rotation = MathX.Euler(0, 180f + (xs[i] * -6f), 0);
            rig.SceneObject.AddComponent<Animator>().Controller = idle;
            var skin = rig.SceneObject.CreateChild("Skin").AddComponent<SkinnedMeshRenderer>();
            skin.Skeleton = rig;
            skin.SharedLook = looks[i];
        }

        // The changing runner: a pattern renderer set up for its skeleton, and skin models that draw nothing.
        Skeleton changing = RunnerBuilder.Build("Changing runner", new RunnerLook());
        changing.Transform.Position = new Vector3(0, 0, 2.1f);
        changing.Transform.Rotation = MathX.Euler(0, 180f, 0);
        changing.SceneObject.AddComponent<Animator>().Controller = idle;
        var pattern = new SceneObject("Skin pattern").AddComponent<SkinnedMeshRenderer>();
        pattern.Skeleton = changing;
        var driver = changing.SceneObject.AddComponent<SkinsDemoDriver>();
        driver.Pattern = pattern;
        foreach (RunnerLook look in looks)
        {
            var model = new SceneObject("Skin model").AddComponent<SkinnedMeshRenderer>();
            model.SharedLook = look;
            driver.Skins.Add(model);
        }
    }
}

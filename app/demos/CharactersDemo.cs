/*
 * Sets up a line of animated figures for viewing. Build makes the floor, five runners, the mouse
 * and the tutorial hand, and gives each figure an Animator with a controller from the shared
 * library. Runners, mouse and ragdoll are then handed to a CharacterDemoDriver, which triggers
 * their actions over time. The driver picks runners by index, so their order decides who does
 * what.
 */
using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>Five runners in different poses (idle, running, punching, throwing, knocked down), the mouse and the tutorial hand.</summary>
public sealed class CharactersDemo : IDemo
{
    public string Name => "characters";

    public string Description => "animated cartoon runners, the giant mouse and the tutorial hand";

    public void Build(EngineHost host)
    {
        GameRandom.InitState(3);
        DemoScenery.Camera(new Vector3(0.6f, 2.7f, -2.6f), new Vector3(0, 1.45f, 4f), 52f);
        DemoScenery.Track(30f, 12f);
        DemoScenery.Shape("Finish mat", ShapeKind.Box, new Vector3(0, 0.01f, 9.5f), new Vector3(12f, 0.04f, 1.2f), Color.FromHex("#F4F1EA"), isStatic: true);

        PhysicsWorld.Of();
        var floor = new SceneObject("Floor collider") { Layer = Layers.NameToLayer("Ground"), IsStatic = true };
        // The box is 1 unit thick and centred at -0.5, which puts its top at height 0, where the
        // figures stand. It reaches from z = -5 to 25.
        floor.Transform.Position = new Vector3(0, -0.5f, 10f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 30f);

        var library = AnimationLibrary.Of();
        // All five runners share this controller; their differing poses come from parameters the
        // driver sets on each Animator.
        AnimatorController runner = library.RequireController("Runner");

        // Looks, xs and names are parallel lists read with the same index, so another runner needs
        // an entry in each and a higher loop limit.
        RunnerLook[] looks =
        [
            new() { Shirt = Color.FromHex("#3D7DD8"), Apron = Color.FromHex("#FFFFFF"), Hat = HatStyle.Chef, Shoes = Color.FromHex("#E94F37") },
            new() { Shirt = Color.FromHex("#E94F37"), Pants = Color.FromHex("#3B2F2F"), Hat = HatStyle.Cap, HatColor = Color.FromHex("#F2C14E"), Skin = Color.FromHex("#C68A5E"), Hair = Color.FromHex("#22181C"), Shoes = Color.FromHex("#2E86AB") },
            new() { Shirt = Color.FromHex("#9BC53D"), Pants = Color.FromHex("#5B4E77"), Hat = HatStyle.Beanie, HatColor = Color.FromHex("#B4436C"), Hair = Color.FromHex("#E8B04A"), Shoes = Color.FromHex("#F2C14E"), HeadSize = 1.06f },
            new() { Shirt = Color.FromHex("#F2C14E"), Pants = Color.FromHex("#2F3B52"), Apron = Color.FromHex("#F78154"), Hat = HatStyle.Chef, Skin = Color.FromHex("#8D5B3E"), Hair = Color.FromHex("#1B1B1B"), Shoes = Color.FromHex("#9BC53D"), BodyWidth = 1.12f },
            new() { Shirt = Color.FromHex("#B4436C"), Pants = Color.FromHex("#334E68"), Hat = HatStyle.Cap, HatColor = Color.FromHex("#4D9078"), Hair = Color.FromHex("#A33B20"), Shoes = Color.FromHex("#F4F1EA"), Soles = Color.FromHex("#E94F37") },
        ];

        var driver = new SceneObject("Pose driver").AddComponent<CharacterDemoDriver>();
        float[] xs = [-3.2f, -1.6f, 0f, 1.6f, 2.7f];
        string[] names = ["Idle runner", "Running runner", "Punching runner", "Throwing runner", "Knocked-down runner"];
        for (int i = 0; i < 5; i++)
        {
            Skeleton model = RunnerBuilder.Build(names[i], looks[i]);
            // The first four stand in a shallow V, further back towards the sides: x = 0 gives z =
            // 3.2 and x = -3.2 gives 3.68. The last has its own spot nearer the camera, with room
            // to fall.
            model.Transform.Position = i == 4 ? new Vector3(2.2f, 0, 1.9f) : new Vector3(xs[i], 0, 3.2f + (MathF.Abs(xs[i]) * 0.15f));
            // Runners 0, 1 and 3 turn back towards the camera with a small twist by position: x =
            // -3.2 gives 205.6 degrees and x = 1.6 gives 167.2.
            float facing = i switch
            {
                2 => 112f, // the punch reads best side-on
                4 => 80f, // falls across the track, in front of the others
                _ => 180f + (xs[i] * -8f),
            };
            model.Transform.Rotation = MathX.Euler(0, facing, 0);
            var animator = model.SceneObject.AddComponent<Animator>();
            animator.Controller = runner;
            // List position is the role: the driver sets running speed on 1 and 4, punches with 2
            // and throws with 3.
            driver.Runners.Add(animator);
            if (i == 4)
            {
                // Built once the model is placed and turned. The driver activates it at 0.35 s, so
                // this runner is seen running first.
                driver.Ragdoll = RagdollBuilder.Build(model, Layers.NameToLayer("Player"));
            }
        }

        Skeleton mouse = MouseBuilder.Build("Mouse", 0.9f);
        mouse.Transform.Position = new Vector3(0.4f, 0, 9.5f);
        mouse.Transform.Rotation = MathX.Euler(0, 180f, 0);
        var mouseAnimator = mouse.SceneObject.AddComponent<Animator>();
        mouseAnimator.Controller = library.RequireController("Mouse");
        driver.Mouse = mouseAnimator;

        Skeleton hand = TutorialHandBuilder.Build("Tutorial hand", 0.45f);
        hand.Transform.Position = new Vector3(-2.2f, 2.75f, 3.5f);
        hand.Transform.Rotation = MathX.Euler(0, 180f, 0);
        var handAnimator = hand.SceneObject.AddComponent<Animator>();
        handAnimator.Controller = library.RequireController("Tutorial");
        // Started here because the driver holds no reference to the hand, whereas the mouse's
        // first animation is started by the driver.
        handAnimator.Play("TutorialPlay");
    }
}

using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>The default scene until the game exists: a few primitives moved by components and a stepped routine.</summary>
public sealed class ShapesDemo : IDemo
{
    public string Name => "shapes";

    public string Description => "a few moving primitives on a kitchen counter";

    public void Build(EngineHost host)
    {
        DemoScenery.Camera(new Vector3(0, 6.5f, -9f), new Vector3(0, 0.5f, 6f));
        DemoScenery.Track(60f, 8f);

        var box = DemoScenery.Shape("Spinning box", ShapeKind.Box, new Vector3(-2.5f, 0.8f, 4f), new Vector3(1.2f), Color.FromHex("#F78154"));
        box.SceneObject.AddComponent<Spinner>().DegreesPerSecond = new Vector3(20, 90, 0);

        var ball = DemoScenery.Shape("Bouncing ball", ShapeKind.Sphere, new Vector3(0, 1.2f, 6f), new Vector3(1.2f), Color.FromHex("#F2C14E"));
        ball.SceneObject.AddComponent<Bobber>().Amplitude = 0.7f;
        ball.SceneObject.AddComponent<ColourCycler>();

        var runner = DemoScenery.Shape("Capsule runner", ShapeKind.Capsule, new Vector3(2.5f, 1f, 5f), new Vector3(0.9f, 2f, 0.9f), Color.FromHex("#4D9078"));
        var bob = runner.SceneObject.AddComponent<Bobber>();
        bob.Direction = new Vector3(0, 0, 1);
        bob.Amplitude = 3f;
        bob.Period = 4f;
        var head = DemoScenery.Shape("Hat", ShapeKind.Cylinder, new Vector3(0, 1.15f, 0), new Vector3(0.7f, 0.4f, 0.7f), Color.FromHex("#B4436C"), runner.Transform);
        head.SceneObject.AddComponent<Spinner>();

        DemoScenery.Shape("Plate", ShapeKind.Cylinder, new Vector3(0, 0.05f, 10f), new Vector3(3f, 0.1f, 3f), Color.White, isStatic: true);
        DemoScenery.Shape("Mat", ShapeKind.Plane, new Vector3(-2.5f, 0.01f, 9f), new Vector3(2f, 1f, 2f), Color.FromHex("#6C8EAD"), isStatic: true);
    }
}

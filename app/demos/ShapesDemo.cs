/*
 * Lays out a still scene and leaves the movement to components: Spinner, Bobber, ColourCycler and
 * MaterialCycler. Build places the camera and track first, then a few large moving shapes, then a
 * row of food shapes made twice, once turning in front and once static behind. The static row and
 * one ball share a single material, so the one cycler that changes its colour reaches them all.
 */
using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>
/// Every primitive kind, moving and merged into static geometry, some sharing a material whose colour a stepped
/// routine changes (recolouring them all at once), under a gradient background.
/// </summary>
public sealed class ShapesDemo : IDemo
{
    public string Name => "shapes";

    public string Description => "every primitive kind on a kitchen counter, a shared material and a gradient sky";

    public void Build(EngineHost host)
    {
        Camera camera = DemoScenery.Camera(new Vector3(0, 6.5f, -9f), new Vector3(0, 0.5f, 6f));
        // The gradient's two colours travel in a material of their own, which the camera takes as
        // its background.
        var sky = Asset.CreateInstance<Material>();
        sky.SetColor(Camera.GradientTop, Color.FromHex("#6FB3E0"));
        sky.SetColor(Camera.GradientBottom, Color.FromHex("#F6E3C6"));
        camera.BackgroundMaterial = sky;
        // The track's floor has its top at y = 0, and the heights below are measured from that.
        DemoScenery.Track(60f, 8f);

        var box = DemoScenery.Shape("Spinning box", ShapeKind.Box, new Vector3(-2.5f, 0.8f, 4f), new Vector3(1.2f), Color.FromHex("#F78154"));
        box.SceneObject.AddComponent<Spinner>().DegreesPerSecond = new Vector3(20, 90, 0);

        var ball = DemoScenery.Shape("Bouncing ball", ShapeKind.Sphere, new Vector3(0, 1.2f, 6f), new Vector3(1.2f), Color.FromHex("#F2C14E"));
        ball.SceneObject.AddComponent<Bobber>().Amplitude = 0.7f;
        // The cycler looks up the ShapeRenderer on its own object, which Shape has already added,
        // and recolours this ball alone.
        ball.SceneObject.AddComponent<ColourCycler>();

        var runner = DemoScenery.Shape("Capsule runner", ShapeKind.Capsule, new Vector3(2.5f, 1f, 5f), new Vector3(0.9f, 2f, 0.9f), Color.FromHex("#4D9078"));
        var bob = runner.SceneObject.AddComponent<Bobber>();
        bob.Direction = new Vector3(0, 0, 1);
        bob.Amplitude = 3f;
        bob.Period = 4f;
        // Parented to the runner, the hat follows its movement while spinning on its own. The
        // capsule's top is 1 above its centre and the hat's underside is at 0.95, so they overlap
        // slightly and no gap shows.
        var head = DemoScenery.Shape("Hat", ShapeKind.Cylinder, new Vector3(0, 1.15f, 0), new Vector3(0.7f, 0.4f, 0.7f), Color.FromHex("#B4436C"), runner.Transform);
        head.SceneObject.AddComponent<Spinner>();

        DemoScenery.Shape("Plate", ShapeKind.Cylinder, new Vector3(0, 0.05f, 10f), new Vector3(3f, 0.1f, 3f), Color.White, isStatic: true);
        // Raised by 0.01 because a flat plane at exactly the floor's height would flicker against
        // it.
        DemoScenery.Shape("Mat", ShapeKind.Plane, new Vector3(-2.5f, 0.01f, 9f), new Vector3(2f, 1f, 2f), Color.FromHex("#6C8EAD"), isStatic: true);

        // Food-shaped kinds in front, turning; the same kinds behind, static, in a shared colour that keeps changing.
        var icing = Asset.CreateInstance<Material>();
        icing.Color = Color.FromHex("#F4D35E");
        // The cycler's routine ends as soon as it finds Target null, so the material is assigned
        // right after the component is added.
        new SceneObject("Material cycler").AddComponent<MaterialCycler>().Target = icing;
        (ShapeKind Kind, string Name, Vector3 Size, float Ring, string Colour)[] row =
        [
            (ShapeKind.Dome, "Bun top", new Vector3(1.1f, 0.55f, 1.1f), 0f, "#D9954A"),
            (ShapeKind.Cone, "Ice-cream cone", new Vector3(0.7f, 1.1f, 0.7f), 0f, "#E2B77A"),
            (ShapeKind.Torus, "Donut", new Vector3(1.1f, 0.4f, 1.1f), 0.45f, "#C86B98"),
            (ShapeKind.Torus, "Onion ring", new Vector3(1f, 0.14f, 1f), 0.15f, "#E8C36A"),
            (ShapeKind.Wedge, "Cheese wedge", new Vector3(0.9f, 0.6f, 1f), 0f, "#F6C945"),
        ];
        for (int i = 0; i < row.Length; i++)
        {
            var (kind, name, size, ring, colour) = row[i];
            // Five shapes at 1.6 apart give x = -3.2, -1.6, 0, 1.6 and 3.2, centred on the track.
            // Adding a row entry shifts the balance unless the start is changed too.
            float x = -3.2f + (i * 1.6f);
            // Half the height lifts the shape onto the floor, plus 0.01 to keep its underside off
            // the surface: the bun top, 0.55 tall, is centred at 0.285.
            var turning = DemoScenery.Shape(name, kind, new Vector3(x, 0.01f + (size.Y * 0.5f), 1.5f), size, Color.FromHex(colour));
            turning.SceneObject.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, 40, 0);
            var still = DemoScenery.Shape(name + " (static)", kind, new Vector3(x, size.Y * 0.5f, 14f), size, Color.White, isStatic: true);
            // The material object itself is shared, not its colour, which is what lets later
            // changes show here.
            still.Material = icing;
            // Ring thickness is set for the torus shapes only; the other entries carry 0 as a
            // filler.
            if (kind == ShapeKind.Torus)
            {
                turning.RingThickness = ring;
                still.RingThickness = ring;
            }
        }

        var sprinkles = DemoScenery.Shape("Sprinkle ball", ShapeKind.Sphere, new Vector3(-1.2f, 2.6f, 8f), new Vector3(0.6f), Color.White);
        sprinkles.Material = icing;
    }
}

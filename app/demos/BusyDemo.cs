/*
 * Builds a heavy, repeatable scene for measuring the renderer. Build creates the scenery and one
 * BusyAnimator, then registers each moving object in the animator's lists, and the animator does
 * all later movement. Runners, stacks, obstacles, coins and particles come to 1,305 shapes, with
 * the track on top. Several start positions repeat formulas found in BusyAnimator, so the two
 * classes must be changed together.
 */
using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>
/// About 1,500 primitives laid out like the game's busiest moment: a long static track, sweeping obstacles, five
/// runners with tall swaying food stacks, spinning coins and a cloud of particles. The runners are interpolating
/// bodies moved by the physics steps, so their stacks are drawn between steps as in a race. Used to measure the
/// renderer.
/// </summary>
public sealed class BusyDemo : IDemo
{
    public string Name => "busy";

    public string Description => "≈1,500 primitives like the busiest race moment (renderer benchmark)";

    public void Build(EngineHost host)
    {
        // A fixed seed puts coins and particles in the same places on each run, which keeps
        // measurements comparable. Coins draw first, so changing their number also moves the
        // particles.
        GameRandom.InitState(7);
        DemoScenery.Camera(new Vector3(0, 9f, -12f), new Vector3(0, 3f, 14f), 60f);
        DemoScenery.Track(300f, 10f);
        var animator = new SceneObject("Animator").AddComponent<BusyAnimator>();

        Color[] food = [Color.FromHex("#F2C14E"), Color.FromHex("#F78154"), Color.FromHex("#9BC53D"), Color.FromHex("#E55934"), Color.FromHex("#FDE74C")];
        for (int r = 0; r < 5; r++)
        {
            // The same lane formula as in BusyAnimator.FixedUpdate; if only one changes, the
            // runners jump sideways on the first physics step.
            float x = -4f + (r * 2f);
            var runner = new SceneObject("Runner " + r);
            // Odd-numbered runners start 2 units ahead, at z = 6 instead of 4. The animator keeps
            // each body's Z, so this stagger lasts.
            runner.Transform.Position = new Vector3(x, 0, 4f + (r % 2 * 2f));
            var body = runner.AddComponent<Rigidbody>();
            // Kinematic because the animator places the body with MovePosition, and interpolated
            // so it is drawn smoothly between physics steps.
            body.IsKinematic = true;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            BuildRunner(runner.Transform, Color.FromHex(r == 0 ? "#3D7DD8" : "#D84A3D"));
            animator.Runners.Add(body);
            var stack = new List<Transform>();
            // With 58 pieces of three shapes each, the five stacks supply 870 shapes, the bulk of
            // the load.
            for (int i = 0; i < 58; i++)
            {
                var piece = new SceneObject("Food");
                piece.Transform.SetParent(runner.Transform, false);
                // Pieces run from height 2.3, just above the hat, to 20.54. The animator
                // recomputes the same heights each frame, so a new spacing must be set in both
                // places.
                piece.Transform.LocalPosition = new Vector3(0, 2.3f + (i * 0.32f), 0);
                // Adding r starts each runner on a different colour. The topping is two entries
                // further on, so it differs from its bun: for i = 3, r = 4 the bun takes entry 2
                // and the topping entry 4.
                Color c = food[(i + r) % food.Length];
                DemoScenery.Shape("Bun", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.2f, 0.9f), c, piece.Transform);
                DemoScenery.Shape("Filling", ShapeKind.Box, new Vector3(0, 0.14f, 0), new Vector3(0.8f, 0.08f, 0.8f), c * 0.8f, piece.Transform);
                DemoScenery.Shape("Topping", ShapeKind.Dome, new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.12f, 0.5f), food[(i + r + 2) % food.Length], piece.Transform);
                stack.Add(piece.Transform);
            }

            // Added in the same pass as the runner's body, which keeps Stacks and Runners aligned
            // by index.
            animator.Stacks.Add(stack);
        }

        for (int i = 0; i < 30; i++)
        {
            // An empty parent carries blade and hub, so the animator turns both by rotating one
            // transform.
            var obstacle = new SceneObject("Obstacle " + i);
            obstacle.Transform.Position = new Vector3(0, 0.8f, 20f + (i * 9f));
            DemoScenery.Shape("Blade", ShapeKind.Box, Vector3.Zero, new Vector3(3f, 0.3f, 0.3f), Color.FromHex("#B8C4CC"), obstacle.Transform);
            DemoScenery.Shape("Hub", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.6f), Color.FromHex("#55606A"), obstacle.Transform);
            animator.Obstacles.Add(obstacle.Transform);
        }

        for (int i = 0; i < 100; i++)
        {
            var coin = DemoScenery.Shape("Coin", ShapeKind.Cylinder, new Vector3(GameRandom.Range(-4f, 4f), 0.8f, GameRandom.Range(8f, 120f)), new Vector3(0.6f, 0.08f, 0.6f), Color.FromHex("#FFC83D"));
            // Stands the flat cylinder on its edge. The animator later sets the whole rotation,
            // repeating this 90 degree tilt and adding the spin.
            coin.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            animator.Coins.Add(coin.Transform);
        }

        for (int i = 0; i < 200; i++)
        {
            // The height range matches the band in which the animator recycles particles, so they
            // start spread over the whole cycle.
            var particle = DemoScenery.Shape("Particle", ShapeKind.Sphere, new Vector3(GameRandom.Range(-5f, 5f), GameRandom.Range(0.5f, 6f), GameRandom.Range(2f, 30f)), new Vector3(0.15f), food[i % food.Length]);
            animator.Particles.Add(particle.Transform);
        }
    }

    /// <summary>
    /// Assembles a runner from 15 shapes under root, with heights measured from the ground at 0.
    /// The parts have no joints or animation of their own and simply follow root.
    /// </summary>
    private static void BuildRunner(Transform root, Color body)
    {
        Color skin = Color.FromHex("#F5C9A0");
        DemoScenery.Shape("Torso", ShapeKind.Capsule, new Vector3(0, 1.2f, 0), new Vector3(0.7f, 1.0f, 0.7f), body, root);
        DemoScenery.Shape("Head", ShapeKind.Sphere, new Vector3(0, 1.95f, 0), new Vector3(0.6f), skin, root);
        DemoScenery.Shape("Hat", ShapeKind.Cylinder, new Vector3(0, 2.25f, 0), new Vector3(0.5f, 0.15f, 0.5f), Color.White, root);
        // Limbs are mirrored by multiplying X by -1 or 1; the foot's forward offset in Z is the
        // same on both sides.
        foreach (float side in new[] { -1f, 1f })
        {
            DemoScenery.Shape("Upper arm", ShapeKind.Capsule, new Vector3(side * 0.45f, 1.35f, 0), new Vector3(0.2f, 0.45f, 0.2f), body, root);
            DemoScenery.Shape("Lower arm", ShapeKind.Capsule, new Vector3(side * 0.5f, 1.0f, 0), new Vector3(0.18f, 0.4f, 0.18f), skin, root);
            DemoScenery.Shape("Hand", ShapeKind.Sphere, new Vector3(side * 0.52f, 0.78f, 0), new Vector3(0.16f), skin, root);
            DemoScenery.Shape("Upper leg", ShapeKind.Capsule, new Vector3(side * 0.18f, 0.6f, 0), new Vector3(0.25f, 0.5f, 0.25f), Color.FromHex("#2F3B52"), root);
            DemoScenery.Shape("Lower leg", ShapeKind.Capsule, new Vector3(side * 0.18f, 0.25f, 0), new Vector3(0.22f, 0.45f, 0.22f), Color.FromHex("#2F3B52"), root);
            DemoScenery.Shape("Foot", ShapeKind.Box, new Vector3(side * 0.18f, 0.05f, 0.08f), new Vector3(0.22f, 0.1f, 0.35f), Color.FromHex("#222222"), root);
        }
    }
}

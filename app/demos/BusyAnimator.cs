/*
 * Animates objects that BusyDemo registers in the public lists. Bodies move in FixedUpdate on
 * physics time, while stacks, obstacles, coins and particles move in Update on frame time. Both
 * use the same sway formula, which keeps each stack leaning in phase with its runner.
 */
using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>Moves the busy demo: the runners' bodies each physics step, everything else (stacks included) each frame.</summary>
public sealed class BusyAnimator : Component
{
    public readonly List<Rigidbody> Runners = [];
    /// <summary>
    /// Stacks[r] belongs to Runners[r]; Update indexes both with r, so every runner needs a stack.
    /// </summary>
    public readonly List<List<Transform>> Stacks = [];
    public readonly List<Transform> Obstacles = [];
    public readonly List<Transform> Coins = [];
    public readonly List<Transform> Particles = [];

    protected internal override void FixedUpdate()
    {
        float t = Time.FixedTime;
        for (int r = 0; r < Runners.Count; r++)
        {
            Rigidbody runner = Runners[r];
            float sway = MathF.Sin((t * 1.3f) + r) * 1.2f;
            // Lanes are centred on -4, -2, 0, 2 and 4, and the sway shifts a body by at most 0.36
            // to either side.
            runner.MovePosition(new Vector3((-4f + (r * 2f)) + (sway * 0.3f), 0, runner.Position.Z));
        }
    }

    protected internal override void Update()
    {
        float t = Time.TimeSinceStart;
        for (int r = 0; r < Runners.Count; r++)
        {
            float sway = MathF.Sin((t * 1.3f) + r) * 1.2f;
            List<Transform> stack = Stacks[r];
            for (int i = 0; i < stack.Count; i++)
            {
                float height = 2.3f + (i * 0.32f);
                // Bend grows with the square of height, so the stack curves instead of tilting:
                // piece 57 at height 20.54 shifts by up to about 0.46.
                float bend = sway * 0.0009f * height * height;
                stack[i].SetLocalPositionAndRotation(new Vector3(bend, height, -bend * 0.2f), MathX.Euler(0, (t * 10f) + i, bend * 6f));
            }
        }

        for (int i = 0; i < Obstacles.Count; i++)
        {
            Obstacles[i].LocalRotation = MathX.Euler(0, (t * 120f) + (i * 17f), 0);
        }

        for (int i = 0; i < Coins.Count; i++)
        {
            Coins[i].LocalRotation = MathX.Euler(90, 0, (t * 180f) + (i * 7f));
        }

        for (int i = 0; i < Particles.Count; i++)
        {
            Transform particle = Particles[i];
            Vector3 p = particle.Position;
            float y = p.Y + (Time.DeltaTime * 1.5f);
            // Particles climb 1.5 units per second and drop back to 0.5 after passing 6, a cycle
            // of roughly 3.7 seconds.
            particle.Position = new Vector3(p.X + (MathF.Sin(t + i) * 0.01f), y > 6f ? 0.5f : y, p.Z);
        }
    }
}

using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>Moves everything in the busy demo from one every-frame hook.</summary>
public sealed class BusyAnimator : Component
{
    public readonly List<Transform> Runners = [];
    public readonly List<List<Transform>> Stacks = [];
    public readonly List<Transform> Obstacles = [];
    public readonly List<Transform> Coins = [];
    public readonly List<Transform> Particles = [];

    protected internal override void Update()
    {
        float t = Time.TimeSinceStart;
        for (int r = 0; r < Runners.Count; r++)
        {
            Transform runner = Runners[r];
            float sway = MathF.Sin((t * 1.3f) + r) * 1.2f;
            Vector3 p = runner.Position;
            runner.Position = new Vector3((-4f + (r * 2f)) + (sway * 0.3f), 0, p.Z);
            List<Transform> stack = Stacks[r];
            for (int i = 0; i < stack.Count; i++)
            {
                float height = 2.3f + (i * 0.32f);
                float bend = sway * 0.0009f * height * height;
                stack[i].Position = runner.Position + new Vector3(bend, height, -bend * 0.2f);
                stack[i].Rotation = MathX.Euler(0, (t * 10f) + i, bend * 6f);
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
            particle.Position = new Vector3(p.X + (MathF.Sin(t + i) * 0.01f), y > 6f ? 0.5f : y, p.Z);
        }
    }
}

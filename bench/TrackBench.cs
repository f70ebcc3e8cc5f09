using System.Globalization;
using Hearth;

namespace Bench;

/// <summary>
/// The busiest shipped level on its own: every knife, fork, ladle, door, sliding and turning wall, plank and coin
/// moving, with physics; the cost of one frame and what it allocates once warm.
/// </summary>
public sealed class TrackBench : IBench
{
    private const float Frame = 1f / 60f;

    public string Name => "track";

    public string Description => "one frame of Level12's track objects moving, with physics (allocations beside time)";

    public string Run(BenchContext context)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        PhysicsWorld.Of();
        SceneObject level = host.Resources.LoadTemplate("Level12")!.Instantiate();
        GameRandom.InitState(7);
        foreach (PickUpCoin coin in level.GetComponentsInChildren<PickUpCoin>())
        {
            coin.Init();
        }

        host.RunSeconds(2f);
        Measurement frame = context.Measure(() => host.RunFrame(Frame), context.Quick ? 60 : 300, warmupOperations: 120, warmupSeconds: context.Quick ? 0 : 1);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"frame_us={frame.MedianMicroseconds:0.0} frame_bytes={frame.BytesPerOperation:0} tweens={TweenSystem.Of().ActiveCount} bodies={level.GetComponentsInChildren<Rigidbody>().Count}");
    }
}

using Hearth;

namespace Bench;

/// <summary>Cost of one engine frame with 1,000 objects that each have one every-frame component.</summary>
public sealed class FrameBench : IBench
{
    private const double WarmupSeconds = 1.0;

    public string Name => "frame";

    public string Description => "1,000 objects with an every-frame component: time and bytes per frame";

    public string Run(BenchContext context)
    {
        const int objects = 1000;
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        for (int i = 0; i < objects; i++)
        {
            var obj = new SceneObject("Mover " + i);
            obj.AddComponent<Mover>().Speed = 1f + (i % 7);
        }

        host.RunFrames(10);
        int operations = context.Quick ? 200 : 1000;
        Measurement frame = context.Measure(() => host.RunFrame(1f / 60f), operations, 600, WarmupSeconds);

        // The yardstick: the movers' own work, one plain loop over the same transforms with the same speeds, warmed up
        // the same way. What the frame costs beyond it is the engine's (hook dispatch, the frame's fixed points).
        var transforms = new List<Transform>();
        var speeds = new List<float>();
        foreach (var root in host.Scenes.ActiveScene.RootObjects)
        {
            transforms.Add(root.Transform);
            speeds.Add(root.GetComponent<Mover>()!.Speed);
        }

        Transform[] movers = [.. transforms];
        float[] moverSpeeds = [.. speeds];
        Measurement bare = context.Measure(() => MoveAll(movers, moverSpeeds, Time.DeltaTime), operations, 600, WarmupSeconds);
        return $"objects={objects} us_per_frame={frame.MedianMicroseconds:0.0} bytes_per_frame={frame.BytesPerOperation:0} bare_loop_us={bare.MedianMicroseconds:0.0} engine_overhead_us={frame.MedianMicroseconds - bare.MedianMicroseconds:0.0}";
    }

    private static void MoveAll(Transform[] transforms, float[] speeds, float deltaTime)
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            transforms[i].LocalPosition += new System.Numerics.Vector3(0, 0, speeds[i] * deltaTime);
        }
    }

    private sealed class Mover : Component
    {
        public float Speed;

        protected internal override void Update()
        {
            Transform.LocalPosition += new System.Numerics.Vector3(0, 0, Speed * Time.DeltaTime);
        }
    }
}

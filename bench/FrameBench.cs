using Hearth;

namespace Bench;

/// <summary>Cost of one engine frame with 1,000 objects that each have one every-frame component.</summary>
public sealed class FrameBench : IBench
{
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
        Measurement frame = context.Measure(() => host.RunFrame(1f / 60f), context.Quick ? 200 : 1000, 600);

        // The same work without the engine around it, measured side by side.
        var transforms = new List<Transform>();
        foreach (var root in host.Scenes.ActiveScene.RootObjects)
        {
            transforms.Add(root.Transform);
        }

        Measurement raw = context.Measure(
            () =>
            {
                for (int i = 0; i < transforms.Count; i++)
                {
                    Transform t = transforms[i];
                    t.LocalPosition += new System.Numerics.Vector3(0, 0, 0.01f);
                }
            },
            context.Quick ? 200 : 1000,
            600);
        return $"objects={objects} us_per_frame={frame.MedianMicroseconds:0.0} bytes_per_frame={frame.BytesPerOperation:0} bare_loop_us={raw.MedianMicroseconds:0.0}";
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

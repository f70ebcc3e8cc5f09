namespace Bench;

/// <summary>
/// Five runners, each carrying a 50-piece jointed stack, on a 200-unit track with 30 moving kinematic obstacles and
/// a few trigger volumes: once through our physics layer (scene objects, transforms, callbacks, chain pass) and
/// once as the same bodies stepped directly on Jitter2 with the same chain pass.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";

    public string Description => "5 runners with 50-piece stacks, 30 kinematic obstacles, triggers: our layer vs raw Jitter2";

    public string Run(BenchContext context)
    {
        // Both sides share Jitter2 and the chain pass: run both on throw-away courses first so the JIT has finished
        // with the shared code before either is measured. The measured runs are fresh courses and stay on the track.
        using (var jit = new PhysicsBenchScene())
        {
            jit.Warm(1500);
        }

        using (var jit = new PhysicsBenchRawScene())
        {
            jit.Warm(1500);
        }

        int steps = context.Quick ? 100 : 70;
        var ours = new PhysicsBenchScene();
        ours.Warm(150);
        Measurement oursTime = context.Measure(ours.Step, steps, 50);
        float topRatio = ours.TopRatioMin;
        ours.Dispose();

        var raw = new PhysicsBenchRawScene();
        raw.Warm(150);
        Measurement rawTime = context.Measure(raw.Step, steps, 50);
        float rawTopRatio = raw.TopRatioMin;
        raw.Dispose();

        context.Say(FormattableString.Invariant(
            $"physics: ours {oursTime.MedianMicroseconds:F0} us/step ({oursTime.BytesPerOperation:F1} B), raw {rawTime.MedianMicroseconds:F0} us/step ({rawTime.BytesPerOperation:F1} B), raw top ratio {rawTopRatio:F3}"));
        double ratio = oursTime.MedianMicroseconds / rawTime.MedianMicroseconds;
        return FormattableString.Invariant(
            $"ours_us={oursTime.MedianMicroseconds:F1} raw_us={rawTime.MedianMicroseconds:F1} ratio={ratio:F2} top_ratio_min={topRatio:F3} bytes_per_step={oursTime.BytesPerOperation:F1} raw_bytes_per_step={rawTime.BytesPerOperation:F1}");
    }
}

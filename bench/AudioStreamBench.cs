/*
 * Measures a whole engine frame while ten sounds loop and a group volume fades, then the cost of
 * starting a short sound and playing it out. Both measurements share one host, so the looping
 * sounds are still there during the second. The three audio managers are added before the first
 * sound is played.
 */
using System.Globalization;
using Hearth;
using Tamsel;

namespace Bench;

/// <summary>The framework's audio: a frame with sounds playing and fading, and the cost of one pooled sound.</summary>
public sealed class AudioStreamBench : IBench
{
    private const float Frame = 1f / 60f;

    public string Name => "audio";

    public string Description => "a frame with 10 playing streams, a group fade and idle pooled copies; start one pooled sound (allocations beside time)";

    public string Run(BenchContext context)
    {
        TamselTestHooks.ResetStatics();
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        new SceneObject("AudioGroupManager").AddComponent<AudioGroupManager>();
        new SceneObject("AudioSettingsManager").AddComponent<AudioSettingsManager>();
        var manager = new SceneObject("AudioStreamManager").AddComponent<AudioStreamManager>();
        var groups = AudioGroupManager.Instance!;
        // At 8,000 samples a second the hum lasts one second and loops, while the 400-sample pop
        // lasts 0.05 s, which is three frames of 1/60 s; the fourth frame played below leaves room
        // for it to finish.
        var hum = new AudioClip("Hum", new float[8000], 1, 8000);
        var pop = new AudioClip("Pop", new float[400], 1, 8000);
        for (int i = 0; i < 10; i++)
        {
            AudioStream.Play(hum, group: i % 2 == 0 ? groups.MusicGroup : null, loop: true);
        }

        // The fade has to outlast the frame measurement: 30 + 60 + 15 * 600 = 9,090 frames come to
        // about 152 simulated seconds, well under 1000.
        groups.MusicGroup.TweenVolume(0f, 1000f);
        host.RunFrames(30, Frame);
        int frames = context.Quick ? 120 : 600;
        Measurement frame = context.Measure(() => host.RunFrame(Frame), frames, warmupOperations: 60);

        // One operation: a pooled one-shot with a completion callback, played to its end (4 frames of 1/60 s).
        Action done = static () => { };
        // The result holds four whole frames as well as the start of the sound, so it is not
        // comparable with frame_us directly.
        Measurement sound = context.Measure(
            () =>
            {
                AudioStream.Play(pop, onComplete: done);
                for (int f = 0; f < 4; f++)
                {
                    host.RunFrame(Frame);
                }
            },
            context.Quick ? 50 : 200,
            warmupOperations: 20);

        return string.Create(
            CultureInfo.InvariantCulture,
            $"frame_us={frame.MedianMicroseconds:0.0} frame_bytes={frame.BytesPerOperation:0} sound_us={sound.MedianMicroseconds:0.0} sound_bytes={sound.BytesPerOperation:0} pool={manager.AudioStreamPool!.AllItems.Count}");
    }
}

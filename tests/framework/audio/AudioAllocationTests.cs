/*
 * Measures the managed memory that the audio services allocate on this thread, first for steady
 * playback and then for starting and finishing short sounds. Both tests warm up with the same kind
 * of work before reading the counter, so that first-use allocations stay out of the result.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Audio;

public sealed class AudioAllocationTests
{
    [Fact]
    public void PlayingIdleAndFadingStreamsAllocateNothingPerFrame()
    {
        using var a = new AudioFixture();
        AudioSource own = new SceneObject("Speaker").AddComponent<AudioSource>();
        // At 0.05 seconds this clip ends during the 30 warm-up frames, so its stream is idle while
        // the count runs. The looping ones keep playing.
        AudioStream.Play(AudioFixture.Clip("Idle", 0.05f), own);
        AudioStream.Play(AudioFixture.Clip("Music", 0.5f), group: a.Groups.MusicGroup, loop: true, onComplete: () => { });
        for (int i = 0; i < 5; i++)
        {
            AudioStream.Play(AudioFixture.Clip("Hum" + i, 0.3f), loop: true);
        }

        // Ten-second fades outlast the 150 frames, or 2.5 seconds, so both are still running at
        // the end.
        a.Groups.MusicGroup.TweenVolume(0f, 10f);
        a.Global.TweenVolume(0.5f, 10f);
        a.Frames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        a.Frames(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void StartingAndFinishingPooledSoundsAllocatesOnlyTheBuilder()
    {
        using var a = new AudioFixture();
        AudioClip pop = AudioFixture.Clip("Pop", 0.05f);
        // Made once, so that no delegate is counted per sound.
        Action done = () => { };
        for (int i = 0; i < 20; i++)
        {
            AudioStream.Play(pop, onComplete: done);
            // Ten frames last about 0.17 seconds, enough for the 0.05 second clip to finish before
            // the next starts.
            a.Frames(10);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            AudioStream.Play(pop, onComplete: done);
            a.Frames(10);
        }

        long perSound = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        // The builder object (24 bytes on x64) is all: subscribing, joining the group and returning to the pool reuse their storage.
        Assert.True(perSound <= 32, $"{perSound} bytes per pooled sound");
    }
}

/*
 * Tests AudioSource playback by stepping simulated time against the silent backend, covering
 * completion, looping, pausing, stopping, replay, gain and pan. Playback tests create an
 * EngineFixture first, build a speaker, call Play, and then advance with RunSeconds or Frames
 * before reading state or counting Finished events. The clips hold only zero samples, so their
 * length is what matters. The attenuation cases call a static function and need no fixture.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Mono, with the sample count cut to a whole number: 1.5 seconds at 8000 Hz gives 12000
    /// samples.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 8000) =>
        new("test", new float[(int)(seconds * rate)], 1, rate);

    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void SilentBackendCompletesClipAfterItsLength()
    {
        using var e = new EngineFixture();
        var source = Source(Clip(1.5f));
        int finished = 0;
        source.Finished += _ => finished++;
        source.Play();

        e.Host.RunSeconds(1.45f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, finished);

        // At 1.45 seconds 0.05 of the clip remains, which these three frames must cover.
        e.Frames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, finished);
        Assert.True(AudioSystem.Of().Backend.IsSilent);
    }

    [Fact]
    public void OneAndAHalfSecondClipEndsWithinOneAndAHalfSecondsOfFrames()
    {
        using var e = new EngineFixture();
        var source = Source(Clip(1.5f, 44100));
        source.Play();

        // Runs for exactly the clip's length, so completion must come in the frame that reaches
        // the end, not one later.
        e.Host.RunSeconds(1.5f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingClipNeverCompletes()
    {
        using var e = new EngineFixture();
        var source = Source(Clip(0.5f), loop: true);
        int finished = 0;
        source.Finished += _ => finished++;
        source.Play();

        // Passes the end of the half-second clip twenty times; no wrap may raise Finished, and
        // Time must stay within the clip.
        e.Host.RunSeconds(10.1f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0, finished);
        Assert.InRange(source.Time, 0f, 0.5f);
    }

    [Fact]
    public void PausedSoundHoldsItsPlaceAndDoesNotFinish()
    {
        using var e = new EngineFixture();
        var source = Source(Clip(1f));
        source.Play();
        e.Host.RunSeconds(0.5f);
        source.Pause();

        e.Host.RunSeconds(5f);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);

        source.UnPause();
        // The paused five seconds do not count: this reaches 0.95 of the one-second clip, and the
        // next 0.1 carries it past the end.
        e.Host.RunSeconds(0.45f);
        Assert.True(source.IsPlaying);
        e.Host.RunSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void GameTimeScaleDoesNotHoldSounds()
    {
        using var e = new EngineFixture();
        // Sounds advance in real frame time, so a game frozen at scale 0 still plays them to the
        // end.
        Time.TimeScale = 0f;
        var source = Source(Clip(1f));
        source.Play();

        e.Host.RunSeconds(1.1f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void StopEndsTheSoundWithoutFinishEvent()
    {
        using var e = new EngineFixture();
        var source = Source(Clip(1f), loop: true);
        int finished = 0;
        source.Finished += _ => finished++;
        source.Play();
        e.Frames(5);

        source.Stop();
        // Runs longer than the clip, so a finish event that Stop failed to cancel would show up
        // here.
        e.Host.RunSeconds(2f);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, finished);
        Assert.Equal(0, AudioSystem.Of().PlayingCount);
    }

    [Fact]
    public void FinishHandlerCanReplayTheSameSource()
    {
        using var e = new EngineFixture();
        var source = Source(Clip(0.25f));
        int finished = 0;
        // The first two finishes start the sound again, giving three plays of 0.25 seconds, well
        // inside the two seconds run. The source must therefore be ready to restart before the
        // event is raised, and the new play must survive the handler's return.
        source.Finished += s =>
        {
            if (++finished < 3)
            {
                s.Play();
            }
        };
        source.Play();

        e.Host.RunSeconds(2f);

        Assert.Equal(3, finished);
        Assert.Equal(0, AudioSystem.Of().PlayingCount);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsSound()
    {
        using var e = new EngineFixture();
        var source = Source(Clip(1f));
        source.Play();
        e.Frames(2);

        source.SceneObject.SetActive(false);

        // No frame runs after the deactivation, so the stop and the release of the backend voice
        // must both be immediate.
        Assert.False(source.IsPlaying);
        var backend = (SilentAudioBackend)AudioSystem.Of().Backend;
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void PlayWithoutClipWarnsAndDoesNothing()
    {
        using var e = new EngineFixture();
        var source = new SceneObject("Mute speaker").AddComponent<AudioSource>();

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Contains(e.Log.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains("Play without a clip"));
    }

    /// <summary>
    /// Logarithmic gain is the minimum over the distance, with the distance held in range: 1/4
    /// gives 0.25, and 40 counts as 10 and gives 0.1. Linear gain falls from minimum to maximum:
    /// (10 - 5.5) / (10 - 1) is 0.5. The last two rows pin full gain for an extreme range and for a
    /// maximum below the minimum.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 10f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(4f, 1f, 10f, AudioRolloff.Logarithmic, 0.25f)]
    [InlineData(40f, 1f, 10f, AudioRolloff.Logarithmic, 0.1f)]
    [InlineData(5.5f, 1f, 10f, AudioRolloff.Linear, 0.5f)]
    [InlineData(40f, 1f, 10f, AudioRolloff.Linear, 0f)]
    [InlineData(1000f, -3.4028235e38f, 3.4028235e38f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(5f, 10f, 2f, AudioRolloff.Linear, 1f)]
    public void DistanceAttenuation(float distance, float min, float max, AudioRolloff rolloff, float expected) =>
        Assert.Equal(expected, AudioSource.Attenuation(distance, min, max, rolloff), 4);

    [Fact]
    public void PositionalSoundFadesAndPansRelativeToTheListener()
    {
        using var e = new EngineFixture();
        var ears = new SceneObject("Ears").AddComponent<AudioListener>();
        var source = Source(Clip(5f));
        source.Volume = 0.8f;
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 50f;
        source.Rolloff = AudioRolloff.Logarithmic;
        source.Transform.Position = new Vector3(4f, 0f, 0f);
        source.Play();
        e.Frames(1);

        // Four units away with a minimum of 1 gives a quarter of the 0.8 volume, and a source on
        // the +X side pans fully right.
        Assert.Equal(0.2f, source.EffectiveGain, 3);
        Assert.Equal(1f, source.EffectivePan, 3);

        // Without spatial blend, distance and direction drop out and the plain volume remains. A
        // frame runs after each change, before the gain is read.
        source.SpatialBlend = 0f;
        e.Frames(1);
        Assert.Equal(0.8f, source.EffectiveGain, 3);
        Assert.Equal(0f, source.EffectivePan, 3);

        source.Mute = true;
        e.Frames(1);
        Assert.Equal(0f, source.EffectiveGain);
        Assert.NotNull(ears);
    }
}

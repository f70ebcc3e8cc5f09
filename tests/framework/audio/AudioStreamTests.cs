/*
 * Follows an AudioStream from builder to completion, over both kinds of source. Without a source,
 * GetBuilder and Play borrow a pooled stream, whose first completion callback gives it back; with
 * one, the stream lives on that source's object and stays there after it ends. Simulated time from
 * AudioFixture moves clips along, so tests check shortly before and after a clip's length. The
 * later tests cover builder ownership, layer subscriptions, destruction and copying.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Audio;

public sealed class AudioStreamTests
{
    [Fact]
    public void PooledBuilderStartsFromResetStreamWithOnlyThePoolReturnQueued()
    {
        using var a = new AudioFixture();

        using AudioStream.Builder builder = AudioStream.GetBuilder();
        AudioStream stream = builder.Stream!;

        Assert.True(stream.SceneObject.ActiveSelf);
        Assert.Null(stream.Clip);
        Assert.Null(stream.ID);
        Assert.False(stream.Loop);
        Assert.Null(stream.Group);
        Assert.Equal(OverrideSettingsFlag.None, stream.OverrideGroupFlags);
        Assert.Equal((1f, false, false), (stream.Settings.Volume, stream.Settings.Mute, stream.Settings.Pause));
        // The one callback is the pool return. Without it a pooled stream would never go back
        // after playing.
        Assert.Equal(1, stream.CompletionCallbackCount);
        Assert.Equal(0f, AudioFixture.Source(stream).SpatialBlend);
    }

    [Fact]
    public void PlayWithoutAGroupJoinsTheDefaultGroup()
    {
        using var a = new AudioFixture();

        IAudioStream stream = AudioStream.Play(AudioFixture.Clip("Pop", 0.2f), id: "pop");

        Assert.Equal("Default", stream.Group!.ID);
        // Looking it up by id proves the group registered the stream, beyond the stream merely
        // pointing to its group.
        Assert.Same(stream, a.Groups.DefaultGroup.GetStream("pop"));
        Assert.True(AudioFixture.Source((AudioStream)stream).IsPlaying);
    }

    [Fact]
    public void OneCallPlayAppliesEveryOptionGiven()
    {
        using var a = new AudioFixture();
        AudioClip music = AudioFixture.Clip("Music", 2f);
        int done = 0;

        // Sets each option away from its default, so one that Play failed to pass on would show up
        // below.
        var stream = (AudioStream)AudioStream.Play(music, volume: 0.4f, group: a.Groups.MusicGroup, id: "theme", loop: true, mute: true, pause: true, overrideGroupFlags: OverrideSettingsFlag.Volume, onComplete: () => done++);

        Assert.Same(music, stream.Clip);
        Assert.Same(a.Groups.MusicGroup, stream.Group);
        Assert.Equal("theme", stream.ID);
        Assert.True(stream.Loop);
        Assert.Equal((0.4f, true, true), (stream.Settings.Volume, stream.Settings.Mute, stream.Settings.Pause));
        Assert.Equal(OverrideSettingsFlag.Volume, stream.OverrideGroupFlags);
        Assert.True(AudioFixture.Source(stream).IsPaused);
        // The pool return plus the caller's onComplete. The pool return was queued first, by the
        // builder.
        Assert.Equal(2, stream.CompletionCallbackCount);
        stream.Stop();
        // Stopping counts as completion even for a looping stream that is paused.
        Assert.Equal(1, done);
    }

    [Fact]
    public void OneShotCompletesOnceWhenItsClipEnds()
    {
        using var a = new AudioFixture();
        int done = 0;
        AudioStream.Play(AudioFixture.Clip("Pop", 0.25f), onComplete: () => done++);

        // 0.2 seconds is just short of the 0.25-second clip and 0.3 just past it. The further
        // second shows that the callback does not repeat.
        a.Seconds(0.2f);
        Assert.Equal(0, done);
        a.Seconds(0.1f);
        Assert.Equal(1, done);
        a.Seconds(1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void LoopNeverCompletesByItselfAndStopCompletesItOnce()
    {
        using var a = new AudioFixture();
        int done = 0;
        var stream = (AudioStream)AudioStream.Play(AudioFixture.Clip("Music", 0.25f), loop: true, onComplete: () => done++);

        // Twelve lengths of the clip pass without a completion, because a loop has no end of its
        // own.
        a.Seconds(3f);
        Assert.Equal(0, done);
        Assert.Contains(stream.SceneObject, a.Pool.ActiveItems);

        ((IAudioStream)stream).Stop();
        a.Seconds(0.5f);

        Assert.Equal(1, done);
        Assert.Contains(stream.SceneObject, a.Pool.InactiveItems);
    }

    [Fact]
    public void CallbacksRunInOrderAddedAndOnesAddedDuringCompletionAreDropped()
    {
        using var a = new AudioFixture();
        AudioClip clip = AudioFixture.Clip("Chime", 1f);
        // A source of its own keeps the pool out of this test, so the stream's callbacks are just
        // the ones added here.
        AudioSource own = new SceneObject("Speaker").AddComponent<AudioSource>();
        var order = new List<string>();
        IAudioStream? stream = null;
        stream = AudioStream.GetBuilder(own)
            .SetClip(clip)
            .SetOnComplete(() => order.Add("first"))
            .SetOnComplete(null)
            .SetOnComplete(() =>
            {
                order.Add("second");
                // Added while the callbacks are running: it must not join the current run, nor
                // stay queued for a later one. The five frames after the stop give it time to show
                // up.
                stream.SetOnComplete(() => order.Add("late"));
            })
            .SetOnComplete(() => order.Add("third"))
            .Play();

        stream.Stop();
        a.Frames(5);

        Assert.Equal(["first", "second", "third"], order);
    }

    [Fact]
    public void CallbackThatStopsItsOwnStreamRunsOnce()
    {
        using var a = new AudioFixture();
        AudioSource own = new SceneObject("Speaker").AddComponent<AudioSource>();
        int runs = 0;
        IAudioStream? stream = null;
        stream = AudioStream.Play(AudioFixture.Clip("Knock", 0.1f), own, onComplete: () =>
        {
            runs++;
            // Stopping from inside the completion re-enters the same path; the stream must already
            // count as complete, or this would recurse.
            stream.Stop();
        });

        a.Seconds(0.5f);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void StreamPlayedUnderGlobalPauseWaitsAndCompletesOnlyAfterTheClipPlayedOut()
    {
        using var a = new AudioFixture();
        // Paused before playing, so the stream begins in the paused state and the clip makes no
        // progress, even over eight times its length.
        a.Global.SetPause(true);
        int done = 0;
        var stream = (AudioStream)AudioStream.Play(AudioFixture.Clip("Pop", 0.25f), onComplete: () => done++);

        Assert.True(AudioFixture.Source(stream).IsPaused);
        a.Seconds(2f);
        Assert.Equal(0, done);

        a.Global.SetPause(false);
        Assert.True(AudioFixture.Source(stream).IsPlaying);
        // The clip still needs its full 0.25 seconds after the pause lifts: 0.2 is not enough, 0.3
        // is.
        a.Seconds(0.2f);
        Assert.Equal(0, done);
        a.Seconds(0.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void GroupOverrideOfPauseLetsAStreamPlayThroughAPausedGroup()
    {
        using var a = new AudioFixture();
        a.Groups.DefaultGroup.SetPause(true);
        int done = 0;
        // If the group's pause still counted, the clip would not advance and done would stay 0
        // after 0.4 seconds.
        AudioStream.Play(AudioFixture.Clip("Click", 0.25f), overrideGroupFlags: OverrideSettingsFlag.Pause, onComplete: () => done++);

        a.Seconds(0.4f);

        Assert.Equal(1, done);
    }

    [Fact]
    public void TwoBuildersOverOneSourceMakeTwoStreams()
    {
        using var a = new AudioFixture();
        AudioSource own = new SceneObject("Speaker").AddComponent<AudioSource>();

        // Each builder over a raw source adds a new AudioStream component to the source's object,
        // so asking twice does not reuse the first. Both streams then drive the same AudioSource.
        IAudioStream first = AudioStream.GetBuilder(own).SetID("a").Play();
        IAudioStream second = AudioStream.GetBuilder(own).SetID("b").Play();

        var streams = new List<AudioStream>();
        own.SceneObject.GetComponents(streams);
        Assert.Equal<IAudioStream>([first, second], streams);
        Assert.All(streams, s => Assert.Same(own, s.Source));
    }

    /// <summary>
    /// Unlike a pooled stream, which leaves its group on completion, one over its own source stays
    /// findable by id for as long as its object is active.
    /// </summary>
    [Fact]
    public void StreamOverOwnSourceStaysInItsGroupAfterCompletionUntilDisabled()
    {
        using var a = new AudioFixture();
        AudioSource own = new SceneObject("Speaker").AddComponent<AudioSource>();
        IAudioStream stream = AudioStream.Play(AudioFixture.Clip("Knock", 0.1f), own, id: "knock");

        a.Seconds(0.5f);
        Assert.Same(stream, a.Groups.DefaultGroup.GetStream("knock"));

        // Deactivating the object is what takes the stream out of its group, with no further frame
        // needed.
        own.SceneObject.SetActive(false);
        Assert.Null(a.Groups.DefaultGroup.GetStream("knock"));
        Assert.Null(stream.Group);
    }

    [Fact]
    public void DisposingAnUnplayedPooledBuilderGivesTheStreamBack()
    {
        using var a = new AudioFixture();
        AudioStream.Builder builder = AudioStream.GetBuilder();
        AudioStream stream = builder.Stream!;
        Assert.Contains(stream.SceneObject, a.Pool.ActiveItems);

        // Nothing was played, so the builder still owns the stream and disposing has to return it;
        // the builder is unusable from then on.
        builder.Dispose();

        Assert.Contains(stream.SceneObject, a.Pool.InactiveItems);
        Assert.False(stream.SceneObject.ActiveSelf);
        Assert.Throws<InvalidOperationException>(() => builder.SetClip(null));
    }

    [Fact]
    public void DisposingAPlayedBuilderLeavesTheStreamPlaying()
    {
        using var a = new AudioFixture();
        AudioStream.Builder builder = AudioStream.GetBuilder().SetClip(AudioFixture.Clip("Music", 2f));
        var stream = (AudioStream)builder.Play();

        // Play has passed ownership on, so disposing here must not stop or return the stream. The
        // spent builder cannot play a second time either.
        builder.Dispose();

        Assert.True(AudioFixture.Source(stream).IsPlaying);
        Assert.Contains(stream.SceneObject, a.Pool.ActiveItems);
        Assert.Throws<InvalidOperationException>(() => builder.Play());
    }

    [Fact]
    public void DroppedBuilderLosesItsPooledStreamAtTheNextFrame()
    {
        using var a = new AudioFixture();
        // The builder is neither played nor disposed. Running frames alone must bring the stream
        // back, or each forgotten builder would cost the pool a copy.
        AudioStream stream = AudioStream.GetBuilder().Stream!;

        a.Frames(2);

        Assert.Contains(stream.SceneObject, a.Pool.InactiveItems);
    }

    [Fact]
    public void StreamResetTwiceIsSubscribedOnceToEachLayer()
    {
        using var a = new AudioFixture();
        AudioSource own = new SceneObject("Speaker").AddComponent<AudioSource>();
        AudioStream stream = AudioStream.CreateFromSource(own);
        // Counted after the stream is created but before a builder resets it. The expected rise of
        // one shows that the first builder subscribes the stream and the next two add nothing.
        int globalBefore = a.GlobalLayer.VolumeSubscriberCount;

        _ = new AudioStream.Builder(stream);
        _ = new AudioStream.Builder(stream).Play();
        _ = new AudioStream.Builder(stream).SetGroup(a.Groups.MusicGroup).Play();

        // Despite its name, own3 is simply the stream's own settings layer.
        var own3 = (AudioSettingsLayer)stream.Settings;
        var music = (AudioSettingsLayer)a.Groups.MusicGroup.Settings;
        Assert.Equal(globalBefore + 1, a.GlobalLayer.VolumeSubscriberCount);
        // Compared with the volume count taken earlier, which works because each subscriber
        // registers for all three events together.
        Assert.Equal(globalBefore + 1, a.GlobalLayer.MuteSubscriberCount);
        Assert.Equal(globalBefore + 1, a.GlobalLayer.PauseSubscriberCount);
        Assert.Equal((1, 1, 1), (own3.VolumeSubscriberCount, own3.MuteSubscriberCount, own3.PauseSubscriberCount));
        Assert.Equal((1, 1, 1), (music.VolumeSubscriberCount, music.MuteSubscriberCount, music.PauseSubscriberCount));
        // Only the last builder chose the music group, and the stream must be listed there once.
        Assert.Equal<IAudioStream>([stream], ((AudioGroup)a.Groups.MusicGroup).Streams);
    }

    [Fact]
    public void DestroyedStreamLeavesEveryLayer()
    {
        using var a = new AudioFixture();
        // Taken before the stream exists, so coming back to this number means its subscription is
        // gone. A handler left behind would keep the layer calling a destroyed stream.
        int globalBefore = a.GlobalLayer.VolumeSubscriberCount;
        AudioSource own = new SceneObject("Speaker").AddComponent<AudioSource>();
        AudioStream.Play(AudioFixture.Clip("Hum", 1f), own, group: a.Groups.MusicGroup, loop: true);

        SceneObject.Destroy(own.SceneObject);
        // The stream still loops when its object is destroyed, so leaving the layers and the group
        // cannot depend on completion.
        a.Frames(1);

        Assert.Equal(globalBefore, a.GlobalLayer.VolumeSubscriberCount);
        Assert.Equal(0, ((AudioSettingsLayer)a.Groups.MusicGroup.Settings).VolumeSubscriberCount);
        Assert.Empty(((AudioGroup)a.Groups.MusicGroup).Streams);
    }

    [Fact]
    public void CopyOfAStreamKeepsItsSettingsOverItsOwnSource()
    {
        using var a = new AudioFixture();
        AudioSource own = new SceneObject("Speaker").AddComponent<AudioSource>();
        AudioStream stream = AudioStream.CreateFromSource(own);
        stream.ID = "engine";
        stream.OverrideGroupFlags = OverrideSettingsFlag.Mute;
        stream.SetVolume(0.3f);
        stream.SetOnComplete(() => { });

        // Copies the whole object, source included. The copy's stream must point at the source
        // beside it, since otherwise two streams would control the original speaker.
        AudioStream copy = SceneObject.Instantiate(own.SceneObject).GetComponent<AudioStream>()!;

        Assert.NotSame(own, copy.Source);
        Assert.Same(copy.SceneObject, copy.Source!.SceneObject);
        Assert.NotSame(stream.Settings, copy.Settings);
        Assert.Equal(0.3f, copy.Settings.Volume);
        Assert.Equal("engine", copy.ID);
        Assert.Equal(OverrideSettingsFlag.Mute, copy.OverrideGroupFlags);
        // Callbacks belong to whoever registered them on the original, so they are not copied; nor
        // is group membership.
        Assert.Equal(0, copy.CompletionCallbackCount);
        Assert.Null(copy.Group);
    }

    [Fact]
    public void BuilderRefusesAStreamOfAnotherKind()
    {
        using var a = new AudioFixture();

        // Implementing IAudioStream is not enough: the builder throws on a stream that is not an
        // AudioStream.
        Assert.Throws<ArgumentException>(() => new AudioStream.Builder(new ForeignStream()));
    }

    /// <summary>
    /// A minimal IAudioStream with fixed answers. It only needs to satisfy the interface, so that
    /// the call compiles and the refusal happens at run time.
    /// </summary>
    private sealed class ForeignStream : IAudioStream
    {
        public IAudioSettingsLayer Settings { get; } = new AudioSettingsLayer();

        public string? ID => null;

        public bool Loop => false;

        public AudioClip? Clip => null;

        public IAudioGroup? Group => null;

        public OverrideSettingsFlag OverrideGroupFlags => OverrideSettingsFlag.None;
    }
}

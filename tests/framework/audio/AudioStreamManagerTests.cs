/*
 * Covers the pool of AudioStream objects behind AudioStreamManager: what it starts with, which
 * copy it hands out, how it grows and when a copy comes back. Copies go out last in, first out,
 * and many tests use that to predict which object a sound gets. A finished or stopped stream is
 * reset and returned before the caller's completion callback runs, so that callback may start a
 * new sound on the same copy. Other tests cover builders held too long and fluent calls on a null
 * stream.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Audio;

public sealed class AudioStreamManagerTests
{
    /// <summary>
    /// Keeps the sequence order, so comparing two results also compares the order of the pool's
    /// lists.
    /// </summary>
    private static string[] Names(IEnumerable<SceneObject> items) => items.Select(i => i.Name).ToArray();

    /// <summary>
    /// Copies are numbered from zero in the order they are made, so the tenth is Copy(9).
    /// </summary>
    private static string Copy(int index) => "Pooled_AudioStream_Template_" + index;

    [Fact]
    public void StartsWithTenIdleResetCopiesOfANonPositionalTemplate()
    {
        using var a = new AudioFixture();

        Assert.Equal(Enumerable.Range(0, 10).Select(Copy), Names(a.Pool.AllItems));
        Assert.Equal(Names(a.Pool.AllItems), Names(a.Pool.InactiveItems));
        Assert.All(a.Pool.AllItems, item => Assert.False(item.ActiveSelf));
        Assert.Equal("Pool_AudioStreams", a.Pool.Name);
        SceneObject template = a.Pool.Template!;
        Assert.Equal("AudioStream_Template", template.Name);
        AudioSource source = template.GetComponent<AudioSource>()!;
        Assert.Equal((0f, float.MaxValue, float.MinValue), (source.SpatialBlend, source.MaxDistance, source.MinDistance));

        // Each idle copy already listens to its own and the global layer.
        Assert.Equal(10, a.GlobalLayer.VolumeSubscriberCount);
    }

    [Fact]
    public void FirstBuilderTakesTheCopyMadeLast()
    {
        using var a = new AudioFixture();

        using AudioStream.Builder builder = a.Streams.GetStreamBuilder();

        // The ten starting copies went idle in order 0 to 9, so the last one, 9, is on top.
        Assert.Equal(Copy(9), builder.Stream!.Name);
    }

    [Fact]
    public void EleventhSoundInOneFrameGrowsThePoolWhichKeepsTheNewCopy()
    {
        using var a = new AudioFixture();
        AudioClip pop = AudioFixture.Clip("Pop", 0.1f);
        var used = new List<string>();
        for (int i = 0; i < 11; i++)
        {
            var stream = (AudioStream)AudioStream.Play(pop);
            used.Add(stream.Name);
        }

        // The ten idle copies go out from 9 down to 0, and the eleventh request has to make copy
        // 10.
        Assert.Equal(Enumerable.Range(0, 10).Reverse().Select(Copy).Append(Copy(10)), used);
        // Three times the clip's length, so all eleven sounds have ended and returned; the pool
        // keeps its larger size.
        a.Seconds(0.3f);

        Assert.Equal(11, a.Pool.AllItems.Count);
        Assert.Equal(11, a.Pool.InactiveItems.Count);
        Assert.Empty(a.Pool.ActiveItems);
        Assert.All(a.Pool.AllItems, item => Assert.False(item.ActiveSelf));
        Assert.Empty(a.Groups.DefaultGroup.GetStreamsByClip(pop)!);
    }

    [Fact]
    public void FinishedStreamIsIdleAndResetBeforeTheCallerHearsOfIt()
    {
        using var a = new AudioFixture();
        var seen = new List<string>();
        // Declared ahead of the call so that the callback can look at the stream Play returns.
        AudioStream? stream = null;
        stream = (AudioStream)AudioStream.Play(AudioFixture.Clip("Coin", 0.1f), group: a.Groups.MusicGroup, id: "coin", onComplete: () =>
        {
            seen.Add($"active={stream!.SceneObject.ActiveSelf}");
            seen.Add($"idle={a.Pool.InactiveItems.Contains(stream.SceneObject)}");
            seen.Add($"clip={stream.Clip?.Name ?? "none"} id={stream.ID ?? "none"} group={stream.Group?.ID ?? "none"}");
        });

        a.Seconds(0.3f);

        // Everything is already cleared when the caller hears of the end, so a callback cannot
        // read the clip, id or group from the stream.
        Assert.Equal(["active=False", "idle=True", "clip=none id=none group=none"], seen);
        Assert.Empty(((AudioGroup)a.Groups.MusicGroup).Streams);
    }

    [Fact]
    public void NextBuilderReusesTheCopyThatEndedLast()
    {
        using var a = new AudioFixture();
        var shortOne = (AudioStream)AudioStream.Play(AudioFixture.Clip("Short", 0.1f));
        var longOne = (AudioStream)AudioStream.Play(AudioFixture.Clip("Long", 0.3f));
        // Both have ended by now, the short one first, so the long one went back last and is next
        // in line.
        a.Seconds(0.5f);

        using AudioStream.Builder next = a.Streams.GetStreamBuilder();

        Assert.Same(longOne, next.Stream);
        Assert.NotSame(shortOne, next.Stream);
    }

    [Fact]
    public void LoopingPooledSoundStaysOutOfThePoolUntilStopped()
    {
        using var a = new AudioFixture();
        IAudioStream music = AudioStream.Play(AudioFixture.Clip("Music", 0.2f), group: a.Groups.MusicGroup, loop: true);
        SceneObject copy = ((AudioStream)music).SceneObject;

        // Ten times the clip's length, so only the loop can be keeping the copy in use.
        a.Seconds(2f);
        Assert.Contains(copy, a.Pool.ActiveItems);

        music.Stop();
        Assert.Contains(copy, a.Pool.InactiveItems);
    }

    [Fact]
    public void SoundStartedFromACompletionCallbackReturnsToThePoolWhenItEnds()
    {
        // The callback gets the copy that has just gone back (last in, first out), so its new callbacks must survive.
        using var a = new AudioFixture();
        AudioClip pop = AudioFixture.Clip("Pop", 0.1f);
        var order = new List<string>();
        var first = (AudioStream)AudioStream.Play(pop, onComplete: () =>
        {
            order.Add("first done");
            AudioStream.Play(pop, onComplete: () => order.Add("second done"));
        });

        a.Seconds(0.15f);
        Assert.Equal(["first done"], order);
        Assert.True(first.SceneObject.ActiveSelf);
        // The two are the pool return and the caller's "second done". If finishing the first sound
        // had cleared the list after running it, both would be gone and the copy would never go
        // back.
        Assert.Equal(2, first.CompletionCallbackCount);

        a.Seconds(0.2f);
        Assert.Equal(["first done", "second done"], order);
        Assert.Equal(10, a.Pool.InactiveItems.Count);
    }

    public static TheoryData<string> StaleBuilderUses => new() { "Dispose", "SetVolume", "SetClip", "SetGroup", "SetOnComplete", "Play" };

    [Theory]
    [MemberData(nameof(StaleBuilderUses))]
    public void BuilderHeldPastItsFrameNoLongerOwnsTheStreamAnotherSoundGot(string use)
    {
        using var a = new AudioFixture();
        AudioStream.Builder stale = a.Streams.GetStreamBuilder();
        AudioStream copy = stale.Stream!;
        // The unplayed builder loses its copy over this frame; the copy goes back on top of the
        // idle ones, so the next sound receives it.
        a.Frames(1);
        var heard = new List<string>();
        var music = (AudioStream)AudioStream.Play(AudioFixture.Clip("Music", 0.5f), volume: 0.5f, onComplete: () => heard.Add("music done"));
        // Confirms the situation under test: unless both share one copy, the stale calls below
        // would prove nothing.
        Assert.Same(copy, music);

        Action act = use switch
        {
            "Dispose" => stale.Dispose,
            "SetVolume" => () => stale.SetVolume(0f),
            "SetClip" => () => stale.SetClip(null),
            "SetGroup" => () => stale.SetGroup(a.Groups.MusicGroup),
            "SetOnComplete" => () => stale.SetOnComplete(() => heard.Add("stale callback")),
            _ => () => stale.Play(),
        };
        // Dispose must be a quiet no-op on a stale builder, because a using block may still call
        // it; the other uses must throw.
        if (use == "Dispose")
        {
            act();
        }
        else
        {
            Assert.Contains("no longer owns", Assert.Throws<InvalidOperationException>(act).Message);
        }

        Assert.False(stale.Owns);
        Assert.Null(stale.Stream);
        Assert.True(music.SceneObject.ActiveSelf);
        Assert.True(AudioFixture.Source(music).IsPlaying);
        // Volume 0, a null clip and the music group were each tried by some case, so these values
        // show that none got through.
        Assert.Equal(("Music", 0.5f), (music.Clip?.Name, AudioFixture.Source(music).Volume));
        Assert.Same(a.Groups.DefaultGroup, music.Group);

        a.Seconds(0.7f);
        // The new owner's callback still runs, once and alone, and the copy still finds its way
        // back to the pool.
        Assert.Equal(["music done"], heard);
        Assert.Contains(music.SceneObject, a.Pool.InactiveItems);
    }

    public static TheoryData<string> FluentOperations => new() { "SetID", "SetOnComplete", "SetOverrideGroupFlags", "Stop" };

    /// <summary>
    /// These operations are extension methods, so calling one on null reaches its body, which logs
    /// a warning and hands back null instead of throwing.
    /// </summary>
    [Theory]
    [MemberData(nameof(FluentOperations))]
    public void FluentOperationOnAnAbsentStreamLogsStreamNotFound(string operation)
    {
        using var a = new AudioFixture();
        IAudioStream? absent = null;

        IAudioStream? result = operation switch
        {
            "SetID" => absent.SetID("x"),
            "SetOnComplete" => absent.SetOnComplete(() => { }),
            "SetOverrideGroupFlags" => absent.SetOverrideGroupFlags(OverrideSettingsFlag.Mute),
            _ => Stop(absent),
        };

        Assert.Null(result);
        Assert.True(a.Log.Contains(LogLevel.Warning, "Stream not found."));
        Assert.Equal(10, a.Pool.InactiveItems.Count);
    }

    [Fact]
    public void FluentOperationsChangeTheStreamBehindTheInterface()
    {
        using var a = new AudioFixture();
        // The group is muted before the stream starts, so the source is audible only if the
        // override flag, set while playing, is applied at once.
        a.Groups.DefaultGroup.SetMute(true);
        int done = 0;

        IAudioStream? stream = AudioStream.Play(AudioFixture.Clip("Hum", 1f), loop: true)
            .SetID("hum")
            .SetOverrideGroupFlags(OverrideSettingsFlag.Mute)
            .SetOnComplete(() => done++);

        Assert.Equal("hum", stream!.ID);
        Assert.False(AudioFixture.Source((AudioStream)stream).Mute);
        stream.Stop();
        Assert.Equal(1, done);
    }

    [Fact]
    public void PlayWithoutAStreamManagerSaysWhatIsMissing()
    {
        // This fixture brings up the framework without an AudioStreamManager, which a pooled Play
        // depends on.
        using var f = new FrameworkFixture();

        var error = Assert.Throws<InvalidOperationException>(() => AudioStream.Play(AudioFixture.Clip("Pop", 0.1f)));

        Assert.Contains("AudioStreamManager", error.Message);
    }

    /// <summary>
    /// Wraps the call so it can serve as a switch arm. It returns its own argument, so for "Stop"
    /// the logged warning is the real check.
    /// </summary>
    private static IAudioStream? Stop(IAudioStream? stream)
    {
        stream.Stop();
        return stream;
    }
}

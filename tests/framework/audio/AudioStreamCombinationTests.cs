/*
 * Checks how a stream's own layer, its group's layer and the global layer combine into what the
 * AudioSource does. Volumes multiply, while mute and pause apply as soon as one counted layer sets
 * them; an override flag takes only the group's layer out of that setting. Two case tables feed
 * the theories through Expand, which runs every row twice: with the layers set before the stream
 * plays, and with them changed while it plays. The last two tests follow a stream leaving its
 * group and a group fade.
 */
using Hearth;
using Tamsel;
using static Tamsel.OverrideSettingsFlag;

namespace Tests.Framework.Audio;

/// <summary>What the source plays from the stream's own layer, its group's layer and the global layer.</summary>
public sealed class AudioStreamCombinationTests
{
    // own, group, global, flags -> expected source volume
    private static readonly object[][] VolumeCases =
    [
        [0.8f, 0.5f, 0.5f, None, 0.2f],
        [0.8f, 0.5f, 0.5f, Volume, 0.4f],
        [0.8f, 0.5f, 0.5f, Mute | Pause, 0.2f],
        [1f, 0f, 1f, None, 0f],
        [1f, 0f, 1f, Volume, 1f],
        [1f, 1f, 0f, Volume, 0f],
        [2f, 0.25f, 1f, None, 0.5f],
        [0.5f, 4f, 0.25f, None, 0.5f],
    ];

    // own, group, global, flags -> expected flag (the same table serves mute and pause)
    private static readonly object[][] FlagCases =
    [
        [false, false, false, None, false],
        [true, false, false, None, true],
        [false, true, false, None, true],
        [false, false, true, None, true],
        [false, true, false, Volume, true],
        [false, true, false, Mute | Pause, false],
        [false, false, true, Mute | Pause, true],
        [true, true, false, Mute | Pause, true],
    ];

    public static TheoryData<float, float, float, OverrideSettingsFlag, float, bool> Volumes => Expand<float>(VolumeCases);

    public static TheoryData<bool, bool, bool, OverrideSettingsFlag, bool, bool> Flags => Expand<bool>(FlagCases);

    [Theory]
    [MemberData(nameof(Volumes))]
    public void SourceVolumeIsTheProductOfTheLayersThatCount(float own, float group, float global, OverrideSettingsFlag flags, float expected, bool changedWhilePlaying)
    {
        using var a = new AudioFixture();
        IAudioGroup sfx = a.Groups.GetGroup("Sfx")!;
        // The own value comes as two lambdas, since it is set on the builder before playing but on
        // the stream afterwards.
        AudioStream stream = Play(a, sfx, flags, changedWhilePlaying, () =>
        {
            a.Global.SetVolume(global);
            sfx.SetVolume(group);
        }, s => s.SetVolume(own), b => b.SetVolume(own));

        Assert.Equal(expected, AudioFixture.Source(stream).Volume, 5);
    }

    [Theory]
    [MemberData(nameof(Flags))]
    public void SourceIsMutedWhenAnyLayerThatCountsIsMuted(bool own, bool group, bool global, OverrideSettingsFlag flags, bool expected, bool changedWhilePlaying)
    {
        using var a = new AudioFixture();
        IAudioGroup sfx = a.Groups.GetGroup("Sfx")!;
        AudioStream stream = Play(a, sfx, flags, changedWhilePlaying, () =>
        {
            a.Global.SetMute(global);
            sfx.SetMute(group);
        }, s => s.SetMute(own), b => b.SetMute(own));

        Assert.Equal(expected, AudioFixture.Source(stream).Mute);
    }

    [Theory]
    [MemberData(nameof(Flags))]
    public void SourceIsPausedWhenAnyLayerThatCountsIsPaused(bool own, bool group, bool global, OverrideSettingsFlag flags, bool expected, bool changedWhilePlaying)
    {
        using var a = new AudioFixture();
        IAudioGroup sfx = a.Groups.GetGroup("Sfx")!;
        AudioStream stream = Play(a, sfx, flags, changedWhilePlaying, () =>
        {
            a.Global.SetPause(global);
            sfx.SetPause(group);
        }, s => s.SetPause(own), b => b.SetPause(own));

        Assert.Equal(expected, stream.IsPaused);
        Assert.Equal(expected, AudioFixture.Source(stream).IsPaused);
        // The stream loops, so it cannot have ended by itself; not playing here can only come from
        // the pause.
        Assert.Equal(!expected, AudioFixture.Source(stream).IsPlaying);
    }

    [Fact]
    public void StreamThatLeftItsGroupNoLongerFollowsIt()
    {
        using var a = new AudioFixture();
        IAudioGroup sfx = a.Groups.GetGroup("Sfx")!;
        var stream = (AudioStream)AudioStream.Play(AudioFixture.Clip("Hum", 1f), group: sfx, loop: true);
        var other = (AudioStream)AudioStream.Play(AudioFixture.Clip("Hum", 1f), group: sfx, loop: true);

        sfx.SetVolume(0.5f);
        Assert.Equal(0.5f, AudioFixture.Source(stream).Volume);

        other.Stop();
        // Set after other has stopped, so a stream still subscribed to the group would pick up
        // 0.25 and the mute.
        sfx.SetVolume(0.25f).SetMute(true);

        Assert.Equal(0.25f, AudioFixture.Source(stream).Volume);
        Assert.True(AudioFixture.Source(stream).Mute);
        Assert.Null(other.Group);
        // The stopped stream is back at its reset volume of 1, not at the 0.5 it had while in the
        // group.
        Assert.Equal(1f, AudioFixture.Source(other).Volume);
        Assert.False(AudioFixture.Source(other).Mute);
    }

    [Fact]
    public void GroupFadeIsHeardByItsStreamsEveryFrame()
    {
        using var a = new AudioFixture();
        var stream = (AudioStream)AudioStream.Play(AudioFixture.Clip("Music", 5f), group: a.Groups.MusicGroup, volume: 0.5f, loop: true);

        a.Groups.MusicGroup.TweenVolume(0f, 1f, t => t.SetEase(Ease.Linear));
        a.Seconds(0.5f);
        float halfway = AudioFixture.Source(stream).Volume;
        a.Seconds(0.6f);

        // Half-way the group is near 0.5, and the stream's own 0.5 makes about 0.25 at the source.
        // The remaining 0.6 seconds carry the fade past its one-second end.
        Assert.InRange(halfway, 0.2f, 0.3f);
        Assert.Equal(0f, AudioFixture.Source(stream).Volume);
    }

    /// <summary>
    /// Starts a looping stream and applies the layer values on one side of Play, as
    /// changedWhilePlaying asks. Both routes must end in the same source state, so the callers
    /// assert without knowing which was taken.
    /// </summary>
    private static AudioStream Play(
        AudioFixture a,
        IAudioGroup group,
        OverrideSettingsFlag flags,
        bool changedWhilePlaying,
        Action setSharedLayers,
        Action<IAudioStream> setOwnAfter,
        Action<AudioStream.Builder> setOwnBefore)
    {
        AudioStream.Builder builder = AudioStream.GetBuilder()
            .SetClip(AudioFixture.Clip("Hum", 1f))
            .SetGroup(group)
            .SetLoop(true)
            .SetOverrideGroupFlags(flags);
        if (!changedWhilePlaying)
        {
            setSharedLayers();
            setOwnBefore(builder);
        }

        var stream = (AudioStream)builder.Play();
        // One frame passes first, so the late changes reach a stream that is already running.
        a.Frames(1);
        if (changedWhilePlaying)
        {
            setSharedLayers();
            setOwnAfter(stream);
        }

        return stream;
    }

    /// <summary>
    /// Turns a table into typed theory data, eight rows becoming sixteen. The casts unbox, so a
    /// cell must hold exactly type T: a volume written as 0 instead of 0f would throw.
    /// </summary>
    private static TheoryData<T, T, T, OverrideSettingsFlag, T, bool> Expand<T>(object[][] cases)
    {
        var data = new TheoryData<T, T, T, OverrideSettingsFlag, T, bool>();
        foreach (bool changedWhilePlaying in new[] { false, true })
        {
            foreach (object[] c in cases)
            {
                data.Add((T)c[0], (T)c[1], (T)c[2], (OverrideSettingsFlag)c[3], (T)c[4], changedWhilePlaying);
            }
        }

        return data;
    }
}

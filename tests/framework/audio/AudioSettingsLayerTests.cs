/*
 * Pins down how one AudioSettingsLayer stores volume, mute and pause, and when it raises its
 * events. The first tests use a bare layer and check event order, duplicate subscriptions and
 * unsubscribing inside a callback. The fade tests need an EngineFixture alive first, because
 * TweenVolume only advances as simulated frames are run. They usually run well past the fade's
 * length, so a fade that should have been stopped would show itself.
 */
using Hearth;
using Tamsel;
using Tests.Engine;

namespace Tests.Framework.Audio;

public sealed class AudioSettingsLayerTests
{
    /// <summary>
    /// Puts all three events into one list, so a test can check their order relative to each other
    /// as well as their values. It hears only what happens after the call, so set up the layer
    /// first.
    /// </summary>
    private static List<string> Record(AudioSettingsLayer layer)
    {
        var heard = new List<string>();
        layer.OnVolumeChanged += v => heard.Add($"volume {v}");
        layer.OnMute += m => heard.Add($"mute {m}");
        layer.OnPause += p => heard.Add($"pause {p}");
        return heard;
    }

    [Fact]
    public void VolumeWriteIsReportedEvenWithoutChangeWhileFlagsReportOnlyChanges()
    {
        // A new layer already holds volume 1 and both flags false. Writing 1 is therefore a write
        // without change yet is still heard, while writing false to either flag is silent. Values
        // outside 0 to 1 are kept as written.
        var layer = new AudioSettingsLayer();
        List<string> heard = Record(layer);

        layer.Volume = 1f;
        layer.Volume = 1.5f;
        layer.Volume = -0.25f;
        layer.Mute = false;
        layer.Pause = false;
        layer.Mute = true;
        layer.Mute = true;
        layer.Pause = true;
        layer.Pause = true;

        Assert.Equal(["volume 1", "volume 1.5", "volume -0.25", "mute True", "pause True"], heard);
        Assert.Equal(-0.25f, layer.Volume);
    }

    [Theory]
    [InlineData(false, false, new[] { "volume 1" })]
    [InlineData(true, false, new[] { "volume 1", "mute False" })]
    [InlineData(true, true, new[] { "volume 1", "mute False", "pause False" })]
    [InlineData(false, true, new[] { "volume 1", "pause False" })]
    public void ResetReportsOneVolumeEventThenOnlyTheFlagsThatWereSet(bool muted, bool paused, string[] expected)
    {
        // The starting values are set before Record subscribes, so the list holds only what Reset
        // raises. With muted true and paused false, that is "volume 1" and then "mute False".
        var layer = new AudioSettingsLayer { Volume = 0.3f, Mute = muted, Pause = paused };
        List<string> heard = Record(layer);

        layer.Reset();

        Assert.Equal(expected, heard);
        Assert.Equal((1f, false, false), (layer.Volume, layer.Mute, layer.Pause));
    }

    [Fact]
    public void UnsubscribingRemovesTheMostRecentMatchingRegistrationOnly()
    {
        var layer = new AudioSettingsLayer();
        var counter = new Counter();
        layer.OnVolumeChanged += counter.Hear;
        layer.OnVolumeChanged += counter.Hear;
        // A delegate matches on both target and method, so this second Counter is a different
        // registration that removing counter.Hear must leave alone.
        layer.OnVolumeChanged += new Counter().Hear;
        layer.OnVolumeChanged -= counter.Hear;

        layer.Volume = 0.5f;
        Assert.Equal(1, counter.Heard);

        layer.OnVolumeChanged -= counter.Hear;
        // One registration was left before these two removals, so this one finds nothing to remove
        // and must pass quietly.
        layer.OnVolumeChanged -= counter.Hear;
        layer.Volume = 0.4f;
        Assert.Equal(1, counter.Heard);
    }

    [Fact]
    public void CallbackThatUnsubscribesDuringARaiseLetsTheRestOfThatRaiseRun()
    {
        var layer = new AudioSettingsLayer();
        var order = new List<string>();
        // Declared before the lambda is assigned, so that the lambda can refer to itself when it
        // unsubscribes.
        Action<bool>? first = null;
        first = _ =>
        {
            order.Add("first");
            layer.OnMute -= first;
        };
        layer.OnMute += first;
        layer.OnMute += _ => order.Add("second");

        layer.Mute = true;
        layer.Mute = false;

        // The first raise calls both handlers although the first removes itself midway; the second
        // raise reaches only the one still subscribed.
        Assert.Equal(["first", "second", "second"], order);
    }

    [Fact]
    public void FadeReachesItsEndOnSimulatedTimeReportingEveryStep()
    {
        using var e = new EngineFixture();
        var layer = new AudioSettingsLayer();
        var heard = new List<float>();
        layer.OnVolumeChanged += heard.Add;

        layer.TweenVolume(0f, 1f).SetEase(Ease.Linear);
        // Thirty frames bring a one-second linear fade from 1 to about 0.5, so a frame is roughly
        // a sixtieth of a second. The next forty take it past its end.
        e.Frames(30);

        Assert.InRange(layer.Volume, 0.45f, 0.55f);
        Assert.True(layer.IsTweening);
        e.Frames(40);

        Assert.Equal(0f, layer.Volume);
        Assert.False(layer.IsTweening);
        Assert.InRange(heard.Count, 59, 62);
        // Comparing the list with its own sorted copy proves the volume never rose along the way.
        Assert.Equal(heard.OrderByDescending(v => v), heard);
        Assert.Equal(0f, heard[^1]);
    }

    [Fact]
    public void VolumeWriteStopsTheFadeAndKeepsTheWrittenValue()
    {
        using var e = new EngineFixture();
        var layer = new AudioSettingsLayer();
        layer.TweenVolume(0f, 1f);
        e.Frames(10);

        layer.Volume = 0.7f;
        int heard = 0;
        // Subscribed after the write, so anything counted here could only come from the old fade
        // still running.
        layer.OnVolumeChanged += _ => heard++;
        e.Frames(60);

        Assert.Equal(0.7f, layer.Volume);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void SecondFadeReplacesTheFirstStartingFromTheCurrentValue()
    {
        using var e = new EngineFixture();
        var layer = new AudioSettingsLayer();
        layer.TweenVolume(0f, 1f).SetEase(Ease.Linear);
        e.Frames(30);
        float reached = layer.Volume;

        var second = new List<float>();
        layer.OnVolumeChanged += second.Add;
        layer.TweenVolume(2f, 1f).SetEase(Ease.Linear);
        e.Frames(70);

        Assert.Equal(2f, layer.Volume);
        // From about 0.5 to 2 in one second is roughly 0.025 a frame, so the first report must lie
        // just above the reached value. A fade that restarted from 1 or 0 would fall outside the
        // 0.1 window.
        Assert.True(second[0] >= reached && second[0] < reached + 0.1f, $"the second fade began at {second[0]}, the layer was at {reached}");
        Assert.Equal(second.OrderBy(v => v), second);
    }

    [Fact]
    public void StopTweenFreezesTheVolumeAndIsHarmlessWithoutAFade()
    {
        using var e = new EngineFixture();
        var layer = new AudioSettingsLayer();
        int heard = 0;
        layer.OnVolumeChanged += _ => heard++;
        layer.StopTween();
        Assert.Equal(0, heard);

        layer.TweenVolume(0f, 1f);
        e.Frames(20);
        layer.StopTween();
        float frozen = layer.Volume;
        // Clears the steps counted while the fade was running, leaving only reports made after the
        // stop.
        heard = 0;
        e.Frames(60);

        Assert.InRange(frozen, 0.01f, 0.99f);
        Assert.Equal(frozen, layer.Volume);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void ResetStopsARunningFade()
    {
        using var e = new EngineFixture();
        var layer = new AudioSettingsLayer();
        layer.TweenVolume(0f, 1f);
        e.Frames(20);

        layer.Reset();
        // Long enough for the one-second fade to have reached 0 had Reset left it running.
        e.Frames(60);

        Assert.Equal(1f, layer.Volume);
    }

    [Fact]
    public void CopiesOfTheOwnerKeepTheValuesButNotSubscribersOrTheFade()
    {
        using var e = new EngineFixture();
        var owner = new SceneObject("Owner").AddComponent<LayerOwner>();
        owner.Layer.Volume = 0.3f;
        owner.Layer.Mute = true;
        owner.Layer.Pause = true;
        int heard = 0;
        owner.Layer.OnVolumeChanged += _ => heard++;
        // No frame runs before the copy is made, so the volume to be copied is still 0.3 while the
        // owner's fade is already under way.
        owner.Layer.TweenVolume(0f, 1f);

        LayerOwner copy = SceneObject.Instantiate(owner.SceneObject).GetComponent<LayerOwner>()!;

        Assert.NotSame(owner.Layer, copy.Layer);
        Assert.Equal((0.3f, true, true), (copy.Layer.Volume, copy.Layer.Mute, copy.Layer.Pause));
        Assert.False(copy.Layer.IsTweening);
        // Zeroed so that only the write to the copy could raise the count, which would mean the
        // owner's subscriber had been carried over.
        heard = 0;
        copy.Layer.Volume = 0.9f;
        Assert.Equal(0, heard);
        Assert.Equal(0, copy.Layer.VolumeSubscriberCount);
    }

    /// <summary>
    /// Each instance is a separate delegate target, which lets the unsubscribe test tell equal
    /// registrations from unequal ones.
    /// </summary>
    private sealed class Counter
    {
        public int Heard { get; private set; }

        public void Hear(float value) => Heard++;
    }
}

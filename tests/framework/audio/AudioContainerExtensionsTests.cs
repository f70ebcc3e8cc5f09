/*
 * Exercises the chained calls that adjust an audio container, whether a group or the global
 * service. Apply turns an operation name into one such call, so a single theory can run them all
 * on an absent container. The other tests use real containers and check that each call hands back
 * the same one, which is what lets the calls be chained.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Audio;

public sealed class AudioContainerExtensionsTests
{
    public static TheoryData<string> Operations => new() { "SetVolume", "SetMute", "SetPause", "TweenVolume", "StopTween" };

    /// <summary>
    /// Calling these on null works because they are extension methods, which receive it as an
    /// ordinary argument. The tween callback throws, so the test fails if a tween is set up for an
    /// absent container.
    /// </summary>
    private static IAudioGroup? Apply(string operation, IAudioGroup? group) => operation switch
    {
        "SetVolume" => group.SetVolume(0.5f),
        "SetMute" => group.SetMute(true),
        "SetPause" => group.SetPause(true),
        "TweenVolume" => group.TweenVolume(0f, 1f, _ => throw new InvalidOperationException("no tween for an absent container")),
        "StopTween" => group.StopTween(),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void AbsentContainerLogsContainerNotFoundAndComesBack(string operation)
    {
        using var a = new AudioFixture();

        Assert.Null(Apply(operation, null));

        Assert.True(a.Log.Contains(LogLevel.Warning, "Container not found."));
    }

    [Fact]
    public void ChainAppliesEveryStepInOrderAndYieldsTheContainer()
    {
        using var a = new AudioFixture();
        IAudioGroup group = a.Groups.GetGroup("Sfx")!;
        var heard = new List<string>();
        group.Settings.OnVolumeChanged += v => heard.Add($"volume {v:0.##}");
        group.Settings.OnMute += m => heard.Add($"mute {m}");
        // Stays at its default unless the callback below runs, which the later comparison checks.
        Tween fade = default;

        IAudioGroup? result = group.SetVolume(0.8f).SetMute(true).TweenVolume(0.2f, 0.5f, t => fade = t.SetEase(Ease.Linear));
        // Runs past the 0.5 second fade so that it reaches its end value.
        a.Seconds(0.6f);

        Assert.Same(group, result);
        // Only the first two entries are fixed. The fade may report any number of steps in
        // between, so its result is checked on the last entry.
        Assert.Equal(["volume 0.8", "mute True"], heard.Take(2));
        Assert.True(fade != default);
        Assert.Equal(0.2f, group.Settings.Volume);
        Assert.Equal("volume 0.2", heard[^1]);
        Assert.True(group.Settings.Mute);
    }

    [Fact]
    public void GlobalServiceIsAdjustedLikeAnyOtherContainer()
    {
        using var a = new AudioFixture();

        // The chain keeps the service's own interface type, so the result needs no cast.
        IAudioSettingsManager? result = AudioSettingsManager.Instance.SetPause(true).SetVolume(0.25f);

        Assert.Same(a.Global, result);
        Assert.Equal((0.25f, true), (a.Global.Settings.Volume, a.Global.Settings.Pause));
    }
}

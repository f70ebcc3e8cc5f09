/*
 * Checks that each audio service runs as a single instance and outlives a scene load. The theory
 * adds a second copy of a service while the fixture's own is running, then compares the running
 * instance before and after one frame. The pool counts show whether the rejected copy left
 * anything behind.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Audio;

public sealed class AudioServiceSingletonTests
{
    [Theory]
    [InlineData(typeof(AudioGroupManager))]
    [InlineData(typeof(AudioSettingsManager))]
    [InlineData(typeof(AudioStreamManager))]
    public void SecondServiceRemovesItsOwnObjectAndTheFirstStays(Type service)
    {
        using var a = new AudioFixture();
        object? before = Running(service);
        var second = new SceneObject("Second");
        second.AddComponent(service);
        a.Frames(1);

        Assert.True(second.Destroyed);
        Assert.Same(before, Running(service));
        var pools = new List<Pool>();
        // Inactive objects are searched too, so a leftover second pool would be found even if it
        // were switched off.
        SceneObject.FindObjectsOfType(pools, includeInactive: true);
        Assert.Single(pools);
        Assert.Equal(AudioStreamManager.InitialCount, a.Pool.AllItems.Count);
    }

    [Fact]
    public void ServicesSurviveASceneChange()
    {
        using var a = new AudioFixture();
        a.Framework.Host.Scenes.Register("Elsewhere", _ => { });

        a.Framework.Host.Scenes.Load("Elsewhere");
        a.Frames(1);

        Assert.False(a.Groups.Destroyed);
        Assert.False(a.Global.Destroyed);
        Assert.False(a.Streams.Destroyed);
        Assert.All(a.Pool.AllItems, item => Assert.True(item.IsAlive));
        Assert.NotNull(SceneObject.Find(AudioStreamManager.TemplateName));
    }

    /// <summary>
    /// Types other than the first two fall through to AudioStreamManager, so a new InlineData type
    /// needs its own arm here.
    /// </summary>
    private static object? Running(Type service) =>
        service == typeof(AudioGroupManager) ? AudioGroupManager.Instance
        : service == typeof(AudioSettingsManager) ? AudioSettingsManager.Instance
        : AudioStreamManager.Instance;
}

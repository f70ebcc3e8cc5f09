/*
 * Runs 30 frames with a profile attached and checks that setting OnlySystem to physics drops the
 * tween system from the timed list while frame and step counts are still kept.
 */
using Hearth;

namespace Tests.Engine.Loop;

public sealed class FrameProfileTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheChosenSystemIsTimedWhileTheFramesPartsStillAre(bool onlyPhysics)
    {
        PhysicsWorld physics = PhysicsWorld.Of();
        TweenSystem tweens = TweenSystem.Of();
        var profile = new FrameProfile { OnlySystem = onlyPhysics ? physics : null };
        _engine.Host.Profile = profile;
        _engine.Frames(30);

        var timed = new List<EngineSystem>(profile.Systems);
        Assert.Contains(physics, timed);
        Assert.Equal(!onlyPhysics, timed.Contains(tweens));
        Assert.True(profile.StepMicroseconds(physics) > 0);
        Assert.Equal(30, profile.Frames);
        // 25 steps of 0.02 s make 0.5 s, the same as 30 frames of 1/60 s.
        Assert.Equal(25, profile.PhysicsSteps);
        Assert.True(profile.TotalMicroseconds >= profile.StepMicroseconds(physics));
    }
}

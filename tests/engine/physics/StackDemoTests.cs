/*
 * Builds the whole stack demo on a headless host, runs it through the course and checks the
 * runner's progress, the fallen top piece, the kept stack and the log.
 */
using Hearth;
using SnackStack.App;

namespace Tests.Engine.Physics;

public sealed class StackDemoTests
{
    [Fact]
    public void HeadlessStackDemoRunsThroughTheCourseAndDropsTheTopPieces()
    {
        using var e = PhysicsScene.Start();
        new StackDemo().Build(e.Host);
        var runner = SceneObject.Find("Runner")!;

        // These 1080 frames must suffice to pass z = 75 and the drop volume.
        e.Frames(60 * 18);

        Assert.True(runner.Transform.Position.Z > 75f, $"runner stopped at {runner.Transform.Position}");
        var top = SceneObject.Find("Food39")!;
        var kept = SceneObject.Find("Food29")!;
        Assert.True(top.Transform.Position.Y < 1f, "the drop volume knocks the top pieces off");
        Assert.True(kept.Transform.Position.Y > runner.Transform.Position.Y + 4f, "the rest of the stack rides on");
        Assert.DoesNotContain(e.Log.Entries, x => x.Level == LogLevel.Error);
    }
}

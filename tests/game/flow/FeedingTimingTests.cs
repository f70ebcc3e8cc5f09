using System.Numerics;
using Enums;
using Hearth;

namespace Tests.Game.Flow;

/// <summary>When the mouse starts eating, how it moves from runner to runner, and which clock each step runs on.</summary>
public sealed class FeedingTimingTests
{
    [Fact]
    public void MouseStartsEatingAtOnceThenBitesEveryRunnerOnTheBeatAndPaysAtTheEnd()
    {
        using var f = new FinishFixture(storedCoins: 40, collectedCoins: 6);
        f.Place(f.Player, 0f, 5).Place(f.Rival1, 2.5f, 4).Place(f.Rival2, -2.5f, 1).Place(f.Rival3, -4f, 0, beyond: -15f);
        f.DeclareFinish();
        f.Seconds(1f / 60f);
        Assert.Equal("Eating", f.Gameplay.Mouse.CurrentStateName());
        double declared = Time.TimeSinceStartPrecise;

        double start = f.UntilFeedingStarts();
        Assert.InRange(start - declared, 1f - Frame, 1f + Frame);
        Assert.Equal(2 * 1.1f, f.Gameplay.Feeding.Duration, 3);

        f.Seconds(2.1f);
        Assert.Equal(GameState.Gameplay, f.Game.Game.CurrentGameState);
        Assert.Equal(40, f.StoredCoins);
        f.Seconds(0.2f);

        Assert.Equal(["Rival1", "Rival2"], f.Eaten.Select(e => e.Runner.Name));
        Assert.InRange(f.Eaten[0].At - start, 0.3 - Frame, 0.3 + Frame);
        Assert.InRange(f.Eaten[1].At - start, 1.4 - Frame, 1.4 + Frame);
        Assert.Equal(GameState.Win, f.Game.Game.CurrentGameState);
        Assert.Equal(46, f.StoredCoins);
        Assert.Equal(0, f.Gameplay.CollectedCoins);
    }

    [Fact]
    public void MouseEasesOntoEachRunnerAndBackHome()
    {
        using var f = new FinishFixture();
        f.Place(f.Player, -3f, 5).Place(f.Rival1, 3f, 4).Place(f.Rival2, -4f, 0, beyond: -15f).Place(f.Rival3, 4f, 0, beyond: -15f);
        f.DeclareFinish();
        Transform mouse = f.Gameplay.Mouse.Transform;
        Vector3 home = mouse.Position;
        f.UntilFeedingStarts();
        Vector3 runner = f.Rival1.Transform.Position;

        // 0.3 s InOutSine: a quarter of the way in time is 14.6 % of the way in space, half is half.
        for (int i = 0; i < 20 && f.Gameplay.Feeding.Elapsed < 0.3f; i++)
        {
            f.Seconds(Frame);
            float t = f.Gameplay.Feeding.Elapsed / 0.3f;
            float eased = -(MathF.Cos(MathF.PI * MathF.Min(t, 1f)) - 1f) / 2f;
            Assert.Equal(eased, Progress(home, runner, mouse.Position), 2);
        }

        f.Seconds(Frame);
        Assert.Equal(0f, Vector3.Distance(runner, mouse.Position), 2);
        Assert.Equal("OneShootEat", f.Gameplay.Mouse.CurrentStateName());

        // The pause holds it there; the final callback sends it home over 0.3 s.
        f.Seconds(0.7f);
        Assert.Equal(0f, Vector3.Distance(runner, mouse.Position), 2);
        f.Seconds(0.1f + 0.3f + Frame);
        Assert.Equal(0f, Vector3.Distance(home, mouse.Position), 2);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void EatDelayIgnoresTheTimeScaleButTheFeedingRunsOnGameTime(float timeScale)
    {
        using var f = new FinishFixture();
        f.Place(f.Player, 0f, 5).Place(f.Rival1, 2f, 1).Place(f.Rival2, -4f, 0, beyond: -15f).Place(f.Rival3, 4f, 0, beyond: -15f);
        f.DeclareFinish();
        f.Seconds(1f / 60f);
        Time.TimeScale = timeScale;
        double declaredReal = Time.RealTimeSinceStartPrecise;

        f.UntilFeedingStarts();
        double startReal = Time.RealTimeSinceStartPrecise;
        Assert.InRange(startReal - declaredReal, 1f - Frame, 1f + Frame);

        // The bite comes 0.3 s of game time in: longer in real time the slower the game runs.
        f.Seconds((0.3f / timeScale) - (2 * Frame));
        Assert.Empty(f.Eaten);
        f.Seconds(3 * Frame);
        Assert.Equal(["Rival1"], f.Eaten.Select(e => e.Runner.Name));
    }

    /// <summary>One frame, plus a little: a tween started in a frame first moves in the next one.</summary>
    private const float Frame = (1f / 60f) + 1e-4f;

    /// <summary>How far along the line from a to b the point p is, measured on the ground.</summary>
    private static float Progress(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        return Vector2.Dot(ap, ab) / ab.LengthSquared();
    }
}

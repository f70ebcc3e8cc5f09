/*
 * Follows a runner from the moment Finished is called: it turns to the throw point, shows its
 * counter and, while the race is on, throws its stack along a curve into the mouth. The tests
 * place or fill a rival, call Finished and step the game in short frames, comparing each one with
 * a value worked out here from the easing or the path. The turn begins at once and the throw a
 * second later, so how long a test runs decides which of the two it sees. Two cases leave that
 * course: a finish after the race is over and a finish right on the throw point.
 */
using System.Numerics;
using Hearth;
using static Tests.Game.Racers.ContactScene;

namespace Tests.Game.Racers;

/// <summary>A runner past the finish: the turn to the mouse, the counter, and the throw of its stack.</summary>
public sealed class FinishContactTests
{
    [Fact]
    public void AFinishedRunnerTurnsToTheThrowPointInHalfASecondEasingInAndOut()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        var rival = (Enemy)g.Runners[1];

        // At the line, well to the side of the mouse: a turn big enough to watch.
        Vector3 finish = g.Game.WorldManager.FinishPosition;
        // Four units to the side and half a unit before the line, so the runner has to turn
        // noticeably to face the mouse.
        rival.Transform.Position = new Vector3(finish.X - 4f, 0f, finish.Z - 0.5f);
        g.Frames(1);
        Quaternion start = rival.Transform.Rotation;
        // The heading from the runner to the throw point, worked out before Finished so that the
        // result can be held against it.
        Quaternion target = MathX.Euler(MathX.ToEuler(MathX.LookRotation(rival.ThrowFoodPoint.Position - rival.Transform.Position)));
        float total = MathX.Angle(start, target);
        Assert.True(total > 5f, "the test needs a turn to watch");

        rival.Finished();

        // InOutSine: an eighth of the way in time is 14.6% of the turn, halfway is half of it.
        var seen = new List<(float Time, float Share)>();
        for (int frame = 1; frame <= 36; frame++)
        {
            // Steps of 1/64 s add up exactly in floating point. The 36 frames cover 0.5625 s, a
            // little more than the turn.
            g.Framework.Frames(1, 1f / 64f);
            seen.Add((frame / 64f, MathX.Angle(start, rival.Transform.Rotation) / total));
        }

        // Index 7 is frame 8, at 0.125 s, a quarter of the half second: (1 - cos 45°) / 2 = 0.146.
        // Index 15 is 0.25 s, the middle of the turn.
        Assert.Equal(0.146f, seen[7].Share, 1);
        Assert.Equal(0.5f, seen[15].Share, 1);
        Assert.True(MathX.Angle(target, rival.Transform.Rotation) < 0.5f, $"ends {MathX.Angle(target, rival.Transform.Rotation):F1} degrees off");
        Assert.True(rival.FinishFoodCounter.SceneObject.ActiveSelf);
        Assert.Equal("0", rival.FinishFoodCounter.Text);
    }

    [Fact]
    public void ACounterPopsAtEachPieceCountedAndSettlesBackToItsSize()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        var rival = (Enemy)g.Runners[1];
        rival.Finished();
        g.Frames(2);
        WorldLabel counter = rival.FinishFoodCounter;
        // The height before any piece is counted, to which the label must return.
        float rest = counter.WorldHeight;

        float most = 0f;
        for (int piece = 0; piece < 3; piece++)
        {
            rival.IncrementFoodCounterOnFinish();
            for (int frame = 0; frame < 8; frame++)
            {
                g.Frames(1);
                // The peak of a pop may fall on any frame, so the largest height of all of them is
                // kept.
                most = MathF.Max(most, counter.WorldHeight);
            }
        }

        Assert.Equal("3", counter.Text);
        Assert.True(most > rest * 1.25f, $"the counter grew only to {most / rest:F2} of its size");
        g.Seconds(0.5f);
        Assert.Equal(rest, counter.WorldHeight, 4);

        // Restarted in the middle of a pop, it starts the next race at its own size.
        rival.IncrementFoodCounterOnFinish();
        // Three frames in, the pop is still under way, so only a reset on restart can bring the
        // height back in time.
        g.Frames(3);
        g.Game.RestartLevel();
        g.Frames(2);
        Assert.Equal(rest, counter.WorldHeight, 4);
    }

    [Fact]
    public void TheStackFliesOneSecondLaterAlongACurveOverTheMouthAndDownIntoIt()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        var rival = (Enemy)g.Runners[2];
        Fill(g, rival, 4);
        g.Seconds(0.3f);
        rival.Finished();
        // The four pieces are entered at once, a second before the stack leaves the runner.
        Assert.Equal(4, g.Gameplay.FoodOutMouse.Count);

        // In hundredths of a second to the frame of the throw, one second on: the pivot lets go of the runner.
        Vector3[] path = new Vector3[4];
        int hundredths = 0;
        // The pivot losing its parent marks the throw. The limit of 200 ends the loop if that
        // never happens.
        while (rival.FoodPivot.Parent != null && hundredths < 200)
        {
            // Overwritten before each frame, so it ends up as the pivot's place just before the
            // throw, where the curve begins.
            path[0] = rival.FoodPivot.Position;
            g.Framework.Frames(1, 1f / 100f);
            hundredths++;
        }

        // Adding 0.01 a hundred times may fall just short of one second in floating point, which
        // costs one more frame.
        Assert.InRange(hundredths, 100, 101);

        Vector3 t = rival.ThrowFoodPoint.Position;
        // The midpoint between start and mouth, raised by 4: from height 1 to height 3 the curve
        // passes through height 6. The last point lies 30 below the mouth, so the stack drops
        // right through it.
        path[1] = path[0] + ((t - path[0]) / 2f) + new Vector3(0f, 4f, 0f);
        path[2] = t;
        path[3] = t + new Vector3(0f, -30f, 0f);
        // Four points make three segments; ten steps in each and one entry for the start give 31.
        Span<float> lengths = stackalloc float[31];
        TweenPaths.BuildLengths(path, PathType.CatmullRom, 10, lengths);

        // Linear easing over 2.5 s along the length of the curve; samples a frame apart.
        float elapsed = 0f;
        float worst = 0f;
        while (elapsed < 2.45f)
        {
            // Progress goes by length and not by segment: after 1.25 s the pivot has covered half
            // the curve, however unequal the segments are.
            Vector3 expected = TweenPaths.PointAtDistance(path, PathType.CatmullRom, 10, lengths, elapsed / 2.5f);
            worst = MathF.Max(worst, Vector3.Distance(expected, rival.FoodPivot.Position));
            g.Framework.Frames(1, 1f / 100f);
            elapsed += 0.01f;
        }

        Assert.True(worst < 0.4f, $"the pivot strayed {worst:F2} from the throw's curve");
        // The loop stops just before the 2.5 s are over; this carries the throw past its end,
        // where the pivot must rest on the last point.
        g.Seconds(0.2f);
        Assert.True(Vector3.Distance(path[3], rival.FoodPivot.Position) < 0.01f, $"ended at {rival.FoodPivot.Position}, expected {path[3]}");
    }

    [Fact]
    public void ARunnerFinishingAfterTheRaceIsOverTurnsAndShowsItsCounterButKeepsItsStack()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        var rival = (Enemy)g.Runners[3];
        Fill(g, rival, 3);
        // Ends the race before the runner finishes, which is what keeps the stack from being
        // thrown.
        g.Gameplay.Finish();

        rival.Finished();
        // The runner still gets its speed of 10 along Z on finishing, and has lost it again two
        // seconds later.
        Assert.Equal(new Vector3(0f, 0f, 10f), rival.FinishVelocity);
        g.Seconds(2f);
        Assert.Equal(Vector3.Zero, rival.FinishVelocity);

        Assert.True(rival.IsFinished);
        Assert.Equal(3, rival.FoodCount);
        Assert.Empty(g.Gameplay.FoodOutMouse);
        // Two seconds are well past the one-second mark of a throw, so a pivot that is still
        // attached was not thrown.
        Assert.Same(rival.Transform, rival.FoodPivot.Parent);
        Assert.True(rival.FinishFoodCounter.SceneObject.ActiveSelf);
        Assert.Equal("0", rival.FinishFoodCounter.Text);
    }

    [Fact]
    public void ARunnerFinishingRightOnTheThrowPointKeepsItsHeading()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        var rival = (Enemy)g.Runners[1];
        rival.StopMovement();
        // With the runner exactly on the throw point the direction to it is zero, which gives no
        // heading to turn to. The 30 degrees make a reset to no rotation visible.
        rival.Transform.SetPositionAndRotation(rival.ThrowFoodPoint.Position, MathX.Euler(0f, 30f, 0f));

        rival.Finished();
        g.Seconds(0.6f);

        Quaternion r = rival.Transform.Rotation;
        // Checked before the angle so that a NaN from the zero direction is reported as such.
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W), $"rotation {r}");
        Assert.True(MathX.Angle(MathX.Euler(0f, 30f, 0f), r) < 0.5f);
    }

    [Fact]
    public void TheCounterCountsUpAsPiecesReachTheMouth()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character player = g.Player;
        // Turns the counter on directly, so the counting is tested without a finish, a turn or a
        // throw.
        player.SetActiveFoodCounter(true);

        player.IncrementFoodCounterOnFinish();
        player.IncrementFoodCounterOnFinish();

        Assert.Equal(2, player.FinishFoodCount);
        Assert.Equal("2", player.FinishFoodCounter.Text);
    }
}

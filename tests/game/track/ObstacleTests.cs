/*
 * Checks obstacles that travel along a path of markers, turn in steps, or do neither. MoverWith
 * fills leg and pause times into a template whose path is A, B, C, and a TrackScene advances it
 * frame by frame. The movement tests compare the wall's position with those points at times worked
 * out from legs and pauses. Others cover paths that are too short, zero durations, removal in the
 * middle of a movement, steady rotation, the type a Hole reports and a door that stays still.
 */
using System.Numerics;
using Hearth;

namespace Tests.Game.Track;

public sealed class ObstacleTests
{
    // Markers: A, an inactive one, B with a child C. The path is A, B, C (depth first, the inactive one and the
    // path object itself left out), in world positions.
    private const string Mover = """
        {
          "name": "Mover",
          "children": [
            { "name": "Path", "position": [0, 0, 10], "children": [
              { "name": "A", "position": [0, 0, 0] },
              { "name": "Off", "active": false, "position": [9, 0, 9] },
              { "name": "B", "position": [4, 0, 0], "children": [{ "name": "C", "position": [0, 0, 4] }] }
            ] },
            { "name": "Wall", "position": [-7, 0, 0], "components": [{ "type": "Obstacle", "fields": {
              "_isNeedMovement": true, "_parentPath": { "ref": "Path" }, "_easyMovement": "Linear",
              "_movementDuration": DURATION, "_delayBetweenMovement": PAUSE } }] }
          ]
        }
        """;

    /// <summary>
    /// The path object stands at z 10 and its markers add to that. C hangs under B, so it is (4, 0,
    /// 0) + (0, 0, 4) + (0, 0, 10) = (4, 0, 14).
    /// </summary>
    private static readonly Vector3 A = new(0, 0, 10);
    private static readonly Vector3 B = new(4, 0, 10);
    private static readonly Vector3 C = new(4, 0, 14);

    [Fact]
    public void PathIsTheActiveMarkersInHierarchyOrderWithoutTheirParent()
    {
        using var s = new TrackScene();
        Obstacle wall = s.Place<Obstacle>(MoverWith(1f, 0.5f));
        s.Frames(1);

        Assert.Equal([A, B, C], wall.PathPoints);

        // Taken once: moving a marker later changes nothing.
        wall.SceneObject.Transform.Parent!.Find("Path/B")!.Position = new Vector3(50, 0, 0);
        // The first leg ends at 1.0 s and its pause at 1.5 s, so at 1.2 s the wall stands still on
        // its second point.
        s.Seconds(1.2f);
        Assert.Equal(B, wall.PathPoints[1]);
        Assert.Equal(B, wall.Transform.Position);
    }

    [Fact]
    public void MovingObstacleStartsAtPointZeroAndPausesInRealTimeAfterEveryLeg()
    {
        using var s = new TrackScene();
        Obstacle wall = s.Place<Obstacle>(MoverWith(1f, 0.5f));

        // Half speed: each one-second leg takes two real seconds, the pauses stay half a real second.
        Time.TimeScale = 0.5f;
        s.Frames(1);
        // The wall is placed at x -7 in the template, so standing on A shows that it was moved to
        // the path's start.
        Assert.Equal(A, wall.Transform.Position);

        var stops = new List<(Vector3 At, int Frames)>();
        Vector3 last = wall.Transform.Position;
        int still = 0;
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            s.Frames(1);
            Vector3 now = wall.Transform.Position;
            if (now == last)
            {
                still++;
            }
            else
            {
                // A pause is recorded only once the wall moves again, and three or fewer still
                // frames do not count as one.
                if (still > 3)
                {
                    // Each still frame is a comparison with the one before, so n of them mean n +
                    // 1 frames in the same place.
                    stops.Add((last, still + 1));
                }

                still = 0;
            }

            last = now;
        }

        // Legs to B, C, back to A, then B again: each followed by its pause.
        Assert.Equal([B, C, A], stops.ConvertAll(x => x.At).GetRange(0, 3));
        foreach (var (at, frames) in stops)
        {
            // Half a real second is 30 frames, with some room for where the frames fall. A pause
            // slowed by the time scale would last about 60.
            Assert.InRange(frames, 29, 32);
        }

        // A leg and its pause take 2.5 s, so the wall stops at 2, 4.5 and 7 s. The next stop would
        // come at 9.5 s, after the nine seconds simulated.
        Assert.Equal(3, stops.Count);
    }

    [Fact]
    public void LegsFollowTheirEasingBetweenPoints()
    {
        using var s = new TrackScene();
        Obstacle wall = s.Place<Obstacle>(MoverWith(1f, 0.5f));
        s.Frames(1);

        s.Seconds(0.5f);
        Assert.True(Vector3.Distance(wall.Transform.Position, Vector3.Lerp(A, B, 0.5f)) < 0.05f, $"{wall.Transform.Position}");
        // Two seconds in all: one for the first leg, half for the pause and half of the second
        // leg.
        s.Seconds(1.0f + 0.5f);
        // A leg of 4 units in one second moves about 0.067 per frame, so 0.1 allows a frame and a
        // half of drift after two legs and a pause.
        Assert.True(Vector3.Distance(wall.Transform.Position, Vector3.Lerp(B, C, 0.5f)) < 0.1f, $"{wall.Transform.Position}");
    }

    /// <summary>
    /// Each entry is a short name for the fault, used in the failure message, and a wall whose path
    /// yields no point or just one.
    /// </summary>
    public static TheoryData<string, string> TooShortPaths => new()
    {
        { "no path object", """{ "name": "Wall", "components": [{ "type": "Obstacle", "fields": { "_isNeedMovement": true } }] }""" },
        { "no markers", """{ "name": "Wall", "children": [{ "name": "Path" }], "components": [{ "type": "Obstacle", "fields": { "_isNeedMovement": true, "_parentPath": { "ref": "Path" } } }] }""" },
        { "one marker", """{ "name": "Wall", "children": [{ "name": "Path", "children": [{ "name": "A", "position": [3, 0, 0] }] }], "components": [{ "type": "Obstacle", "fields": { "_isNeedMovement": true, "_parentPath": { "ref": "Path" } } }] }""" },
        { "markers off", """{ "name": "Wall", "children": [{ "name": "Path", "children": [{ "name": "A", "active": false, "position": [3, 0, 0] }, { "name": "B", "active": false }] }], "components": [{ "type": "Obstacle", "fields": { "_isNeedMovement": true, "_parentPath": { "ref": "Path" } } }] }""" },
    };

    [Theory]
    [MemberData(nameof(TooShortPaths))]
    public void PathOfFewerThanTwoPointsStaysPutWithAWarning(string fault, string json)
    {
        using var s = new TrackScene();
        Obstacle wall = s.Place<Obstacle>(json);
        // Set to a place that no marker has, so any move toward the path would show.
        wall.Transform.Position = new Vector3(1, 2, 3);
        s.Seconds(2f);

        Assert.Equal(new Vector3(1, 2, 3), wall.Transform.Position);
        Assert.False(Tween.IsTweening(wall.Transform), fault);
        // One warning in two seconds also shows that it is not repeated each frame.
        string warning = Assert.Single(s.Log.Messages(LogLevel.Warning));
        Assert.Contains("'Wall'", warning);
        Assert.Contains("at least two", warning);
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ZeroLengthLegsAndPausesStillTakeAFrameEach()
    {
        using var s = new TrackScene();
        Obstacle wall = s.Place<Obstacle>(MoverWith(0f, 0f));
        s.Frames(1);

        // Without a floor under each leg this would run through the path for ever inside one frame.
        var seen = new List<Vector3>();
        for (int i = 0; i < 12; i++)
        {
            s.Frames(1);
            seen.Add(wall.Transform.Position);
        }

        Assert.Contains(B, seen);
        Assert.Contains(C, seen);
        Assert.Contains(A, seen);
        // Twelve samples give eleven neighbouring pairs, so 11 is the most there can be; at least
        // three changes show that the wall keeps going round.
        int changes = 0;
        for (int i = 1; i < seen.Count; i++)
        {
            changes += seen[i] != seen[i - 1] ? 1 : 0;
        }

        Assert.InRange(changes, 3, 11);
    }

    public enum Removal
    {
        DuringALeg,
        DuringAPause,
        WithItsLevel,
    }

    [Theory]
    [InlineData(Removal.DuringALeg)]
    [InlineData(Removal.DuringAPause)]
    [InlineData(Removal.WithItsLevel)]
    public void DestroyedObstacleLeavesNoTweenOrPauseBehind(Removal removal)
    {
        using var s = new TrackScene();
        // Rotation is added ahead of the duration key so that the wall both turns and moves. The
        // quotes in the search text make it match that key alone.
        SceneObject level = s.Place(MoverWith(1f, 0.5f).Replace("\"_movementDuration\"", "\"_isNeedRotation\": true, \"_rotateDiraction\": [0, 90, 0], \"_movementDuration\""));
        Obstacle wall = level.GetComponentInChildren<Obstacle>()!;
        // With one-second legs and half-second pauses, 1.25 s is the middle of the first pause and
        // 0.5 s the middle of the first leg.
        s.Seconds(removal == Removal.DuringAPause ? 1.25f : 0.5f);
        // The rotation is one and the leg or the pause the other, so a pause counts as active in
        // the tween system too.
        Assert.True(TweenSystem.Of().ActiveCount >= 2);

        SceneObject.Destroy(removal == Removal.WithItsLevel ? level : wall.SceneObject);
        s.Frames(1);

        Assert.Equal(0, TweenSystem.Of().ActiveCount);
        // Long enough for a next leg or turning step to start if the sequence had outlived its
        // obstacle.
        s.Seconds(3f);
        Assert.Equal(0, TweenSystem.Of().ActiveCount);
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Each step turns 90 degrees, so a step of 1 s gives 90 degrees a second and one of 0.5 s
    /// gives 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 180f)]
    public void RotationStepsAddUpToASteadyTurn(float stepSeconds, float degreesPerSecond)
    {
        using var s = new TrackScene();
        Obstacle spinner = s.Place<Obstacle>($$"""
            { "name": "Spinner", "components": [{ "type": "Obstacle", "fields": {
              "_isNeedRotation": true, "_rotateDiraction": [0, 90, 0], "_rotateDurationOneStep": {{stepSeconds}} } }] }
            """);
        s.Frames(1);
        float total = 0f;
        float previous = spinner.Transform.EulerAngles.Y;
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            s.Frames(1);
            float y = spinner.Transform.EulerAngles.Y;
            // Brings the difference into 0 to 360 across the wrap: from 359 to 0.5 is -358.5,
            // which becomes the true step of 1.5.
            float step = ((y - previous) % 360f + 360f) % 360f;

            // No pause at the joins of the steps: every frame turns by the same amount.
            Assert.InRange(step, (degreesPerSecond / 60f) - 0.05f, (degreesPerSecond / 60f) + 0.05f);
            total += step;
            previous = y;
        }

        // Errors of 0.05 in all 240 frames could add up to 12 degrees, so the total is held to
        // half a degree separately.
        Assert.InRange(total, (degreesPerSecond * 4f) - 0.5f, (degreesPerSecond * 4f) + 0.5f);
    }

    /// <summary>
    /// The reported type follows the _obstacleType field and not the component's class: without the
    /// field a Hole reports Wall.
    /// </summary>
    [Fact]
    public void HoleClassWithWallTypeIsAWall()
    {
        using var s = new TrackScene();
        Obstacle hole = s.Place<Obstacle>("""{ "name": "Pit", "components": [{ "type": "Hole" }] }""");
        Obstacle real = s.Place<Obstacle>("""{ "name": "Pit", "components": [{ "type": "Hole", "fields": { "_obstacleType": "Hole" } }] }""");

        Assert.Equal(Enums.ObstacleType.Wall, hole.ObstacleType);
        Assert.Equal(Enums.ObstacleType.Hole, real.ObstacleType);
    }

    [Fact]
    public void DoorDoesNothingOfItsOwn()
    {
        using var s = new TrackScene();
        MovableDoor door = s.Place<MovableDoor>("""{ "name": "Door", "position": [1, 0, 5], "components": [{ "type": "MovableDoor" }] }""");
        s.Seconds(2f);

        Assert.Equal(new Vector3(1, 0, 5), door.Transform.Position);
        Assert.Equal(0, TweenSystem.Of().ActiveCount);
        // Checks the log at all levels, so even an info line from the door would fail.
        Assert.Empty(s.Log.Entries);
    }

    /// <summary>
    /// Only the capital placeholders match, and the numbers are written with a decimal point
    /// whatever the machine's culture.
    /// </summary>
    private static string MoverWith(float duration, float pause) =>
        Mover.Replace("DURATION", duration.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("PAUSE", pause.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/*
 * Steps a ForkObstacle through simulated frames and checks when it may kill, which contacts do
 * kill and what is left once it is destroyed. ForkWith fills the stroke time and delay into the
 * JSON template, a TrackScene places the result, and the tests advance it in sixtieths of a
 * second. The first test compares each frame with a phase worked out from elapsed time. The others
 * place a RunnerProbe in the fork's way or hang a body on its joint, then read the outcome.
 */
using System.Globalization;
using System.Numerics;
using Hearth;

namespace Tests.Game.Track;

public sealed class ForkTests
{
    private const float Frame = 1f / 60f;

    // The stabbing part carries the fork, its kinematic body, the joint a victim hangs on and the tines' volume.
    private const string Fork = """
        {
          "name": "Fork",
          "children": [{
            "name": "Stab", "tag": "Obstacle",
            "components": [
              { "type": "Rigidbody", "fields": { "_isKinematic": true, "_useGravity": false } },
              { "type": "FixedJoint" },
              { "type": "ForkObstacle", "fields": { "_visual": { "ref": "Stab" }, "_attachJoint": { "ref": "Stab" },
                "_moveDuration": DURATION, "_moveHeight": 3, "_delay": DELAY } }
            ],
            "children": [{ "name": "Tines", "position": [0, 0.5, 0],
              "components": [{ "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [1, 1, 1] } }] }]
          }]
        }
        """;

    [Theory]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.37f, 0f)]
    [InlineData(1.1f, 0.9f)]
    public void ForkIsLethalOnlyWhileComingDown(float duration, float delay)
    {
        using var s = new TrackScene();
        ForkObstacle fork = s.Place<ForkObstacle>(ForkWith(duration, delay));
        // The fork's first frame runs before counting starts, so frame / 60 in the loop is the
        // time since then.
        s.Frames(1);
        float previous = fork.Visual.LocalPosition.Y;
        int lethal = 0;
        // Four seconds cover the slowest case: a 0.9 s delay and a 1.1 s rise put its first way
        // down between 2.0 and 3.1 s.
        for (int frame = 1; frame <= 60 * 4; frame++)
        {
            s.Frames(1);
            float stroke = (frame * Frame) - delay;
            float y = fork.Visual.LocalPosition.Y;
            // Time to the nearest end of a stroke. Within 1.5 frames of it (0.025 s) either
            // direction may show, so nothing is checked there: with strokes of 0.5 s, 0.52 is only
            // 0.02 from 0.5 and is skipped.
            float distance = MathF.Abs(stroke - (MathF.Round(stroke / duration) * duration));
            if (distance > 1.5f * Frame)
            {
                // Strokes count from 0, even ones up and odd ones down. With a duration of 0.5 and
                // a delay of 0.2, frame 48 gives 0.6 s, stroke 1, so the fork is coming down.
                bool down = stroke > 0f && ((int)MathF.Floor(stroke / duration) % 2) == 1;
                Assert.Equal(down, fork.IsCanKill);
                Assert.Equal(down, y < previous);
                Assert.InRange(y, -1e-4f, 3f + 1e-4f);
                lethal += down ? 1 : 0;
            }

            previous = y;
        }

        // Shows that the loop really met lethal frames and did not pass on resting or rising ones
        // alone.
        Assert.True(lethal > 0);
    }

    public enum Entry
    {
        DuringDelay,
        RisingInto,
        ComingDownOnto,
    }

    [Theory]
    [InlineData(Entry.DuringDelay, 0)]
    [InlineData(Entry.RisingInto, 0)]
    [InlineData(Entry.ComingDownOnto, 1)]
    public void ForkKillsARunnerItCatchesOnTheWayDownOnly(Entry entry, int deaths)
    {
        using var s = new TrackScene();
        // A delay of 1 s outlasts the 0.9 s simulated below, so in that case the fork stays at
        // rest throughout.
        ForkObstacle fork = s.Place<ForkObstacle>(ForkWith(0.5f, entry == Entry.DuringDelay ? 1f : 0.1f));
        s.Frames(1);
        RunnerProbe runner;
        switch (entry)
        {
            case Entry.DuringDelay:
                runner = RunnerProbe.Make(new Vector3(0, 0.5f, 0));
                break;
            case Entry.RisingInto:
                // Above the tines at rest: the fork rises into it, then comes down with it already inside.
                runner = RunnerProbe.Make(new Vector3(0, 3.2f, 0));
                break;
            default:
                // The tines' lower face is level with Stab, so above 2.2 they are well clear of a
                // runner at 0.5 with radius 0.4, and the contact happens on the way down.
                while (!(fork.IsCanKill && fork.Visual.LocalPosition.Y > 2.2f))
                {
                    s.Frames(1);
                }

                runner = RunnerProbe.Make(new Vector3(0, 0.5f, 0));
                break;
        }

        // One stroke up and down at most.
        s.Seconds(0.9f);

        Assert.Equal(deaths, runner.Deaths);
        Assert.False(runner.DiedInHole);

        // The probe's ragdoll has no bones: it dies all the same, nothing hangs and nothing fails.
        Assert.Null(fork.AttachJoint.ConnectedBody);
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void DestroyedForkStopsAndLetsGo()
    {
        using var s = new TrackScene();
        SceneObject fork = s.Place(ForkWith(0.5f, 0f));
        ForkObstacle stab = fork.GetComponentInChildren<ForkObstacle>()!;
        var hung = new SceneObject("Hung");
        Rigidbody body = hung.AddComponent<Rigidbody>();
        hung.AddComponent<SphereCollider>();
        stab.AttachJoint.ConnectedBody = body;
        // Without a delay, 0.3 s is inside the first 0.5 s stroke, so the fork is destroyed while
        // moving.
        s.Seconds(0.3f);

        SceneObject.Destroy(fork);
        s.Frames(2);

        Assert.Null(stab.AttachJoint.ConnectedBody);
        // The count covers the whole tween system, so a tween left by anything else in the scene
        // would fail this too.
        Assert.Equal(0, TweenSystem.Of().ActiveCount);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a comma from the machine's own culture would
    /// break the JSON.
    /// </summary>
    private static string ForkWith(float duration, float delay) => Fork
        .Replace("DURATION", duration.ToString(CultureInfo.InvariantCulture))
        .Replace("DELAY", delay.ToString(CultureInfo.InvariantCulture));
}

/*
 * Checks the swinging knife's lethal phase, its hits on a runner and its clean-up, and the timing
 * of the ladle's swing. The knife tests fill a JSON template through KnifeWith and place it in a
 * TrackScene; the ladle has its own JSON. SignedZ turns the engine's angle into a signed one, in
 * which the knife swings out to negative degrees and the ladle to positive ones. Expected phases
 * are computed from elapsed frames less the delay, and frames near a turn are left out through
 * NearPhaseEnd.
 */
using System.Globalization;
using System.Numerics;
using Hearth;

namespace Tests.Game.Track;

public sealed class KnifeTests
{
    private const float Frame = 1f / 60f;

    // The swinging part carries the knife, its kinematic body and (on a child) the blade's collider.
    private const string Knife = """
        {
          "name": "Knife",
          "children": [{
            "name": "Swing", "tag": "Obstacle", "position": [0, 3, 0],
            "components": [
              { "type": "Rigidbody", "fields": { "_isKinematic": true, "_useGravity": false } },
              { "type": "KnifeObstacle", "fields": { "_visual": { "ref": "Swing" }, "_rotateAngle": ANGLE, "_safeAngle": SAFE,
                "_rotateDuration": 0.53, "_delay": DELAY } }
            ],
            "children": [{ "name": "Blade", "tag": "Obstacle", "position": [0, -1.5, 0],
              "components": [{ "type": "BoxCollider", "fields": { "_size": [0.2, 2.5, 1] } }] }]
          }]
        }
        """;

    [Theory]
    [InlineData(60f, 20f, 0.31f)]
    [InlineData(90f, 45f, 0f)]
    [InlineData(30f, 29f, 0.77f)]
    [InlineData(60f, 60f, 0.31f)]
    [InlineData(60f, 75f, 0.31f)]
    [InlineData(45f, 0f, 0.5f)]
    public void KnifeIsLethalOnlyOnItsReturnSwingBeyondTheSafeAngle(float angle, float safe, float delay)
    {
        using var s = new TrackScene();
        KnifeObstacle knife = s.Place<KnifeObstacle>(KnifeWith(angle, safe, delay));
        s.Frames(1);

        int lethalFrames = 0;
        float widest = 0f;
        for (int frame = 1; frame <= 60 * 5; frame++)
        {
            s.Frames(1);

            // The tween's clock starts on the knife's first frame.
            float swing = (frame * Frame) - delay;
            float z = SignedZ(knife.Visual);
            // Outward is negative, so the minimum is the widest angle. It is taken before the skip
            // below, because the extreme falls among the skipped frames.
            widest = MathF.Min(widest, z);
            if (NearPhaseEnd(swing, 0.53f))
            {
                continue;
            }

            // Odd swings return. With a delay of 0.31, frame 60 gives 0.69 s, and 0.69 / 0.53 is
            // 1.3, so the knife is in swing 1, on its way back.
            bool returning = swing > 0f && ((int)MathF.Floor(swing / 0.53f) % 2) == 1;
            Assert.Equal(returning, knife.DownMove);
            // Both conditions must hold: with a safe angle of 20, a returning knife kills at -35
            // but not at -10, and an outgoing one kills at neither.
            Assert.Equal(returning && z < -safe, knife.IsCanKill);
            if (swing < 0f)
            {
                Assert.Equal(0f, z, 3);
            }

            lethalFrames += knife.IsCanKill ? 1 : 0;
        }

        // Compared to one decimal place, since the sampled frames need not land exactly on the
        // turn.
        Assert.Equal(-angle, widest, 1);
        // A safe angle equal to or above the swing (60 or 75 against 60) must leave no lethal
        // frame, while even the one degree band of 29 against 30 must show some.
        Assert.Equal(safe < angle, lethalFrames > 0);
    }

    /// <summary>
    /// Where and when the blade meets the runner; beyond and within are measured against the safe
    /// angle of 30 degrees the test uses.
    /// </summary>
    public enum Spot
    {
        OutwardBeyondSafe,
        ReturnBeyondSafe,
        ReturnWithinSafe,
        DuringDelay,
    }

    [Theory]
    [InlineData(Spot.OutwardBeyondSafe, false)]
    [InlineData(Spot.ReturnBeyondSafe, true)]
    [InlineData(Spot.ReturnWithinSafe, false)]
    [InlineData(Spot.DuringDelay, false)]
    public void BladeKillsTheRunnerItMeetsOnlyInItsLethalPhaseAndLogsEveryHit(Spot spot, bool kills)
    {
        using var s = new TrackScene();
        KnifeObstacle knife = s.Place<KnifeObstacle>(KnifeWith(60f, 30f, spot == Spot.DuringDelay ? 1f : 0.2f));
        s.Frames(1);

        // Wait for the moment just before the blade reaches the spot in the wanted phase, then put the runner there.
        (float at, bool returning) = spot switch
        {
            Spot.OutwardBeyondSafe => (-45f, false),
            Spot.ReturnBeyondSafe => (-45f, true),
            Spot.ReturnWithinSafe => (-12f, true),
            _ => (0f, false),
        };
        // The limit of 600 frames, ten seconds, keeps a knife that never reaches the wanted phase
        // from hanging the test.
        for (int guard = 0; guard < 600; guard++)
        {
            float z = SignedZ(knife.Visual);
            // The window lies 11 to 16 degrees before the spot, on the side the blade comes from.
            // For -45 that is -34 to -29 going out and -61 to -56 coming back. For -12 on the
            // return it is -28 to -23, already inside the safe angle, so the whole approach is
            // harmless.
            bool ahead = returning ? z < at - 11f && z > at - 16f : z > at + 11f && z < at + 16f;
            if (spot == Spot.DuringDelay || (knife.DownMove == returning && ahead))
            {
                break;
            }

            s.Frames(1);
        }

        RunnerProbe runner = RunnerProbe.Make(TipAt(knife, at), 0.3f);
        // Less than half of a 0.53 s swing, enough to cover the gap to the runner without a
        // further pass.
        s.Seconds(0.2f);

        // The prefix keeps other info lines out of the count. One line is required even when the
        // hit does not kill, and a second hit would fail as well.
        string line = Assert.Single(s.Log.Messages(LogLevel.Info), m => m.StartsWith("Collision", StringComparison.Ordinal));
        Assert.Equal(kills ? "Collision isCanKill: True" : "Collision isCanKill: False", line);
        Assert.Equal(kills ? 1 : 0, runner.Deaths);
        Assert.False(runner.DiedInHole);
    }

    [Fact]
    public void DestroyedKnifeStopsSwinging()
    {
        using var s = new TrackScene();
        SceneObject knife = s.Place(KnifeWith(60f, 30f, 0f));
        // With no delay the knife is still in its first 0.53 s swing here, so a tween is running
        // when it is destroyed.
        s.Seconds(0.3f);
        SceneObject.Destroy(knife);
        s.Frames(2);

        Assert.Equal(0, TweenSystem.Of().ActiveCount);
    }

    /// <summary>
    /// Sample times count from the ladle's first frame: 0.3 s is still in the delay, and 0.4 + 0.2
    /// is a quarter of the 0.8 s swing. The factor 0.1464 is (1 - cos 45°) / 2, a sine ease in and
    /// out, which gives about 10.2 of the 70 degrees.
    /// </summary>
    [Fact]
    public void LadleSwingsOutToItsAngleAndBackAfterItsDelay()
    {
        using var s = new TrackScene();
        Enums.Obstacles.LadleObstacle ladle = s.Place<Enums.Obstacles.LadleObstacle>("""
            { "name": "Ladle", "children": [{ "name": "Arm" }], "components": [{ "type": "LadleObstacle", "fields": {
              "_visual": { "ref": "Arm" }, "_rotateAngle": 70, "_rotateDuration": 0.8, "_delay": 0.4 } }] }
            """);
        s.Frames(1);

        // Ease in and out: a quarter through a swing it has gone less than a quarter of the way; half way, half.
        (float seconds, float degrees, float tolerance)[] samples =
        [
            (0.3f, 0f, 0.01f), (0.4f + 0.2f, 70f * 0.1464f, 0.8f), (0.4f + 0.4f, 35f, 0.8f), (0.4f + 0.8f, 70f, 0.8f),
            (0.4f + 1.2f, 35f, 0.8f), (0.4f + 1.6f, 0f, 0.8f), (0.4f + 2.0f, 35f, 0.8f),
        ];
        float elapsed = 0f;
        foreach (var (seconds, degrees, tolerance) in samples)
        {
            // Only whole frames can be run, so the step is measured from the time really simulated
            // and rounding errors do not pile up over the samples.
            int frames = (int)MathF.Round((seconds - elapsed) / Frame);
            s.Frames(frames);
            elapsed += frames * Frame;
            Assert.InRange(SignedZ(ladle.Visual), degrees - tolerance, degrees + tolerance);
        }
    }

    /// <summary>
    /// True within 1.5 frames, 0.025 s, of a turn or of the start. With swings of 0.53 s, 0.52
    /// rounds to turn 1 and is 0.01 away, so it counts as near.
    /// </summary>
    private static bool NearPhaseEnd(float swing, float duration)
    {
        float distance = MathF.Abs(swing - (MathF.Round(swing / duration) * duration));
        return MathF.Abs(swing) < 1.5f * Frame || distance < 1.5f * Frame;
    }

    /// <summary>
    /// Maps 0 to 360 onto -180 to 180, so 315 reads as -45 and angles on either side of rest can be
    /// compared directly.
    /// </summary>
    private static float SignedZ(Transform t)
    {
        float z = t.EulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>Where the blade's lower end is when the knife stands at this angle.</summary>
    private static Vector3 TipAt(KnifeObstacle knife, float degrees) =>
        knife.Visual.Position + Vector3.Transform(new Vector3(0, -2.4f, 0), MathX.Euler(0f, 0f, degrees));

    /// <summary>
    /// Replacement is case-sensitive, so the capital placeholders change while keys such as
    /// _rotateAngle and _safeAngle stay.
    /// </summary>
    private static string KnifeWith(float angle, float safe, float delay) => Knife
        .Replace("ANGLE", angle.ToString(CultureInfo.InvariantCulture))
        .Replace("SAFE", safe.ToString(CultureInfo.InvariantCulture))
        .Replace("DELAY", delay.ToString(CultureInfo.InvariantCulture));
}

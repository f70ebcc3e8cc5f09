/*
 * Feeds small JSON clips through TestRig.Clip and compares sampled rotations and positions with
 * values worked out by hand. The tests cover the interpolation modes, time before, after and
 * beyond a loop's end, and the errors for malformed clips. Cubic sampling is checked more
 * strictly: the helpers at the end rebuild the curve from its four keys, and the results must
 * match to the bit.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Animation;

public sealed class AnimationClipTests
{
    /// <summary>
    /// Arm pitches up to 90 degrees at half time and back, while y rises from 0 to 2 over the whole
    /// second. The rotation has three keys and the position two, so each list must be searched on
    /// its own.
    /// </summary>
    private const string Swing = """
        { "length": 1, "interpolation": "linear",
          "tracks": { "Arm": { "rotation": [[0, 0, 0, 0], [0.5, 90, 0, 0], [1, 0, 0, 0]],
                               "position": [[0, 0, 0, 0], [1, 0, 2, 0]] } } }
        """;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 90f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 45f)]
    [InlineData(0.75f, 45f)]
    public void LinearClipHitsKeysAndSlerpsBetweenThem(float time, float expectedPitch)
    {
        AnimationClip clip = TestRig.Clip("Swing", Swing);
        BoneTrack track = clip.Track("Arm")!;

        Quaternion q = clip.SampleRotation(track, time);

        // Comparing by angle accepts q and -q alike, since both stand for the same rotation.
        Assert.InRange(MathX.Angle(q, MathX.Euler(expectedPitch, 0, 0)), 0f, 0.01f);
    }

    [Fact]
    public void PositionKeysInterpolateAndHoldAfterTheEndOfANonLoopingClip()
    {
        AnimationClip clip = TestRig.Clip("Swing", Swing);
        BoneTrack track = clip.Track("Arm")!;

        Assert.Equal(1f, clip.SamplePosition(track, 0.5f).Y, 4);
        // The clip does not loop, so time 7 holds the last key (y = 2) and time -1 below holds the
        // first (y = 0).
        Assert.Equal(2f, clip.SamplePosition(track, 7f).Y, 4);
        Assert.Equal(0f, clip.SamplePosition(track, -1f).Y, 4);
    }

    /// <summary>
    /// The ramp runs from 0 to 90 degrees. At 0.25, linear gives 22.5; ease gives 0.25² × (3 - 2 ×
    /// 0.25) = 0.15625 of the way, or 14.06. Cubic is symmetric between two keys, so its midpoint
    /// is 45.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f, 22.5f)]
    [InlineData("ease", 0.25f, 14.06f)]
    [InlineData("cubic", 0.5f, 45f)]
    public void InterpolationModesShapeTheMotionBetweenKeys(string mode, float time, float expectedPitch)
    {
        AnimationClip clip = TestRig.Clip("Ramp", $$"""
            { "length": 1, "interpolation": "{{mode}}",
              "tracks": { "Arm": { "rotation": [[0, 0, 0, 0], [1, 90, 0, 0]] } } }
            """);

        float pitch = MathX.Angle(clip.SampleRotation(clip.Tracks[0], time), Quaternion.Identity);

        Assert.Equal(expectedPitch, pitch, 1);
    }

    [Fact]
    public void LoopingClipWrapsFromTheLastKeyBackToTheFirst()
    {
        // Keys at 0 and 0.5 of a one-second loop: the second half travels back to the first key.
        AnimationClip clip = TestRig.Clip("Loop", """
            { "length": 1, "loop": true, "tracks": { "Arm": { "rotation": [[0, 0, 0, 0], [0.5, 60, 0, 0]] } } }
            """);
        BoneTrack track = clip.Track("Arm")!;

        // 0.75 lies halfway between the key at 0.5 (60 degrees) and the first key, met again at
        // 1.0 (0 degrees), hence 30.
        Assert.Equal(30f, MathX.Angle(clip.SampleRotation(track, 0.75f), Quaternion.Identity), 1);
        // 1.25 wraps to 0.25, halfway up to 60 degrees; 2.5 below wraps to 0.5, right on the key.
        Assert.Equal(30f, MathX.Angle(clip.SampleRotation(track, 1.25f), Quaternion.Identity), 1);
        Assert.Equal(60f, MathX.Angle(clip.SampleRotation(track, 2.5f), Quaternion.Identity), 1);
    }

    [Fact]
    public void LongWayRoundKeysStillTurnTheShortWay()
    {
        // 170 then -170 degrees about y are 20 degrees apart; halfway lies at 180, not at 0.
        AnimationClip clip = TestRig.Clip("Turn", """
            { "length": 1, "tracks": { "Arm": { "rotation": [[0, 0, 170, 0], [1, 0, -170, 0]] } } }
            """);

        Quaternion half = clip.SampleRotation(clip.Tracks[0], 0.5f);

        Assert.InRange(MathX.Angle(half, MathX.Euler(0, 180, 0)), 0f, 0.05f);
    }

    /// <summary>
    /// Each row breaks one rule and names the field path the error must carry, with an index such
    /// as rotation[1] when a single key is at fault. A fault in a property name itself, such as the
    /// lone surrogate, is reported on the enclosing object.
    /// </summary>
    [Theory]
    [InlineData("""{ "length": 0, "tracks": {} }""", "length", "longer than zero")]
    [InlineData("""{ "length": 1, "tracks": { "Arm": { "rotation": [[0.5, 0, 0, 0], [0.2, 0, 0, 0]] } } }""", "tracks.Arm.rotation[1]", "time order")]
    [InlineData("""{ "length": 1, "tracks": { "Arm": { "rotation": [[2, 0, 0, 0]] } } }""", "tracks.Arm.rotation[0]", "outside the clip")]
    [InlineData("""{ "length": 1, "tracks": { "Arm": { "rotation": [[0, 0, 0]] } } }""", "tracks.Arm.rotation[0]", "[time, x, y, z]")]
    [InlineData("""{ "length": 1, "tracks": { "Arm": { "rotatoin": [[0, 0, 0, 0]] } } }""", "tracks.Arm.rotatoin", "unknown field")]
    [InlineData("""{ "length": 1, "interpolation": "bouncy", "tracks": {} }""", "interpolation", "bouncy")]
    [InlineData("""{ "length": 1, "tracks": { "Arm": {} } }""", "tracks.Arm", "rotation or position")]
    [InlineData("""{ "length": "long", "tracks": {} }""", "length", "expected a number")]
    [InlineData("""{ "length": 1, "tracks": { "Arm": { "rotation": [[0, 0, 0, 0]] }, "Arm": { "position": [[0, 0, 0, 0]] } } }""", "tracks.Arm", "\"Arm\" appears twice")]
    [InlineData("""{ "length": 1, "tracks": { "Gr\ud800": { "rotation": [[0, 0, 0, 0]] } } }""", "tracks", "lone surrogate")]
    [InlineData("""{ "length": 1, "tracks": { "Arm": { "rotation": [[0, 1e39, 0, 0]] } } }""", "tracks.Arm.rotation[0]", "1e39 is too large")]
    [InlineData("""{ "length": 1e39, "tracks": {} }""", "length", "1e39 is too large")]
    [InlineData("""{ "length": 1, "loop": 1, "tracks": {} }""", "loop", "expected true or false")]
    [InlineData("""{ "length": 1, "interpolation": "line\ud800", "tracks": {} }""", "interpolation", "lone surrogate")]
    public void BrokenClipNamesTheFileAndTheField(string json, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => TestRig.Clip("Broken", json));

        Assert.Equal("content/animation/clips/Broken.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void ClipThatIsNotJsonReportsTheLine()
    {
        var e = Assert.Throws<ContentException>(() => TestRig.Clip("Broken", "{ \"length\": 1,\n  \"tracks\": { ] }"));

        // The stray bracket comes after the newline, so the reported line must be 2.
        Assert.Contains("line 2", e.Message);
    }
    /// <summary>
    /// One cubic track in a looping and a holding clip, sampled in turn: every sample is the Catmull-Rom of its four
    /// keys, to the bit, with the outer keys each mode picks at the ends (the loop's wrap-around segment included).
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.74f)]
    [InlineData(0.9f)]
    public void CubicSamplesAreTheCurveOfTheirFourKeysInEitherMode(float time)
    {
        // Keys sit a quarter second apart and none lies at 1.0, which leaves the stretch from 0.75
        // to 1 as the looping clip's wrap-around segment. The large turns make some neighbouring
        // quaternions need a sign flip.
        var track = new BoneTrack(
            "Arm",
            [new(0f, MathX.Euler(0, 0, 0)), new(0.25f, MathX.Euler(80, 10, 0)), new(0.5f, MathX.Euler(20, -40, 30)), new(0.75f, MathX.Euler(-60, 170, 0))],
            [new(0f, new Vector3(0, 0, 0)), new(0.25f, new Vector3(1, 2, 0)), new(0.5f, new Vector3(-1, 0.5f, 3)), new(0.75f, new Vector3(0, -2, 1))]);
        var looping = new AnimationClip("Loop", 1f, true, KeyInterpolation.Cubic, [track]);
        var holding = new AnimationClip("Hold", 1f, false, KeyInterpolation.Cubic, [track]);

        // Both clips share one track and take turns twice, so anything remembered from sampling
        // one mode would show up as a wrong result in the other.
        for (int round = 0; round < 2; round++)
        {
            foreach (AnimationClip clip in new[] { looping, holding })
            {
                if (!clip.Loop && time >= 0.75f)
                {
                    // Past its last key the holding clip returns that key unchanged, so there is
                    // no curve to compare with.
                    Assert.Equal(track.Rotations[3].Value, clip.SampleRotation(track, time));
                    continue;
                }

                (int a, int b, float t) = SegmentOf(time);
                Quaternion expected = ExpectedRotation(track, a, b, t, clip.Loop);
                Vector3 expectedPosition = ExpectedPosition(track, a, b, t, clip.Loop);

                // Equality is to the bit: q and -q, or 0 and -0, count as different here, unlike
                // in the angle checks above.
                Assert.Equal(Bits(expected), Bits(clip.SampleRotation(track, time)));
                // The position is padded with w = 0 only so that Bits can take it.
                Assert.Equal(Bits(new Quaternion(expectedPosition, 0f)), Bits(new Quaternion(clip.SamplePosition(track, time), 0f)));
            }
        }

        // Finds the two keys around a time and the fraction between them. 0.6 gives keys 2 and 3
        // with (0.6 - 0.5) / 0.25 = 0.4; 0.9 gives keys 3 and 0 with 0.6. It holds only for times
        // from 0 to 1 and this key spacing.
        static (int A, int B, float T) SegmentOf(float time) =>
            time >= 0.75f ? (3, 0, (time - 0.75f) / 0.25f) : ((int)(time / 0.25f), (int)(time / 0.25f) + 1, (time - ((int)(time / 0.25f) * 0.25f)) / 0.25f);
    }

    private static Quaternion ExpectedRotation(BoneTrack track, int a, int b, float t, bool loop)
    {
        RotationKey[] keys = track.Rotations;
        Quaternion qa = keys[a].Value, qb = keys[b].Value;
        // q and -q are the same rotation, but blending their components across opposite signs
        // would turn the long way round.
        if (Quaternion.Dot(qa, qb) < 0f)
        {
            qb = -qb;
        }

        // At the ends a looping clip borrows a key from the other side, and a holding clip repeats
        // its end key. For the segment from key 0 to 1, q0 is key 3 when looping and key 0 when
        // holding.
        Quaternion q0 = keys[a > 0 ? a - 1 : (loop ? 3 : 0)].Value;
        Quaternion q3 = keys[b < 3 ? b + 1 : (loop ? 0 : 3)].Value;
        if (Quaternion.Dot(q0, qa) < 0f)
        {
            q0 = -q0;
        }

        // q3 is matched to qb after qb's own flip; testing it earlier could leave the two on
        // opposite sides.
        if (Quaternion.Dot(q3, qb) < 0f)
        {
            q3 = -q3;
        }

        // The curve is taken per component, so the sum is not of unit length and must be
        // normalized to be a rotation.
        Vector4 v = CatmullRom(AsVector(q0), AsVector(qa), AsVector(qb), AsVector(q3), t);
        return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>
    /// Picks its outer keys by the same rule as the rotation, but needs neither sign flips nor
    /// normalizing.
    /// </summary>
    private static Vector3 ExpectedPosition(BoneTrack track, int a, int b, float t, bool loop)
    {
        PositionKey[] keys = track.Positions;
        Vector3 p0 = keys[a > 0 ? a - 1 : (loop ? 3 : 0)].Value;
        Vector3 p3 = keys[b < 3 ? b + 1 : (loop ? 0 : 3)].Value;
        Vector4 v = CatmullRom(new Vector4(p0, 0), new Vector4(keys[a].Value, 0), new Vector4(keys[b].Value, 0), new Vector4(p3, 0), t);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Uniform Catmull-Rom: t = 0 gives p1 and t = 1 gives p2, while p0 and p3 only shape the
    /// tangents. Callers compare bits, so regrouping the terms can fail the test through rounding
    /// alone.
    /// </summary>
    private static Vector4 CatmullRom(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}

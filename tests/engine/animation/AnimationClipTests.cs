using System.Numerics;
using Hearth;

namespace Tests.Engine.Animation;

public sealed class AnimationClipTests
{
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

        Assert.InRange(MathX.Angle(q, MathX.Euler(expectedPitch, 0, 0)), 0f, 0.01f);
    }

    [Fact]
    public void PositionKeysInterpolateAndHoldAfterTheEndOfANonLoopingClip()
    {
        AnimationClip clip = TestRig.Clip("Swing", Swing);
        BoneTrack track = clip.Track("Arm")!;

        Assert.Equal(1f, clip.SamplePosition(track, 0.5f).Y, 4);
        Assert.Equal(2f, clip.SamplePosition(track, 7f).Y, 4);
        Assert.Equal(0f, clip.SamplePosition(track, -1f).Y, 4);
    }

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

        Assert.Equal(30f, MathX.Angle(clip.SampleRotation(track, 0.75f), Quaternion.Identity), 1);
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

        Assert.Contains("line 2", e.Message);
    }
}

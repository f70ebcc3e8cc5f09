/*
 * Pins down the random draws of LevelPreset.Init, on which a seed's outcome depends. The main test
 * seeds GameRandom, makes the expected draws by hand, seeds it again and lets Init run, then
 * compares positions, active flags, scale and the generator's next value. The others check that
 * mirroring happens at a fair rate and that an entry without an object is only warned about.
 */
using System.Numerics;
using Hearth;
using Tests.Game.Track;

namespace Tests.Game.Flow.Authoring;

public sealed class LevelPresetTests
{
    // A moved crate, a switched coin and one entry that does both; the draws come in this order.
    private const string Piece = """
        {
          "name": "Piece",
          "components": [{ "type": "LevelPreset", "fields": {
            "_lastPoint": { "ref": "Exit" },
            "_randomizeAfterGenerate": [
              { "Object": { "ref": "Crate" }, "IsNeedRandomPosition": true, "RandomLocalPositionFrom": [-3, 0, 4], "RandomLocalPositionTo": [3, 1, 8] },
              { "Object": { "ref": "Coin" }, "IsNeedRandomizeActiveObject": true, "RandomEnable": 0.5 },
              { "Object": { "ref": "Both" }, "IsNeedRandomPosition": true, "RandomLocalPositionFrom": [1, 0, 0], "RandomLocalPositionTo": [2, 0, 0],
                "IsNeedRandomizeActiveObject": true, "RandomEnable": 0.25 }
            ] } }],
          "children": [{ "name": "Crate" }, { "name": "Coin" }, { "name": "Both" }, { "name": "Exit", "position": [0, 0, 20] }]
        }
        """;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(33)]
    [InlineData(-9001)]
    public void InitMovesAndSwitchesInEntryOrderThenMirrorsOnItsLastDraw(int seed)
    {
        using var s = new TrackScene();
        LevelPreset piece = s.Place<LevelPreset>(Piece);
        GameRandom.InitState(seed);
        // Arguments are evaluated from left to right, so x, y and z are drawn in that order.
        var crate = new Vector3(GameRandom.Range(-3f, 3f), GameRandom.Range(0f, 1f), GameRandom.Range(4f, 8f));
        bool coin = GameRandom.Range(0f, 1f) <= 0.5f;
        // Y and z have equal bounds, yet their draws are made as well to keep the replay in step,
        // one call per axis.
        var both = new Vector3(GameRandom.Range(1f, 2f), GameRandom.Range(0f, 0f), GameRandom.Range(0f, 0f));
        bool bothOn = GameRandom.Range(0f, 1f) <= 0.25f;
        // The mirror test is a strict "greater than", while the switches use "at most": a draw of
        // exactly 0.5 turns the coin on but leaves the piece plain.
        bool mirrored = GameRandom.Range(0f, 1f) > 0.5f;
        // One draw beyond the last. If Init drew once too often or too seldom, its next value
        // would differ from this one.
        float next = GameRandom.Value;

        GameRandom.InitState(seed);
        piece.Init();

        Transform t = piece.Transform;
        Assert.Equal(crate, t.Find("Crate")!.LocalPosition);
        Assert.Equal(coin, t.Find("Coin")!.SceneObject.ActiveSelf);
        Assert.Equal(both, t.Find("Both")!.LocalPosition);
        Assert.Equal(bothOn, t.Find("Both")!.SceneObject.ActiveSelf);
        Assert.Equal(mirrored ? new Vector3(-1, 1, 1) : Vector3.One, t.LocalScale);
        Assert.Equal(next, GameRandom.Value);
        // The exit lies at x 0, so mirroring leaves it in place and only turns the zero into -0.
        Assert.Equal(new Vector3(mirrored ? -0f : 0f, 0, 20), piece.LastPoint.Position);
    }

    [Fact]
    public void SeedsGiveBothMirroredAndPlainPieces()
    {
        using var s = new TrackScene();
        LevelPreset piece = s.Place<LevelPreset>(Piece);
        int mirrored = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            GameRandom.InitState(seed);
            piece.Init();
            mirrored += piece.Transform.LocalScale.X < 0f ? 1 : 0;
        }

        // About 20 of 40 are expected. The seeds are fixed, so the count is the same on each run
        // and the wide band does not make the test flaky.
        Assert.InRange(mirrored, 10, 30);
    }

    [Fact]
    public void EntryWithoutAnObjectIsSkippedWithAWarning()
    {
        using var s = new TrackScene();
        LevelPreset piece = s.Place<LevelPreset>("""
            { "name": "Piece", "components": [{ "type": "LevelPreset", "fields": { "_lastPoint": { "ref": "Exit" },
              "_randomizeAfterGenerate": [{ "IsNeedRandomPosition": true, "RandomLocalPositionTo": [1, 1, 1] }] } }],
              "children": [{ "name": "Exit" }] }
            """);
        // Init has to get past the bad entry without throwing, and the single warning must name
        // the piece.
        piece.Init();

        Assert.Contains("'Piece'", Assert.Single(s.Log.Messages(LogLevel.Warning)));
    }
}

/*
 * Proves that text from LevelBuilder is a playable level, by building three shipped pieces,
 * loading the result through the game fixture and racing it to the finish.
 */
using Hearth;

namespace Tests.Game.Flow.Authoring;

public sealed class BuiltLevelRaceTests
{
    [Fact]
    public void LevelTheToolBuiltLoadsAndIsRacedToTheFinish()
    {
        string data = BuilderContent.Data("straight", """
            {
              "Name": "Straight",
              "LevelRandomDatas": [
                { "Name": "Start", "LevelPresets": [{ "template": "StartPlaza" }] },
                { "Name": "Snacks", "LevelPresets": [{ "template": "FoodRows" }] },
                { "Name": "Finish", "LevelPresets": [{ "template": "FinishRunout" }] }
              ]
            }
            """);
        string built = new LevelBuilder(Path.Combine(AppContext.BaseDirectory, "content")).Build(data, 3);

        // The built text is registered under the name Level01 in the prepare callback, so the game
        // started at level 0 picks it up.
        using var g = new GameFixture(level: 0, seed: 11, prepare: _ =>
            Resources.Store.Register("Level01", new Template("Level01", TemplateReader.ReadTemplate("Straight.json", built, Resources.Store))));
        Assert.Equal(32f, g.Game.WorldManager.FinishPosition.Z);
        Assert.True(g.Game.WorldManager.PickUpFoods.Count > 4);
        g.StartRace();
        // The cap of 480 frames makes a stuck player fail the assertion below, with its position,
        // instead of looping forever.
        for (int frame = 0; frame < 8 * 60 && !g.Player.IsFinished; frame++)
        {
            g.Frames(1);
        }

        Assert.True(g.Player.IsFinished, $"the player stopped at {g.Player.Transform.Position}");
        Assert.False(g.Player.IsDead);
        Assert.True(g.Player.FoodCount > 0);
        Assert.Empty(g.Log.Messages(LogLevel.Error));
    }
}

/*
 * Starts the first level, checks that the player stands still in the tutorial, then starts the
 * race and checks that the runners move off.
 */
using Enums;
using Hearth;

namespace Tests.Game.Flow;

public sealed class RaceSmokeTests
{
    [Fact]
    public void SceneStartWaitsOnTheTutorialThenADragStartsTheRace()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);
        float z0 = g.Player.Transform.Position.Z;
        g.Seconds(1f);
        Assert.Equal(z0, g.Player.Transform.Position.Z, 3);

        g.StartRace();
        g.Seconds(2f);
        float travelled = g.Player.Transform.Position.Z - z0;
        // Over two seconds this allows an average speed of 6 to 9 units a second.
        Assert.InRange(travelled, 12f, 18f);
        foreach (Character rival in g.Runners)
        {
            Assert.True(rival.Transform.Position.Z > 8f, $"{rival.Name} at {rival.Transform.Position}");
        }
    }
}

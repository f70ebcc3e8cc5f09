/*
 * Plays levels 0 to 3 with a bot, once to win and once recklessly, and writes how each race ended
 * to the test output.
 */
using Enums;
using Hearth;
using Xunit.Abstractions;

namespace Tests.Game.Flow;

public sealed class TmpBotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, AutoplayMode.Win)]
    [InlineData(1, AutoplayMode.Win)]
    [InlineData(2, AutoplayMode.Win)]
    [InlineData(3, AutoplayMode.Win)]
    [InlineData(0, AutoplayMode.Lose)]
    [InlineData(1, AutoplayMode.Lose)]
    [InlineData(2, AutoplayMode.Lose)]
    [InlineData(3, AutoplayMode.Lose)]
    public void Explore(int level, AutoplayMode mode)
    {
        using var g = new GameFixture(level: level, seed: 7);
        RaceBot bot = mode == AutoplayMode.Win ? new WinningBot() : new RecklessBot();
        // The bot takes over the input once the fixture has started the scene.
        Input.Source = bot;
        float t = 0;
        // Runs in half-second steps until the race is decided or 60 seconds of game time have
        // passed, so t is exact only to half a second.
        while (t < 60 && g.Game.CurrentGameState is not (GameState.Win or GameState.Lose))
        {
            g.Seconds(0.5f);
            t += 0.5f;
        }

        var p = g.Player;
        output.WriteLine($"level={level} mode={mode} state={g.Game.CurrentGameState} t={t} z={p.Transform.Position.Z:0.0} food={p.FoodCount} fin={p.FinishFoodCount} dead={p.IsDead} rivals={string.Join(",", g.Runners.Select(r => r.FinishFoodCount))}");
    }
}

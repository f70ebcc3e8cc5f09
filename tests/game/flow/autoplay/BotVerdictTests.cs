/*
 * Plays whole races with a bot in place of the human player and checks the state in which each
 * game ends. TrackRace.Level composes the two levels as text, TrackRace.With starts a game on one
 * of them, and the bot steers as the engine's input source while the test steps frame by frame.
 */
using Enums;
using Tests.Game.Track;

namespace Tests.Game.Flow.Autoplay;

/// <summary>Each bot's verdict on two small levels of the test's own: the winning bot wins them, the reckless one loses.</summary>
public sealed class BotVerdictTests
{
    // Rows of food, a hole in the middle with a bridge on each side and a jump pad before it, two walls, more food.
    private static readonly string HoleLevel = TrackRace.Level(
        """
        { "template": "FoodRows", "name": "Food", "position": [0, 0, 4] },
        { "template": "MiddleHole", "name": "Hole", "position": [0, 0, 20] },
        { "template": "WallPair", "name": "Walls", "position": [0, 0, 46] },
        { "template": "FoodRows", "name": "More", "position": [0, 0, 66] }
        """,
        end: 82f,
        floors: """
            { "template": "track/Floor", "name": "In", "position": [0, -0.5, 6], "scale": [10, 1, 28] },
            { "template": "track/Floor", "name": "Out", "position": [0, -0.5, 97], "scale": [10, 1, 42] }
            """);

    // Food, swinging knives, more food.
    private static readonly string KnifeLevel = TrackRace.Level(
        """
        { "template": "FoodRows", "name": "Food", "position": [0, 0, 4] },
        { "template": "KnifeSwing", "name": "Knives", "position": [0, 0, 20] },
        { "template": "FoodRows", "name": "More", "position": [0, 0, 44] }
        """,
        end: 60f,
        floors: """
            { "template": "track/Floor", "name": "In", "position": [0, -0.5, 6], "scale": [10, 1, 28] },
            { "template": "track/Floor", "name": "Out", "position": [0, -0.5, 77], "scale": [10, 1, 38] }
            """);

    /// <summary>
    /// Each level is run with both bots, which shows that it can be won and that it is not won by
    /// just any way of playing.
    /// </summary>
    public static TheoryData<string, bool> Races => new()
    {
        { "hole", true },
        { "hole", false },
        { "knife", true },
        { "knife", false },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void TheWinningBotWinsAndTheRecklessOneLoses(string level, bool toWin)
    {
        RaceBot bot = toWin ? new WinningBot() : new RecklessBot();
        using var g = TrackRace.With(level == "hole" ? HoleLevel : KnifeLevel);
        // The source is set on the engine's static Input, after the game exists and before its
        // first stepped frame.
        Hearth.Input.Source = bot;
        // The "or" belongs to the pattern, so the frame limit applies to both states. A race still
        // undecided after 3600 frames leaves the loop in a running state and fails the check
        // below.
        for (int frame = 0; frame < 60 * 60 && g.Game.CurrentGameState is GameState.Tutorial or GameState.Gameplay; frame++)
        {
            g.Frames(1);
        }

        // The first runner is skipped because it is the player, already named at the start of the
        // message.
        string race = $"player delivered {g.Player.FinishFoodCount}, rivals {string.Join(", ", g.Runners.Skip(1).Select(r => r.FinishFoodCount))}; player dead: {g.Player.IsDead} at z {g.Player.Transform.Position.Z:F1}";
        Assert.True(g.Game.CurrentGameState == (toWin ? GameState.Win : GameState.Lose), $"{g.Game.CurrentGameState}: {race}");
        // Winning must come with food delivered, and losing must mean that the recorded winner is
        // not the player.
        Assert.True(toWin ? g.Player.FinishFoodCount > 0 : g.Gameplay.Winner != g.Player, race);
    }
}

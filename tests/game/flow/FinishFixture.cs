using System.Numerics;
using Enums;
using Hearth;

namespace Tests.Game.Flow;

/// <summary>
/// The shipped game with the race skipped: the runners are put by hand on either side of the finish line, each with
/// the count of food the mouse has taken from it, and the player's finish is declared. Then the finish plays out as
/// it does after a real race, and the fixture notes when each runner is eaten.
/// </summary>
public sealed class FinishFixture : IDisposable
{
    private readonly List<(Character Runner, double At)> _eaten = [];
    private readonly List<GameState> _states = [];

    public FinishFixture(int storedCoins = 0, int collectedCoins = 0)
    {
        Game = new GameFixture(level: 0, seed: 7, prepare: p => p.SetInt("Coins", storedCoins));
        Game.StartRace();
        Gameplay.CollectedCoins = collectedCoins;
        Game.Game.OnGameStateChanged += _states.Add;
    }

    public GameFixture Game { get; }

    public GameplayController Gameplay => Game.Gameplay;

    public Character Player => Game.Runners[0];

    public Character Rival1 => Game.Runners[1];

    public Character Rival2 => Game.Runners[2];

    public Character Rival3 => Game.Runners[3];

    public float FinishZ => Game.Game.WorldManager.FinishPosition.Z;

    /// <summary>Runners in the order the mouse ate them, with the game time of each bite.</summary>
    public IReadOnlyList<(Character Runner, double At)> Eaten => _eaten;

    /// <summary>Every state the game entered since the race started.</summary>
    public IReadOnlyList<GameState> States => _states;

    public int StoredCoins => Game.Prefs.GetInt("Coins", 0);

    /// <summary>Puts a runner at <paramref name="x"/>, <paramref name="beyond"/> units past the line (negative: short of it).</summary>
    public FinishFixture Place(Character runner, float x, int food, float beyond = 3f)
    {
        runner.Transform.Position = new Vector3(x, 0f, FinishZ + beyond);
        runner.Body.Velocity = Vector3.Zero;
        for (int i = 0; i < food; i++)
        {
            runner.IncrementFoodCounterOnFinish();
        }

        return this;
    }

    /// <summary>The player's finish as it declares the race over: the runners past the line stop there on their next frame.</summary>
    public void DeclareFinish() => Gameplay.Finish();

    /// <summary>Runs frame by frame, noting each runner the moment it dies.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Game.Frames(1);
            foreach (Character runner in Game.Runners)
            {
                if (runner.IsDead && !WasEaten(runner))
                {
                    _eaten.Add((runner, Time.TimeSinceStartPrecise));
                }
            }
        }
    }

    /// <summary>Runs until the feeding has been built; the game time it started at.</summary>
    public double UntilFeedingStarts()
    {
        for (int i = 0; i < 600 && !Gameplay.IsFeedingStarted; i++)
        {
            Seconds(1f / 60f);
        }

        Assert.True(Gameplay.IsFeedingStarted, "the feeding never started");
        return Time.TimeSinceStartPrecise - (Gameplay.Feeding.IsActive ? Gameplay.Feeding.Elapsed : 0f);
    }

    public bool WasEaten(Character runner)
    {
        foreach ((Character r, _) in _eaten)
        {
            if (r == runner)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose() => Game.Dispose();
}

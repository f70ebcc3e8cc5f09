using System.Numerics;
using Enums;
using Hearth;

/// <summary>
/// Drives <see cref="StackRaceDemo"/>: starts the game, takes over the pointer, starts the race, hands out the stacks
/// and steers the player.
/// </summary>
public sealed class StackRaceDriver : Component
{
    private const float HandOutAt = 0.3f;
    private const float SwervePeriod = 2.4f;
    private const float WallAt = 3.6f;

    private readonly ScriptedInput _input = new();
    private bool _booted;
    private bool _handedOut;
    private float _raceTime = -1f;
    private int _tutorialFrames;

    /// <summary>Pieces each runner is handed.</summary>
    public int Pieces { get; set; } = 40;

    protected override void Update()
    {
        if (!_booted)
        {
            _booted = true;
            GameBootstrap.Start(EngineHost.Require());
            return;
        }

        GameManager? game = GameManager.Instance;
        if (game == null)
        {
            return;
        }

        Input.Source = _input;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        if (game.CurrentGameState == GameState.Tutorial)
        {
            // A drag starts the race, as a player's does: press, move, let go, until the page takes it.
            _tutorialFrames++;
            switch (_tutorialFrames % 8)
            {
                case 1:
                    _input.Press(centre);
                    break;
                case 2:
                    _input.MoveTo(centre + new Vector2(12f, 0f));
                    break;
                case 6:
                    _input.Release();
                    break;
            }

            return;
        }

        if (game.CurrentGameState == GameState.Gameplay && _raceTime < 0f)
        {
            _raceTime = 0f;
        }

        if (game.CurrentGameState != GameState.Gameplay || _raceTime < 0f)
        {
            return;
        }

        _raceTime += Time.DeltaTime;
        if (!_handedOut && _raceTime >= HandOutAt)
        {
            _handedOut = true;
            HandOut(game);
        }

        Character player = game.GameplayController.Player;
        float drag;
        if (_raceTime < WallAt)
        {
            drag = MathF.Sin(_raceTime * (2f * MathF.PI / SwervePeriod)) * 70f;
        }
        else
        {
            // Into the first wall of the level, or whatever is ahead on the left.
            Vector3 wall = FirstWall(game, player.Transform.Position.Z);
            drag = Math.Clamp((wall.X - player.Transform.Position.X) * 45f, -90f, 90f);
        }

        _input.MoveTo(centre + new Vector2(drag, 0f));
    }

    private static Vector3 FirstWall(GameManager game, float fromZ)
    {
        Level? level = game.WorldManager.CurrentLevel;
        Vector3 best = new(-2.5f, 0f, fromZ + 20f);
        if (level == null)
        {
            return best;
        }

        float bestZ = float.MaxValue;
        foreach (Obstacle obstacle in level.SceneObject.GetComponentsInChildren<Obstacle>())
        {
            Vector3 p = obstacle.Transform.Position;
            if (obstacle.ObstacleType == ObstacleType.Wall && p.Z > fromZ + 2f && p.Z < bestZ)
            {
                bestZ = p.Z;
                best = p;
            }
        }

        return best;
    }

    private void HandOut(GameManager game)
    {
        FoodVisualPoolData[] looks = game.FoodVisualsPool.Visuals;
        Character[] runners = game.GameplayController.Characters;
        for (int r = 0; r < runners.Length; r++)
        {
            Character runner = runners[r];
            for (int p = 0; p < Pieces; p++)
            {
                runner.CollectFood(looks[GameRandom.Range(0, looks.Length)]);

                // Already moving with its runner, as if it had been on the stack all along.
                runner.AllFood[^1].Rigidbody.Velocity = runner.Body.Velocity with { Y = 0f };
            }
        }
    }
}

using System.Numerics;
using Hearth;

namespace Tests.Game.Flow;

/// <summary>
/// A player's rule of thumb for a whole race, through the same drag a finger makes: head for the nearest food ahead that
/// can still be reached, and pass a wall on its open side.
/// </summary>
public sealed class FinishRaceSteering
{
    private const float LookAhead = 3f;
    private const float MaxHeading = 45f;
    private const float WallMargin = 0.65f;
    private const float RunnerGap = 1.3f;

    /// <summary>Degrees of heading per world unit of drag on the drag plane (the player's rotation speed).</summary>
    private const float HeadingPerUnit = 110f;

    private readonly GameFixture _game;
    private readonly List<(float MinX, float MaxX, float Z)> _walls = [];
    private float _pixelsPerUnit;

    public FinishRaceSteering(GameFixture game)
    {
        _game = game;
        var obstacles = new List<Obstacle>();
        SceneObject.FindObjectsOfType(obstacles);
        foreach (Obstacle obstacle in obstacles)
        {
            if (obstacle.GetComponent<BoxCollider>() is { } box)
            {
                Vector3 c = obstacle.Transform.Position;
                float half = box.Size.X * 0.5f;
                _walls.Add((c.X - half, c.X + half, c.Z));
            }
        }
    }

    /// <summary>Starts the race and learns how many pixels of drag make one unit on the drag plane.</summary>
    public void Start()
    {
        _game.StartRace();
        _game.Steer(100f);
        _game.Frames(1);
        float need = _game.Player.NeedSideMovementValue;
        _pixelsPerUnit = need > 1e-4f ? 100f / need : 750f;
        _game.Steer(0f);
    }

    /// <summary>Plays frame by frame for as long as the race lasts, at most this many seconds.</summary>
    public void Race(float seconds)
    {
        for (int i = 0; i < seconds * 60f && _game.Game.CurrentGameState == Enums.GameState.Gameplay && !_game.Player.IsFinished; i++)
        {
            if (i % 3 == 0)
            {
                _game.Steer(Pixels());
            }

            _game.Frames(1);
        }

        _game.Steer(0f);
    }

    private float Pixels()
    {
        Vector3 p = _game.Player.Transform.Position;
        float targetX = 0f;
        float best = float.MaxValue;
        foreach (PickUpFood food in _game.Game.WorldManager.PickUpFoods)
        {
            Vector3 f = food.Transform.Position;
            float dz = f.Z - p.Z;
            float dx = MathF.Abs(f.X - p.X);
            if (!food.SceneObject.ActiveInHierarchy || dz < 1.5f || dz > 14f || dx > (dz * 0.8f) + 0.3f)
            {
                continue;
            }

            float score = dz + (2f * dx);
            if (score < best)
            {
                best = score;
                targetX = f.X;
            }
        }

        foreach ((float minX, float maxX, float z) in _walls)
        {
            float dz = z - p.Z;
            if (dz < -0.5f || dz > 10f)
            {
                continue;
            }

            bool inTheWay = (targetX > minX - WallMargin && targetX < maxX + WallMargin) || (p.X > minX - WallMargin && p.X < maxX + WallMargin);
            if (inTheWay)
            {
                targetX = (minX + maxX) * 0.5f < 0f ? MathF.Max(targetX, maxX + WallMargin) : MathF.Min(targetX, minX - WallMargin);
            }
        }

        // Bumping a rival costs food: keep a body's width from any runner close by.
        foreach (Character other in _game.Runners)
        {
            Vector3 r = other.Transform.Position;
            float dz = r.Z - p.Z;
            if (other == _game.Player || other.IsDead || dz < -1.5f || dz > 4f || MathF.Abs(r.X - targetX) >= RunnerGap)
            {
                continue;
            }

            float side = targetX >= r.X ? 1f : -1f;
            targetX = r.X + (side * RunnerGap);
        }

        float heading = Math.Clamp(MathF.Atan2(targetX - p.X, LookAhead) * (180f / MathF.PI), -MaxHeading, MaxHeading);
        return heading / HeadingPerUnit * _pixelsPerUnit;
    }
}

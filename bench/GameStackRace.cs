using System.Numerics;
using Enums;
using Hearth;
using Tamsel;

namespace Bench;

/// <summary>
/// The real game on a headless engine, on one shipped level, with five runners (the scene's four and a copy of a
/// rival in the middle lane). Each lap restarts the level, starts the race, hands every runner a stack at speed
/// and lets them swerve: the player by a drag that sweeps its heading from one limit to the other, the rivals by a
/// sideways velocity on top of their own steering. Everything else is the game: pick-ups, walls, punches, the tilt
/// rule.
/// </summary>
internal sealed class GameStackRace : IDisposable
{
    public const float Dt = 0.02f;

    /// <summary>Steps of one lap's race: the rivals at their top speed stay short of the finish.</summary>
    public const int LapSteps = 400;

    /// <summary>One sweep of the drag, one way and back.</summary>
    private const float SwervePeriod = 2f;

    /// <summary>Pixels either side of the centre: the player's heading swings to its limit either way.</summary>
    private const float DragSweep = 90f;

    private const float RivalSwerveSpeed = 3f;

    private readonly EngineHost _host;
    private readonly ScriptedInput _input = new();
    private readonly Enemy _fifth;
    private readonly Character[] _runners;
    private readonly int[] _countBefore;
    private readonly int _pieces;
    private int _lapStep;

    public GameStackRace(int level, int seed, int pieces)
    {
        _pieces = pieces;
        TamselTestHooks.ResetStatics();
        FrameworkOptions.Current = FrameworkOptions.Quiet;
        string folder = Directory.CreateTempSubdirectory("game-stack-bench").FullName;
        Application.Overrides.ConfigFolder = Path.Combine(folder, "config");
        Application.Overrides.StateFolder = Path.Combine(folder, "state");
        _host = new EngineHost(new EngineOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true });
        Input.Source = _input;
        var prefs = new MemoryPreferenceStore();
        _host.AddSystem(new PreferenceSystem(prefs));
        prefs.SetInt("Level", level);
        prefs.SetInt("LevelSeed", seed);
        WorldManager.ClockTicks = static () => 424242;
        GameBootstrap.Start(_host);
        for (int i = 0; i < 60 && GameManager.Instance == null; i++)
        {
            _host.RunFrame(1f / 60f);
        }

        GameManager game = GameManager.Instance ?? throw new InvalidOperationException("The game scene did not start.");
        _host.RunFrames(2, Dt);

        // The fifth runner draws its pieces from the copied rival's pool; the laps reset it beside the others.
        Character[] scene = game.GameplayController.Characters;
        SceneObject copy = SceneObject.Instantiate(scene[^1].SceneObject, new Vector3(0f, 0f, -2f), Quaternion.Identity);
        copy.Name = "Rival4";
        _fifth = copy.GetComponent<Enemy>() ?? throw new InvalidOperationException("The last runner of the scene is not a rival.");
        _runners = [.. scene, _fifth];
        _countBefore = new int[_runners.Length];
        _host.RunFrames(2, Dt);
        StartLap();
    }

    /// <summary>This lap has run its steps; <see cref="StartLap"/> before the next step.</summary>
    public bool LapOver => _lapStep >= LapSteps;

    /// <summary>Steps run in this lap.</summary>
    public int LapStep => _lapStep;

    /// <summary>The lowest top height over rest height of any runner's stack, over the steps since the last reset.</summary>
    public float TopRatioMin { get; private set; } = float.MaxValue;

    /// <summary>The farthest a top leaned to its runner's side of its pivot, world units.</summary>
    public float SwayMax { get; private set; }

    /// <summary>Pieces that left a stack (punches, the tilt rule).</summary>
    public int Drops { get; private set; }

    /// <summary>Stacks looked at: one per runner carrying one, per step.</summary>
    public long StacksMeasured { get; private set; }

    public void ResetMeasures()
    {
        TopRatioMin = float.MaxValue;
        SwayMax = 0f;
        Drops = 0;
        StacksMeasured = 0;
    }

    /// <summary>One frame of one physics step.</summary>
    public void Step()
    {
        _lapStep++;
        float phase = _lapStep * Dt * (2f * MathF.PI / SwervePeriod);
        _input.MoveTo(Centre + new Vector2(MathF.Sin(phase) * DragSweep, 0f));

        // Set anew each step, the push part of a rival's velocity is a steady sideways swerve.
        for (int r = 1; r < _runners.Length; r++)
        {
            _runners[r].SetAdditionalVelocity(new Vector3(MathF.Sin(phase + r) * RivalSwerveSpeed, 0f, 0f));
        }

        for (int r = 0; r < _runners.Length; r++)
        {
            _countBefore[r] = _runners[r].FoodCount;
        }

        _host.RunFrame(Dt);
        for (int r = 0; r < _runners.Length; r++)
        {
            Drops += Math.Max(0, _countBefore[r] - _runners[r].FoodCount);
            Measure(_runners[r]);
        }
    }

    /// <summary>Restarts the level, starts the race and fills every stack; never part of a measured step.</summary>
    public void StartLap()
    {
        GameManager game = GameManager.Instance!;
        _input.Release();
        _host.RunFrame(Dt);
        game.RestartLevel();
        _fifth.ResetCharacter();
        _fifth.SetDestination(game.WorldManager.FinishPosition + (MathX.Forward * 20f));
        _host.RunFrames(2, Dt);

        _input.Press(Centre);
        _host.RunFrame(Dt);
        _input.MoveTo(Centre + new Vector2(12f, 0f));
        _host.RunFrames(2, Dt);
        _input.MoveTo(Centre);
        _host.RunFrame(Dt);
        if (game.CurrentGameState != GameState.Gameplay)
        {
            throw new InvalidOperationException($"The race did not start: the game is in {game.CurrentGameState}.");
        }

        _host.RunFrames(15, Dt);
        FoodVisualPoolData[] looks = game.FoodVisualsPool.Visuals;
        for (int r = 0; r < _runners.Length; r++)
        {
            Character runner = _runners[r];
            for (int p = 0; p < _pieces; p++)
            {
                runner.CollectFood(looks[(p + (r * 5)) % looks.Length]);

                // Handed over already moving with the runner: fifty pieces standing still on a running runner whip.
                runner.AllFood[^1].Rigidbody.Velocity = runner.Body.Velocity with { Y = 0f };
            }
        }

        _lapStep = 0;
    }

    public void Dispose()
    {
        _host.Dispose();
        TamselTestHooks.ResetStatics();
    }

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private void Measure(Character runner)
    {
        IReadOnlyList<Food> stack = runner.AllFood;
        if (stack.Count < 2 || runner.IsFinished || runner.IsDead)
        {
            return;
        }

        float rest = 0f;
        for (int i = 0; i < stack.Count - 1; i++)
        {
            rest += stack[i].FoodHeight;
        }

        Vector3 lean = stack[^1].Transform.Position - runner.FoodPivot.Position;
        TopRatioMin = MathF.Min(TopRatioMin, lean.Y / rest);
        Vector3 side = Vector3.Transform(Vector3.UnitX, runner.Transform.Rotation);
        SwayMax = MathF.Max(SwayMax, MathF.Abs(Vector3.Dot(lean, side)));
        StacksMeasured++;
    }
}

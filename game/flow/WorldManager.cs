using System.Numerics;
using Hearth;
using Hearth.Navigation;

/// <summary>
/// Puts the current level into the game scene: picks the template by the stored level number, seeds the shared
/// random generator from the stored seed, fills the pick-ups and coins, and starts the race.
/// </summary>
public class WorldManager : Component
{
    private const string SceneFile = "content/scenes/Game.json";

    /// <summary>Source of the clock a new level seed is drawn from; tests pin it.</summary>
    internal static Func<long> ClockTicks { get; set; } = static () => DateTime.Now.Ticks;

    [SerializeField]
    private float _levelLenght = 50f;

    [SerializeField]
    private Level[] _levels = [];

    /// <summary>
    /// How far behind the player a coin or a pick-up stops spinning: the camera follows from behind and never turns
    /// back, so past this it is not seen again, even with the camera pulled back at the finish.
    /// </summary>
    [SerializeField]
    private float _idleRestDistance = 20f;

    [SerializeField]
    private Transform _finish = null!;

    /// <summary>How wide a rival is for the walkable mesh: floors shrink and obstacles grow by this much.</summary>
    [SerializeField]
    private float _navigationAgentRadius = 0.35f;

    private readonly List<PickUpFood> _pickUpFoodsBuffer = [];
    private readonly List<PickUpCoin> _pickUpCoins = [];
    private readonly List<IIdleAnimated> _idlersByZ = [];
    private readonly HashSet<Level> _checkedTemplates = [];
    private readonly Dictionary<Level, string> _levelFiles = [];
    private readonly List<Vector3> _starts = [];

    private Level? _lastLevel;
    private int _idlersResting;
    private PickUpFood[] _pickUpFoods = [];

    // The first level's fixed-step phase, which every later level starts at.
    private double? _stepPhase;

    public Vector3 FinishPosition { get; private set; }

    public float LevelLenght => _levelLenght;

    /// <summary>The level placed now, or none before the first assembly.</summary>
    public Level? CurrentLevel => _lastLevel is { SceneObject.IsAlive: true } ? _lastLevel : null;

    public IReadOnlyList<PickUpFood> PickUpFoods => _pickUpFoods;

    public IReadOnlyList<PickUpCoin> PickUpCoins => _pickUpCoins;

    public IReadOnlyList<Level> Levels => _levels;

    /// <summary>Replaces the current level by the one of the stored level number and starts it.</summary>
    public void GenerateLevel()
    {
        GameManager hub = GameManager.Instance ?? throw new InvalidOperationException("A level needs the game scene's GameManager.");
        PlayerPrefsManager prefs = PlayerPrefsManager.Instance ?? throw new InvalidOperationException("A level needs the game scene's PlayerPrefsManager.");

        if (CurrentLevel is { } old)
        {
            hub.FoodVisualsPool.ReturnAll();
            SceneObject.Destroy(old.SceneObject);
        }

        _lastLevel = null;
        _idlersByZ.Clear();
        _idlersResting = 0;
        if (_levels.Length == 0)
        {
            Log.Error("WorldManager: the level list is empty, so there is no level to play; add level templates to _levels.");
            return;
        }

        int index = TemplateIndex(prefs.Level, _levels.Length);
        Level template = _levels[index];
        string file = template == null ? SceneFile : _levelFiles.TryGetValue(template, out string? known) ? known : LevelValidator.FileOf(template);
        if (LevelValidator.CheckTemplate(template, file, $"{LevelValidator.PathOf(SceneObject)}/_levels[{index}]") is { } broken)
        {
            Stop([broken]);
            return;
        }

        SceneObject copy = SceneObject.Instantiate(template!.SceneObject);
        _lastLevel = copy.GetComponent<Level>()!;
        NavMesh mesh = NavigationWorld.Bake(copy, new NavBuildSettings { AgentRadius = _navigationAgentRadius });

        FinishPosition = _lastLevel.EndPoint.Position;
        _finish.Position = FinishPosition;

        if (prefs.LevelSeed == 0)
        {
            int seed = unchecked((int)(uint)(ClockTicks() & 0xFFFFFFFFL));

            // 0 means "no seed yet": a clock that lands on it would make every restart draw a different level.
            prefs.LevelSeed = seed == 0 ? 1 : seed;
        }

        GameRandom.InitState(prefs.LevelSeed);

        // Every level starts its physics steps at the phase the first one had, so a level played again runs the
        // same way, frame for frame.
        if (_stepPhase is { } phase)
        {
            Time.FixedStepPhase = phase;
        }
        else
        {
            _stepPhase = Time.FixedStepPhase;
        }

        Log.Info($"Level {(long)prefs.Level + 1} is {template.SceneObject.Name}, seed {prefs.LevelSeed}.");

        copy.GetComponentsInChildren(_pickUpFoodsBuffer);
        _pickUpFoods = _pickUpFoodsBuffer.ToArray();
        _pickUpFoodsBuffer.Clear();
        _pickUpCoins.Clear();
        copy.GetComponentsInChildren(_pickUpCoins);

        FoodVisualPoolData[] visuals = hub.FoodVisualsPool.Visuals;
        if (visuals.Length == 0)
        {
            Log.Error("WorldManager: the food look list is empty, so the pick-ups stay bare; add looks to FoodVisualsPool._visuals.");
        }
        else
        {
            foreach (PickUpFood pickUp in _pickUpFoods)
            {
                pickUp.Init(visuals[GameRandom.Range(0, visuals.Length)]);
            }
        }

        foreach (PickUpCoin coin in _pickUpCoins)
        {
            coin.Init();
        }

        SortIdlersByZ();

        hub.GameplayController.StartLevel();

        // Checked once per template, with the runners on their marks: a level that cannot be raced stops the game
        // with a message naming the file, instead of failing somewhere in the middle of the race.
        if (_checkedTemplates.Add(template))
        {
            _starts.Clear();
            foreach (Character runner in hub.GameplayController.Characters)
            {
                _starts.Add(runner.Transform.Position);
            }

            List<ContentFault> faults = LevelValidator.Check(copy, file, _starts, mesh);
            if (faults.Count > 0)
            {
                Stop(faults);
            }
        }
    }

    protected override void Update()
    {
        if (_idlersResting >= _idlersByZ.Count || GameManager.Instance?.GameplayController is not { Player: { } player })
        {
            return;
        }

        float behind = player.Transform.Position.Z - _idleRestDistance;
        while (_idlersResting < _idlersByZ.Count && _idlersByZ[_idlersResting].Transform.Position.Z < behind)
        {
            _idlersByZ[_idlersResting++].Rest();
        }
    }

    /// <summary>Nearest the start first, ties in the level's own order, so those left behind are found in one pass.</summary>
    private void SortIdlersByZ()
    {
        _idlersByZ.Clear();
        _idlersResting = 0;
        foreach (PickUpFood pickUp in _pickUpFoods)
        {
            InsertByZ(pickUp);
        }

        foreach (PickUpCoin coin in _pickUpCoins)
        {
            InsertByZ(coin);
        }
    }

    private void InsertByZ(IIdleAnimated idler)
    {
        float z = idler.Transform.Position.Z;
        int at = _idlersByZ.Count;
        while (at > 0 && _idlersByZ[at - 1].Transform.Position.Z > z)
        {
            at--;
        }

        _idlersByZ.Insert(at, idler);
    }

    /// <summary>Plays only this template, read from <paramref name="file"/>; the content check builds each level in the game scene this way.</summary>
    internal void UseLevel(Level level, string file)
    {
        _levels = [level];
        _levelFiles[level] = file;
        _checkedTemplates.Clear();
    }

    /// <summary>One log line per problem, then the stop with the first of them (the error screen has room for one).</summary>
    private static void Stop(List<ContentFault> faults)
    {
        if (faults.Count == 1)
        {
            Application.ReportFatalError($"This level cannot be played: {faults[0]}");
            return;
        }

        foreach (ContentFault fault in faults)
        {
            Log.Error(fault.ToString());
        }

        Application.ReportFatalError($"This level cannot be played: {faults[0].File} has {faults.Count} problems, each logged; the first: {faults[0]}");
    }

    /// <summary>The template of a level number: a remainder that is never negative (an edited file may hold one).</summary>
    public static int TemplateIndex(int level, int templateCount) => ((level % templateCount) + templateCount) % templateCount;
}

using Enums;
using Hearth;

namespace Tests.Game.Flow;

public sealed class RestartRaceTests
{
    private const int RaceFrames = 60 * 40;

    /// <summary>
    /// Restarted from a frame's update (where the game builds its first level), mid-race or once it is decided, the
    /// first level runs exactly like the first time, the same bot driving. (Where runners fall limp, the physics
    /// engine's own bookkeeping of the last race can still tip a later frame.)
    /// </summary>
    [Theory]
    [InlineData(60 * 4)]
    [InlineData(RaceFrames)]
    public void ARestartedRaceIsTheSameAsAFreshOne(int firstRaceFrames)
    {
        using var g = new GameFixture(level: 0, seed: 7, input: new WinningBot());
        List<ulong> fresh = RaceHashes(g, firstRaceFrames);

        // A won race has paid its coins; the race again starts from the same purse.
        PlayerPrefsManager.Instance!.Coins = 0;
        new SceneObject("Restart").AddComponent<Restarter>();
        List<ulong> restarted = RaceHashes(g, fresh.Count);

        int same = fresh.Zip(restarted).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(same == fresh.Count && restarted.Count == fresh.Count, $"the restarted race differs from race frame {same} of {fresh.Count}");
    }

    /// <summary>
    /// The win page's button builds the next level where the game builds its first one, so the level it leads to
    /// sets its obstacles off on the same frame as that level and seed started afresh.
    /// </summary>
    [Fact]
    public void TheLevelTheNextButtonLeadsToMovesItsObstaclesLikeTheFreshLevel()
    {
        List<string> reached;
        int seed;
        using (var g = new GameFixture(level: 0, seed: 7, input: new WinningBot { ContinueAfterRace = true }))
        {
            ObstacleRecorder recorder = new SceneObject("Recorder").AddComponent<ObstacleRecorder>();
            recorder.Level = 1;
            recorder.Watch(g.Game);
            for (int f = 0; f < 60 * 90 && recorder.Poses.Count < 60; f++)
            {
                g.Frames(1);
            }

            seed = PlayerPrefsManager.Instance!.LevelSeed;
            reached = recorder.Poses;
        }

        ObstacleRecorder? first = null;
        using var fresh = new GameFixture(level: 1, seed: seed, input: new WinningBot(), created: hub =>
        {
            first = new SceneObject("Recorder").AddComponent<ObstacleRecorder>();
            first.Level = 1;
            first.Watch(hub);
        });
        fresh.Frames(60);

        Assert.Equal(60, reached.Count);
        Assert.Equal(first!.Poses, reached);
    }

    /// <summary>A level played again steps its physics on the same frames every time, however long the last run lasted.</summary>
    [Theory]
    [InlineData(7, 93)]
    [InlineData(1, 600)]
    public void ALevelPlayedAgainStepsOnTheSameFrames(int firstRun, int secondRun)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        StepCounter counter = new SceneObject("Steps").AddComponent<StepCounter>();
        g.Frames(firstRun);
        g.Game.RestartLevel();
        List<int> first = StepsPerFrame(g, counter, 30);
        g.Frames(secondRun);

        g.Game.RestartLevel();

        // The step clock moved with the phase: frame time is still step time plus the part of a step owed.
        Assert.Equal(Time.TimeSinceStartPrecise, Time.FixedTimePrecise + Time.FixedStepPhase, 9);
        Assert.Equal(string.Join(",", first), string.Join(",", StepsPerFrame(g, counter, 30)));
    }

    /// <summary>A level played again hands each runner the same food pieces, in the same order, as the first time.</summary>
    [Fact]
    public void ALevelPlayedAgainHandsOutTheSamePieces()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character runner = g.Game.GameplayController.Player;
        FoodVisualPoolData look = g.Game.FoodVisualsPool.Visuals[0];
        List<Food> Take()
        {
            for (int i = 0; i < 5; i++)
            {
                runner.CollectFood(look);
            }

            return [.. runner.AllFood];
        }

        List<Food> first = Take();
        g.Game.RestartLevel();
        g.Frames(1);

        Assert.Equal(first, Take());
    }

    private static List<int> StepsPerFrame(GameFixture g, StepCounter counter, int frames)
    {
        var steps = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            counter.Steps = 0;
            g.Frames(1);
            steps.Add(counter.Steps);
        }

        return steps;
    }

    /// <summary>The race's fingerprint at every frame from the frame it starts until it is decided.</summary>
    private static List<ulong> RaceHashes(GameFixture g, int frames)
    {
        var hashes = new List<ulong>();
        for (int f = 0; f < 60 * 60 && hashes.Count < frames; f++)
        {
            g.Frames(1);
            GameState state = g.Game.CurrentGameState;
            if (state is GameState.Gameplay or GameState.Win or GameState.Lose)
            {
                hashes.Add(RaceStateHash.Compute());
            }

            if (state is GameState.Win or GameState.Lose)
            {
                break;
            }
        }

        return hashes;
    }

    private sealed class Restarter : Component
    {
        protected internal override void Update()
        {
            GameManager.Instance!.RestartLevel();
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>
    /// Where the level's moving obstacles are at the end of each frame from the one the given level was built in
    /// (the state turns to the tutorial as the level is built).
    /// </summary>
    private sealed class ObstacleRecorder : Component
    {
        private bool _armed;

        public int Level { get; set; }

        public List<string> Poses { get; } = [];

        public void Watch(GameManager hub) => hub.OnGameStateChanged += state => _armed |= state == GameState.Tutorial && PlayerPrefsManager.Instance?.Level == Level;

        protected internal override void LateUpdate()
        {
            if (!_armed || GameManager.Instance?.WorldManager.CurrentLevel is not { } level || Poses.Count >= 60)
            {
                return;
            }

            var line = new System.Text.StringBuilder();
            foreach (Rigidbody body in level.SceneObject.GetComponentsInChildren<Rigidbody>())
            {
                if (body.IsKinematic)
                {
                    line.Append(body.Transform.Position).Append(' ');
                }
            }

            Poses.Add(line.ToString());
        }
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; set; }

        protected internal override void FixedUpdate() => Steps++;
    }
}

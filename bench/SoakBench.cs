using System.Diagnostics;
using System.Globalization;
using System.Text;
using Enums;
using Hearth;
using Tamsel;

namespace Bench;

/// <summary>
/// The winning bot plays level after level headless, pressing the win page's button (or the lose page's, which plays
/// the level again) through the pointer as a player would; new levels draw their seeds from a counting clock. A
/// level lost twice in a row is left for the next one from the lose page (the same level and seed would only be lost
/// the same way again), so the run goes round every shipped level. After every level the managed heap is measured
/// after a full collection, and the pools are counted: what a long session keeps that it should have let go.
/// </summary>
public sealed class SoakBench : IBench
{
    private const float Frame = 1f / 60f;

    /// <summary>A level still running after this many frames (five simulated minutes) stops the run: the bot is stuck.</summary>
    private const int FramesPerLevelLimit = 60 * 300;

    private const int TriesPerLevel = 2;

    /// <summary>Frames the lose page shows before a level lost for the last time is left: about as long as the bot waits to press.</summary>
    private const int PageFrames = 90;

    public string Name => "soak";

    public string Description => "the winning bot plays 1,000 levels in a row headless (soak [LEVELS]): heap and pool growth";

    public string Run(BenchContext context)
    {
        int target = context.Arguments.Count > 0 ? int.Parse(context.Arguments[0], CultureInfo.InvariantCulture) : context.Quick ? 30 : 1000;
        Func<long> clock = WorldManager.ClockTicks;
        long tick = 0;
        WorldManager.ClockTicks = () => ++tick * 7919;
        try
        {
            return Soak(context, target);
        }
        finally
        {
            WorldManager.ClockTicks = clock;
        }
    }

    private static string Soak(BenchContext context, int target)
    {
        var bot = new WinningBot { ContinueAfterRace = true };
        using var session = GameSession.Start(0, 7, bot);
        EngineHost host = session.Host;
        GameManager hub = GameManager.Instance ?? throw new InvalidOperationException("soak: the game scene did not start.");
        var heaps = new List<long>();
        var played = new SortedDictionary<int, (int Wins, int Losses)>();
        PoolCounts first = default;
        PoolCounts half = default;
        int wins = 0;
        int skipped = 0;
        int lossesInRow = 0;
        int skipIn = -1;
        int frames = 0;
        int levelFrames = 0;
        bool decided = false;
        string stop = "done";
        long start = Stopwatch.GetTimestamp();
        while (heaps.Count < target)
        {
            host.RunFrame(Frame);
            frames++;
            levelFrames++;
            GameState state = hub.CurrentGameState;
            if (!decided && state is GameState.Win or GameState.Lose)
            {
                decided = true;
                int level = (PlayerPrefsManager.Instance?.Level ?? -1);
                played.TryGetValue(level, out var tally);
                played[level] = state == GameState.Win ? (tally.Wins + 1, tally.Losses) : (tally.Wins, tally.Losses + 1);
                wins += state == GameState.Win ? 1 : 0;
                lossesInRow = state == GameState.Win ? 0 : lossesInRow + 1;
                if (lossesInRow >= TriesPerLevel)
                {
                    bot.ContinueAfterRace = false;
                    skipIn = PageFrames;
                }
            }
            else if (decided && skipIn > 0 && --skipIn == 0)
            {
                skipped++;
                lossesInRow = 0;
                bot.ContinueAfterRace = true;
                hub.NextLevel();
                state = hub.CurrentGameState;
            }
            else if (decided && state == GameState.Tutorial)
            {
                // The next level (or the same one again) is laid out: what the last one left behind is all garbage now.
                decided = false;
                skipIn = -1;
                levelFrames = 0;
                heaps.Add(HeapAfterFullCollection());
                if (heaps.Count == 1)
                {
                    first = PoolCounts.Of(hub);
                }

                if (heaps.Count == Math.Max(1, target / 2))
                {
                    half = PoolCounts.Of(hub);
                }

                if (heaps.Count % 100 == 0)
                {
                    context.Say(FormattableString.Invariant($"soak: {heaps.Count} levels, heap {heaps[^1] / 1048576.0:0.0} MB, {PoolCounts.Of(hub)}"));
                }
            }

            if (levelFrames > FramesPerLevelLimit)
            {
                stop = FormattableString.Invariant($"stuck on level {(PlayerPrefsManager.Instance?.Level ?? -1)} in {state}");
                break;
            }
        }

        double wall = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        PoolCounts last = PoolCounts.Of(hub);
        int window = Math.Max(1, Math.Min(100, heaps.Count / 2));
        double growth = heaps.Count >= 2 ? Mean(heaps, heaps.Count - window, window) / Mean(heaps, 0, window) : 0;
        var levels = new StringBuilder();
        foreach (var (level, tally) in played)
        {
            levels.Append(CultureInfo.InvariantCulture, $"{(levels.Length > 0 ? "," : string.Empty)}{level + 1}:{tally.Wins}w{tally.Losses}l");
        }

        return FormattableString.Invariant(
            $"levels={heaps.Count} wins={wins} left_after_losses={skipped} heap_first_mb={Mean(heaps, 0, window) / 1048576.0:0.00} heap_last_mb={Mean(heaps, heaps.Count - window, window) / 1048576.0:0.00} heap_growth={growth:0.000} pool_growth={last.Total - first.Total} pool_growth_second_half={last.Total - half.Total} pools_first=[{first}] pools_last=[{last}] frames={frames} wall_s={wall:0} stop={stop.Replace(' ', '_')} played={levels}");
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private static double Mean(List<long> values, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++)
        {
            sum += values[i];
        }

        return sum / count;
    }

    /// <summary>How many objects each of the game's pools has made so far.</summary>
    private readonly record struct PoolCounts(int Food, int Looks, int CoinImages, int Sounds, int Particles)
    {
        public int Total => Food + Looks + CoinImages + Sounds + Particles;

        public static PoolCounts Of(GameManager hub)
        {
            int food = 0;
            foreach (Character runner in hub.GameplayController.Characters)
            {
                food += runner.FoodPool.CreatedCount;
            }

            int looks = 0;
            foreach (FoodVisualPoolData look in hub.FoodVisualsPool.Visuals)
            {
                looks += look.Pool?.CreatedCount ?? 0;
            }

            int coins = 0;
            foreach (Page page in hub.UIController.Pages)
            {
                if (page is GameplayPage gameplay)
                {
                    coins += gameplay.CoinImagesPool.AllItems.Count;
                }
            }

            int sounds = (AudioStreamManager.Instance as AudioStreamManager)?.AudioStreamPool?.AllItems.Count ?? 0;
            // Emitters of the level itself (on its coins) go with it; only those that outlive levels are pools.
            int particles = 0;
            Transform? level = hub.WorldManager.CurrentLevel?.Transform;
            foreach (ParticleEmitter emitter in ParticleWorld.Of().Emitters)
            {
                if (level == null || !emitter.Transform.IsChildOf(level))
                {
                    particles += emitter.Capacity;
                }
            }

            return new PoolCounts(food, looks, coins, sounds, particles);
        }

        public override string ToString() => FormattableString.Invariant($"food={Food} looks={Looks} coin_images={CoinImages} sounds={Sounds} particles={Particles}");
    }
}

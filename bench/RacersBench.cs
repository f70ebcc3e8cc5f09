/*
 * Times, traces or lists the allocations of a five-runner race in the real game, run headless with
 * scripted pointer input. Run prepares a temporary copy of the content with an extra rival, starts
 * the game, waits for the tutorial and hands over to one of three modes. Each mode calls StartRace
 * to reach gameplay with the pointer held down, then Race to step it; Race does not look at the
 * game state, so its callers choose how many steps to ask for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Enums;
using Hearth;
using Tamsel;

namespace Bench;

/// <summary>
/// Five runners racing a shipped level: the whole game frame at one physics step per frame, from the start of a race
/// until just before the first runner reaches the finish. The Game scene gets a fourth rival, a copy of the third in
/// the next lane, so the neighbour search and the contacts carry five bodies. "racers trace" prints where every runner
/// is twice a second instead of timing ("level=N" picks another level); "racers allocs" lists the steps of one race
/// that allocated, with the stacks that changed in them.
/// </summary>
public sealed class RacersBench : IBench
{
    private const float Step = 0.02f;

    public string Name => "racers";

    public string Description => "five runners racing level 1: time and bytes per physics step (trace: positions)";

    public string Run(BenchContext context)
    {
        bool trace = context.Arguments.Contains("trace");
        int level = 0;
        foreach (string argument in context.Arguments)
        {
            if (argument.StartsWith("level=", StringComparison.Ordinal))
            {
                // Skips the six characters of "level=". The number counts from 0, so level 1 of
                // the description is "level=0"; if given twice, the last one wins.
                level = int.Parse(argument.AsSpan(6), CultureInfo.InvariantCulture);
            }
        }

        string content = FiveRunnerContent();
        string folder = Directory.CreateTempSubdirectory("racers-bench").FullName;
        Application.Overrides.ConfigFolder = Path.Combine(folder, "config");
        Application.Overrides.StateFolder = Path.Combine(folder, "state");
        FrameworkOptions.Current = FrameworkOptions.Quiet;
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the folders it works from.
            using var host = new EngineHost(new EngineOptions { ContentRoot = content, Headless = true });
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("Level", level);
            prefs.SetInt("LevelSeed", 7);
            host.AddSystem(new PreferenceSystem(prefs));
            var input = new ScriptedInput();
            Input.Source = input;
            GameBootstrap.Start(host);
            // Gives the game up to 60 frames to reach the tutorial. A missing instance compares as
            // unequal, so the loop also waits for the game manager to appear.
            for (int i = 0; i < 60 && GameManager.Instance?.CurrentGameState != GameState.Tutorial; i++)
            {
                host.RunFrame(Step);
            }

            GameManager game = GameManager.Instance ?? throw new InvalidOperationException("racers: the game scene did not start");
            // Proves that the edited scene was loaded and its fourth rival joined the race;
            // otherwise the figures would describe another workload.
            if (game.GameplayController.Characters.Length != 5)
            {
                throw new InvalidOperationException($"racers: expected five runners, found {game.GameplayController.Characters.Length}");
            }

            if (context.Arguments.Contains("allocs"))
            {
                return Allocs(context, host, input, game);
            }

            return trace ? Trace(context, host, input, game) : Time(context, host, input, game);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Time(BenchContext context, EngineHost host, ScriptedInput input, GameManager game)
    {
        // Warm-up: two whole races' worth of steps, so pools, the mesh's search buffers and the tweens have grown.
        int stepsPerRace = StepsBeforeFinish(game);
        for (int r = 0; r < 2; r++)
        {
            StartRace(host, input, game);
            Race(host, input, stepsPerRace, 0);
        }

        var samples = new double[context.Repetitions];
        long bytes = 0;
        long steps = 0;
        for (int r = 0; r < samples.Length; r++)
        {
            // Restarting stays outside the clock and the byte count, so only race steps are
            // measured.
            StartRace(host, input, game);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // The repetition number shifts the weave by 25 steps, half a second, so the samples do
            // not all steer the same path.
            Race(host, input, stepsPerRace, r);
            long end = Stopwatch.GetTimestamp();
            // Counts this thread's allocations only; work done on other threads does not show
            // here.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            steps += stepsPerRace;
            // Ticks to microseconds per step: at a frequency of 10,000,000, a race of 500 steps
            // taking 1,000,000 ticks gives 200.
            samples[r] = (end - start) * 1_000_000.0 / Stopwatch.Frequency / stepsPerRace;
        }

        Array.Sort(samples);
        // Time is the median, which one slow repetition hardly moves; bytes are the mean over all
        // measured steps, so a rare allocation still shows.
        return string.Create(
            CultureInfo.InvariantCulture,
            $"runners=5 steps_per_race={stepsPerRace} us_per_step={samples[samples.Length / 2]:F1} bytes_per_step={(double)bytes / steps:F2}");
    }

    private static string Trace(BenchContext context, EngineHost host, ScriptedInput input, GameManager game)
    {
        StartRace(host, input, game);
        Character[] runners = game.GameplayController.Characters;
        int steps = 0;
        // Stops after 2,000 steps, 40 simulated seconds, if the race has not ended. The state is
        // read only between blocks of 25 steps, so the count returned is a multiple of 25.
        while (steps < 50 * 40 && game.CurrentGameState == GameState.Gameplay)
        {
            // The phase carries the weave on from the last block: after 50 steps it is 2, and 2 *
            // 25 puts the next block at step 50.
            Race(host, input, 25, steps / 25);
            steps += 25;
            var line = new System.Text.StringBuilder();
            line.Append(CultureInfo.InvariantCulture, $"t={steps * Step,5:F1}");
            foreach (Character c in runners)
            {
                Vector3 p = c.Transform.Position;
                // The first match wins, so a dead runner is marked dead whatever its other flags
                // say.
                string mark = c.IsDead ? " dead" : c.IsFinished ? " fin" : c.IsCanMovement ? string.Empty : " stop";
                string speed = c is Enemy e ? string.Create(CultureInfo.InvariantCulture, $" v={e.MovementSpeed:F1}") : string.Empty;
                line.Append(CultureInfo.InvariantCulture, $" | {c.Name} ({p.X:F2},{p.Y:F2},{p.Z:F1}) food={c.FoodCount}{speed}{mark}");
            }

            context.Say(line.ToString());
        }

        return $"traced={steps} state={game.CurrentGameState}";
    }

    /// <summary>Per-step allocations of one warmed-up race, so a step that allocates can be told by what happened in it.</summary>
    private static string Allocs(BenchContext context, EngineHost host, ScriptedInput input, GameManager game)
    {
        int steps = StepsBeforeFinish(game);
        for (int r = 0; r < 3; r++)
        {
            StartRace(host, input, game);
            Race(host, input, steps, 0);
        }

        StartRace(host, input, game);
        Character[] runners = game.GameplayController.Characters;
        var food = new int[runners.Length];
        long total = 0;
        for (int i = 0; i < steps; i++)
        {
            for (int k = 0; k < runners.Length; k++)
            {
                food[k] = runners[k].FoodCount;
            }

            // Read anew for each step, after the food counts are stored; the report line built
            // below allocates too, but falls outside this window.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Race(host, input, 1, i);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0)
            {
                var line = new System.Text.StringBuilder();
                line.Append(CultureInfo.InvariantCulture, $"step {i}: {bytes} B;");
                for (int k = 0; k < runners.Length; k++)
                {
                    if (runners[k].FoodCount != food[k])
                    {
                        line.Append(CultureInfo.InvariantCulture, $" {runners[k].Name} food {food[k]}->{runners[k].FoodCount}");
                    }
                }

                context.Say(line.ToString());
            }
        }

        return $"total={total}";
    }

    /// <summary>Back to the tutorial of the same level, then the first drag.</summary>
    private static void StartRace(EngineHost host, ScriptedInput input, GameManager game)
    {
        // Lifts the finger first, since the last race left it down, and gives the engine a frame
        // to see it.
        input.Release();
        host.RunFrame(Step);
        if (game.CurrentGameState != GameState.Tutorial)
        {
            game.RestartLevel();
            host.RunFrame(Step);
        }

        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        input.Press(centre);
        host.RunFrame(Step);
        // Each pointer change gets its own frame, so the game sees a press, a drag of 12 pixels
        // and the way back as separate events. The finger stays down for Race.
        input.MoveTo(centre + new Vector2(12f, 0f));
        host.RunFrame(Step);
        input.MoveTo(centre);
        host.RunFrame(Step);
        if (game.CurrentGameState != GameState.Gameplay)
        {
            throw new InvalidOperationException($"racers: the race did not start ({game.CurrentGameState})");
        }
    }

    /// <summary>Steps the race with the player weaving: a drag left and right of where the finger went down.</summary>
    private static void Race(EngineHost host, ScriptedInput input, int steps, int phase)
    {
        float centre = Screen.Width / 2f;
        for (int i = 0; i < steps; i++)
        {
            // Swings up to 12% of the screen width either side of the centre. With phase 0 the
            // first step gives sin(0.3) * 0.12, about 35 pixels on a screen 1,000 wide.
            float weave = MathF.Sin(((i + (phase * 25)) * Step * 0.9f) + 0.3f) * Screen.Width * 0.12f;
            input.MoveTo(new Vector2(centre + weave, Screen.Height / 2f));
            host.RunFrame(Step);
        }
    }

    /// <summary>
    /// Must be read before the first race moves the player, as the distance is taken from where the
    /// player stands. A length of 100 gives 100 / 8 / 0.02 * 0.8 = 500 steps; a length of 5 gives
    /// 25, raised to 50.
    /// </summary>
    private static int StepsBeforeFinish(GameManager game)
    {
        float length = game.WorldManager.FinishPosition.Z - game.GameplayController.Player.Transform.Position.Z;
        return Math.Max(50, (int)(length / 8f / Step * 0.8f));
    }

    /// <summary>A copy of the shipped content whose Game scene has a fourth rival, copied from the third.</summary>
    private static string FiveRunnerContent()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        string target = Directory.CreateTempSubdirectory("racers-content").FullName;
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        string scenePath = Path.Combine(target, "scenes", "Game.json");
        JsonNode scene = JsonNode.Parse(File.ReadAllText(scenePath))!;
        JsonArray objects = scene["objects"]!.AsArray();
        JsonNode rival3 = Named(objects, "Rival3");
        // A JSON node can have only one parent, so the copy is made through text. Replacing there
        // also renames nested names and references that contain "Rival3".
        JsonNode rival4 = JsonNode.Parse(rival3.ToJsonString().Replace("Rival3", "Rival4", StringComparison.Ordinal))!;
        rival4["position"] = new JsonArray(4.2, 0, 0);
        objects.Insert(objects.IndexOf(rival3) + 1, rival4);

        // The new rival's renamed references need a food pool of the matching name, "Rival4Food".
        JsonArray pools = Named(objects, "FoodPools")["children"]!.AsArray();
        JsonNode pool3 = Named(pools, "Rival3Food");
        pools.Add(JsonNode.Parse(pool3.ToJsonString().Replace("Rival3", "Rival4", StringComparison.Ordinal)));

        JsonNode gameplay = Named(objects, "Gameplay")["components"]![0]!["fields"]!;
        // Adds the rival to the list of runners, which the check for five in Run relies on.
        gameplay["_characters"]!.AsArray().Add(new JsonObject { ["ref"] = "Rival4" });
        File.WriteAllText(scenePath, scene.ToJsonString());
        return target;
    }

    /// <summary>
    /// Looks at the given array only, not at nested children, and returns the first match. Throwing
    /// here makes a renamed scene object fail by name.
    /// </summary>
    private static JsonNode Named(JsonArray nodes, string name)
    {
        foreach (JsonNode? node in nodes)
        {
            if (node?["name"]?.GetValue<string>() == name)
            {
                return node;
            }
        }

        throw new InvalidOperationException($"racers: the Game scene has no object '{name}'");
    }
}

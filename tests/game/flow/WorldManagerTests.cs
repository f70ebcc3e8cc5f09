/*
 * Checks how WorldManager picks, builds and rebuilds a level, and how its pick-ups and coins get
 * their looks and idle animation. Most tests start a whole game through GameFixture with a fixed
 * level and seed, then read the placed level, the look pools and the log. Setup hooks change
 * templates or the clock before the level is built, while created hooks empty a list on the new
 * game's objects. Looks and Phases boil the placed objects down to numbers, so that two games or
 * two moments can be compared.
 */
using System.Numerics;
using Hearth;

namespace Tests.Game.Flow;

public sealed class WorldManagerTests
{
    /// <summary>With three templates levels 0..4 use 0, 1, 2, 0, 1; an edited file's negative number still lands in range.</summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(4, 3, 1)]
    [InlineData(16_777_215, 3, 0)]
    [InlineData(-1, 3, 2)]
    [InlineData(-3, 3, 0)]
    [InlineData(-4, 3, 2)]
    [InlineData(int.MinValue, 3, 1)]
    [InlineData(int.MaxValue, 4, 3)]
    [InlineData(7, 1, 0)]
    public void TheLevelNumberPicksTheTemplateByANonNegativeRemainder(int level, int templates, int expected) =>
        Assert.Equal(expected, WorldManager.TemplateIndex(level, templates));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(-7)]
    public void TheStoredLevelPlacesItsTemplate(int level)
    {
        using var g = new GameFixture(level: level, seed: 7);
        WorldManager world = g.Game.WorldManager;
        int count = world.Levels.Count;
        // The remainder in C# keeps the sign of the left side, so the count is added before a
        // second remainder. With four templates, level -7 gives -3, then 1, and so uses template
        // 1.
        Level expected = world.Levels[((level % count) + count) % count];

        // Compared by name, because the placed level is a separate object from its template.
        Assert.Equal(expected.SceneObject.Name, world.CurrentLevel?.SceneObject.Name);
        Assert.Equal(world.CurrentLevel!.EndPoint.Position, world.FinishPosition);
        Assert.Empty(g.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheFirstAssemblyDestroysAndReturnsNothingAndALaterOneReusesTheLooks()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        WorldManager world = g.Game.WorldManager;
        int pickUps = world.PickUpFoods.Count;
        Assert.True(pickUps > 0);
        // Each pick-up holds exactly one active look from the pools.
        Assert.Equal(pickUps, Looks(g, p => p.ActivatedObjects.Count));
        int created = Looks(g, p => p.CreatedCount);
        // The looks not in use are all still waiting in their pools, so the first build took what
        // it needed and nothing more.
        Assert.Equal(created - pickUps, Looks(g, p => p.DiactivatedObjects.Count));
        foreach (Level template in world.Levels)
        {
            Assert.False(template.SceneObject.Destroyed);
        }

        Level first = world.CurrentLevel!;
        g.Game.RestartLevel();
        // The old level is checked only after a frame has run since the restart.
        g.Frames(1);

        Assert.True(first.SceneObject.Destroyed);
        Assert.Equal(pickUps, Looks(g, p => p.ActivatedObjects.Count));
        // The same total as before shows that the second build took its looks from the pools
        // instead of creating new ones.
        Assert.Equal(created, Looks(g, p => p.CreatedCount));
    }

    /// <summary>The same seed gives the same race to look at, in two separate runs; another seed does not.</summary>
    [Fact]
    public void TheSameSeedGivesTheSameLevelAndAnotherSeedAnotherOne()
    {
        (ulong Hash, List<string> Looks) Run(int seed)
        {
            // Disposed when Run returns, so each game has ended before the next one begins; the
            // hash and looks are read while it is still up.
            using var g = new GameFixture(level: 1, seed: seed);
            return (RaceStateHash.Compute(), LevelLooks.Of(g));
        }

        var a = Run(31);
        var b = Run(31);
        var c = Run(32);

        Assert.Equal(a.Hash, b.Hash);
        Assert.Equal(a.Looks, b.Looks);
        Assert.NotEqual(a.Hash, c.Hash);
        Assert.NotEqual(a.Looks, c.Looks);
    }

    /// <summary>
    /// A clock that lands on 0 (the "no seed yet" mark) stores 1, so restarts stay the same level; otherwise the seed
    /// is the clock's low 32 bits as a signed number.
    /// </summary>
    [Theory]
    [InlineData(0L, 1)]
    [InlineData(1L << 32, 1)]
    [InlineData((3L << 32) + 5, 5)]
    [InlineData(0xFFFF_FFFFL, -1)]
    [InlineData(0x8000_0000L, int.MinValue)]
    [InlineData(638_000_000_000_000_123L, unchecked((int)(638_000_000_000_000_123L & 0xFFFF_FFFFL)))]
    public void ASeedDrawnFromTheClockIsStoredAndNeverZero(long ticks, int stored)
    {
        // No seed is passed, so the game draws one from the clock replaced here. For (3L << 32) +
        // 5 the low 32 bits are 5, and for 1L << 32 they are 0, which is stored as 1.
        using var g = new GameFixture(level: 0, setup: _ => WorldManager.ClockTicks = () => ticks);
        Assert.Equal(stored, g.Prefs.GetInt("LevelSeed"));
        List<string> looks = LevelLooks.Of(g);

        // The stored seed is kept: restarting draws nothing new from the clock and gives the same looks.
        WorldManager.ClockTicks = () => throw new InvalidOperationException("a restart must not draw a new seed");
        // The clock now throws, so a restart that asked it for a new seed would fail the test.
        g.Game.RestartLevel();
        Assert.Equal(stored, g.Prefs.GetInt("LevelSeed"));
        Assert.Equal(looks, LevelLooks.Of(g));
    }

    /// <summary>
    /// An inactive pick-up or coin is left bare and draws nothing: the active ones get exactly the looks and phases
    /// the same places in the list got when every object was active.
    /// </summary>
    [Theory]
    [InlineData("00_StartPlaza/Food/A0")]
    [InlineData("02_WallPair/Food/F2")]
    [InlineData("01_FoodRows/Coins/C1")]
    [InlineData("04_WallPair/Coins/C0")]
    public void InactivePickUpsAndCoinsDrawNothing(string path)
    {
        List<Vector3> allFood, allCoins, food, coins;
        string? skippedLook;
        using (var g = new GameFixture(level: 0, seed: 99))
        {
            (allFood, allCoins) = Phases(g);
        }

        // The same seed as the first game, with one object switched off in the template, so
        // differences between the lists come from that object.
        using (var g = new GameFixture(level: 0, seed: 99, setup: host => Switch(host, path, off: true)))
        {
            (food, coins) = Phases(g);
            SceneObject skipped = g.Game.WorldManager.CurrentLevel!.Transform.Find(path)!.SceneObject;
            // For a coin path there is no PickUpFood, so this is null anyway; the check below
            // matters for the pick-up rows.
            skippedLook = skipped.GetComponent<PickUpFood>() is { } pickUp ? pickUp.Visual?.Name : null;
            Assert.Null(skipped.GetComponent<PickUpFood>()?.FoodVisualPoolData);
        }

        bool isFood = path.Contains("/Food/", StringComparison.Ordinal);
        Assert.Null(skippedLook);
        Assert.Equal((isFood ? allFood : allCoins).Count - 1, (isFood ? food : coins).Count);
        if (isFood)
        {
            // The full list without its last entry: the object after the skipped one takes the
            // draw the skipped one would have had, and so on down the list.
            Assert.Equal(allFood[..food.Count], food);
        }
        else
        {
            // With a coin off, the pick-ups must match in full, and only the coins move up by one
            // draw. When a pick-up is off, the coins are compared by count alone.
            Assert.Equal(allFood, food);
            Assert.Equal(allCoins[..coins.Count], coins);
        }
    }

    /// <summary>
    /// Coins and pick-ups well behind the player stop spinning and bobbing (never seen again); those near or ahead
    /// go on, and so does nothing else: a taken coin stops where it was taken.
    /// </summary>
    [Fact]
    public void IdleAnimationsStopOnlyForThingsLeftFarBehindOrTaken()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        WorldManager world = g.Game.WorldManager;
        // A thing the player stands on may be taken too: taken is a coin collected or a pick-up switched off.
        var idlers = new List<(Transform Visual, float Z, bool Coin, Func<bool> Taken)>();
        foreach (PickUpCoin coin in world.PickUpCoins)
        {
            // The position is noted now, while the taken state is a function, because it must be
            // read after the frames have run.
            idlers.Add((coin.Visual, coin.Transform.Position.Z, true, () => coin.IsCollected));
        }

        foreach (PickUpFood pickUp in world.PickUpFoods)
        {
            if (pickUp.Visual != null)
            {
                idlers.Add((pickUp.Visual, pickUp.Transform.Position.Z, false, () => !pickUp.SceneObject.ActiveSelf));
            }
        }

        // The median position, so that there are things both behind and ahead of the player. With
        // five items it is the third in order.
        float middle = idlers.Select(i => i.Z).Order().ElementAt(idlers.Count / 2);
        Transform player = g.Game.GameplayController.Player.Transform;
        player.Position = new Vector3(player.Position.X, player.Position.Y, middle);
        // At least 5 units ahead of the player, so this coin would go on spinning if it were not
        // taken. That sets the taken rule apart from the distance rule.
        PickUpCoin taken = world.PickUpCoins.Last(c => c.Transform.Position.Z > middle + 5f);
        taken.Collect();
        g.Frames(2);
        // ToList reads the poses at this moment; a lazy query would read them after the 20 frames
        // and find no change.
        var before = idlers.Select(i => (i.Visual.LocalRotation, i.Visual.LocalPosition)).ToList();
        g.Frames(20);

        // The race was not started, so the player must still stand where it was put, or the
        // distances below would be wrong.
        Assert.Equal(middle, player.Position.Z);
        for (int i = 0; i < idlers.Count; i++)
        {
            bool moved = before[i] != (idlers[i].Visual.LocalRotation, idlers[i].Visual.LocalPosition);
            bool farBehind = idlers[i].Z < middle - 20f;
            bool isTaken = idlers[i].Taken();
            // Works in both directions: a thing that should have stopped must not move, and one
            // that should go on must have moved.
            Assert.True(moved == !(farBehind || isTaken), $"{(idlers[i].Coin ? "coin" : "pick-up")} at z={idlers[i].Z} (player at {middle}) moved={moved}");
        }

        // Makes sure the far-behind case really occurred in this level.
        Assert.Contains(idlers, i => i.Z < middle - 20f);
        Assert.True(taken.IsCollected);
    }

    [Fact]
    public void AnEmptyFoodLookListLogsAnErrorAndLeavesThePickUpsBare()
    {
        using var g = new GameFixture(level: 0, seed: 7, created: hub => Fields.Set(hub.FoodVisualsPool, "_visuals", Array.Empty<FoodVisualPoolData>()));

        Assert.Contains(g.Log.Messages(LogLevel.Error), m => m.Contains("food look list is empty", StringComparison.Ordinal));
        // Without this the loop below would pass on an empty list and prove nothing.
        Assert.NotEmpty(g.Game.WorldManager.PickUpFoods);
        foreach (PickUpFood pickUp in g.Game.WorldManager.PickUpFoods)
        {
            Assert.Null(pickUp.FoodVisualPoolData);
            Assert.Null(pickUp.Visual);
        }

        Assert.Equal(Enums.GameState.Tutorial, g.Game.CurrentGameState);
    }

    [Fact]
    public void AnEmptyLevelListLogsAnErrorAndPlacesNothing()
    {
        using var g = new GameFixture(level: 0, seed: 7, created: hub => Fields.Set(hub.WorldManager, "_levels", Array.Empty<Level>()));

        Assert.Contains(g.Log.Messages(LogLevel.Error), m => m.Contains("level list is empty", StringComparison.Ordinal));
        Assert.Null(g.Game.WorldManager.CurrentLevel);
        // An empty level list is only logged; it does not stop the game with a fatal message.
        Assert.Null(Application.FatalError);
        Assert.Equal(Enums.GameState.Tutorial, g.Game.CurrentGameState);
    }

    /// <summary>
    /// Adds up one pool figure over the pools of all food looks, since a level's pick-ups are
    /// spread over several of them. Each look must already have its pool.
    /// </summary>
    private static int Looks(GameFixture g, Func<SimplePool, int> count)
    {
        int sum = 0;
        foreach (FoodVisualPoolData data in g.Game.FoodVisualsPool.Visuals)
        {
            sum += count(data.Pool!);
        }

        return sum;
    }

    /// <summary>Per pick-up: its look and its visual's pose; per coin: its visual's pose and bob time.</summary>
    private static (List<Vector3> Food, List<Vector3> Coins) Phases(GameFixture g)
    {
        var food = new List<Vector3>();
        FoodVisualPoolData[] kinds = g.Game.FoodVisualsPool.Visuals;
        foreach (PickUpFood pickUp in g.Game.WorldManager.PickUpFoods)
        {
            // The vector is only a holder for three numbers: the look's index in the list, the
            // visual's turn and its height. A pick-up without a visual would throw here.
            food.Add(new Vector3(Array.IndexOf(kinds, pickUp.FoodVisualPoolData), pickUp.Visual!.LocalEulerAngles.Y, pickUp.Visual.LocalPosition.Y));
        }

        var coins = new List<Vector3>();
        foreach (PickUpCoin coin in g.Game.WorldManager.PickUpCoins)
        {
            coins.Add(new Vector3(coin.BobDuration, coin.Visual.LocalEulerAngles.Y, coin.Visual.LocalPosition.Y));
        }

        return (food, coins);
    }

    /// <summary>
    /// Changes the Level01 template itself, so it must run in setup, before the level is placed
    /// from it.
    /// </summary>
    private static void Switch(EngineHost host, string path, bool off)
    {
        Template level = host.Resources.LoadTemplate("Level01")!;
        level.Prototype.Transform.Find(path)!.SceneObject.SetActive(!off);
    }
}

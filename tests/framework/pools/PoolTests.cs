/*
 * Pins down how a pool hands out, takes back and drops copies of a template. The tests start a
 * fixture, build a pool with a small initial count, and compare names, activity and the pool's
 * item lists. Copies carry a running number in their name, so the order of hand-out can be read
 * from the names. Where a copy is destroyed, one frame runs before the result is checked. The last
 * test builds its pool from JSON content rather than through Pool.Create.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Pools;

public sealed class PoolTests
{
    [Fact]
    public void CreateMakesIdleNamedChildrenAndTheFirstGetHandsOutTheLastMade()
    {
        using var f = new FrameworkFixture();
        var pool = Pool.Create(SceneObject.CreatePrototype("Coin"), 3);

        Assert.Equal("Pool", pool.Name);
        Assert.Equal(["Pooled_Coin_0", "Pooled_Coin_1", "Pooled_Coin_2"], Children(pool).Select(c => c.Name));
        Assert.All(Children(pool), c => Assert.False(c.ActiveSelf));

        SceneObject first = pool.Get();

        // Three copies numbered 0 to 2 were made, and the newest lies on top of the idle ones, so
        // number 2 goes out first.
        Assert.Equal("Pooled_Coin_2", first.Name);
        Assert.True(first.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);
    }

    // Steps: "g" get (the name handed out is expected), "r N" return copy N, "R" return all.
    [Theory]
    [InlineData("g2 g1 g0 g3 R g3")]
    [InlineData("g2 r2 g2")]
    [InlineData("g2 g1 r2 r1 g1 g2 g0")]
    [InlineData("g2 g1 r1 g1 g0 g3 g4")]
    public void IdleCopiesGoOutLastInFirstOut(string steps)
    {
        using var f = new FrameworkFixture();
        var pool = Pool.Create(SceneObject.CreatePrototype("Coin"), 3);
        // Trace of "g2 g1 r2 r1 g1 g2 g0": 2 and 1 go out, 2 comes back first and 1 after it, so 1
        // is handed out next, then 2, and last the untouched 0. A get with no idle copy left makes
        // a new one under the next number, as g3 and g4 show in the fourth row.
        foreach (string step in steps.Split(' '))
        {
            switch (step[0])
            {
                case 'g':
                    Assert.Equal("Pooled_Coin_" + step[1..], pool.Get().Name);
                    break;
                case 'r':
                    // Single searches the children by name, so this step also fails if two copies
                    // ever share a name.
                    Assert.True(pool.Return(Children(pool).Single(c => c.Name == "Pooled_Coin_" + step[1..])));
                    break;
                default:
                    // In "g2 g1 g0 g3 R g3" the copy handed out last, 3, is also the first to go
                    // out again after the mass return.
                    pool.ReturnAll();
                    Assert.Empty(pool.ActiveItems);
                    break;
            }

            // Holds after every step, not just at the end: each copy is either active or idle, and
            // none is counted twice or lost.
            Assert.Equal(pool.AllItems.Count, pool.ActiveItems.Count + pool.InactiveItems.Count);
        }
    }

    [Fact]
    public void ReturningTwiceOrReturningAStrangerChangesNothing()
    {
        using var f = new FrameworkFixture();
        var pool = Pool.Create(SceneObject.CreatePrototype("Coin"), 1);
        SceneObject copy = pool.Get();
        var stranger = new SceneObject("Stranger");

        Assert.True(pool.Return(copy));
        // The second return finds the copy already idle and answers false; a second entry in the
        // idle list would let two callers receive the same object.
        Assert.False(pool.Return(copy));
        Assert.False(pool.Return(stranger));
        Assert.False(pool.Remove(stranger));
        // A refused object is left as it was, so the stranger must still be active after both
        // Return and Remove.
        Assert.True(stranger.ActiveSelf);
        Assert.Single(pool.InactiveItems);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void RemoveDestroysTheCopyAndOnlyAnActiveOneHearsItsDeactivation(bool active, int deactivations)
    {
        using var f = new FrameworkFixture();
        var pool = Pool.Create(SceneObject.CreatePrototype("Coin"), 2);
        // The active row takes a copy out first; the other row picks one that is still idle, which
        // has no deactivation left to report.
        SceneObject copy = active ? pool.Get() : pool.InactiveItems[0];
        int heard = 0;
        // Subscribed after the copy was prepared and possibly handed out, so only what Remove
        // itself causes is counted.
        copy.GetComponent<PoolableElement>()!.OnDeactivatedEvent += () => heard++;

        Assert.True(pool.Remove(copy));
        f.Frames(1);

        Assert.True(copy.Destroyed);
        Assert.Equal(deactivations, heard);
        Assert.DoesNotContain(copy, pool.AllItems);
        // The copy has left the pool's lists by now, so a repeated Remove is answered like one for
        // a stranger.
        Assert.False(pool.Remove(copy));
    }

    [Fact]
    public void HooksOfTheCopySeeItAlreadyActiveOrAlreadyInactive()
    {
        using var f = new FrameworkFixture();
        var pool = Pool.Create(SceneObject.CreatePrototype("Coin"), 1);
        var seen = new List<string>();
        var element = pool.InactiveItems[0].GetComponent<PoolableElement>()!;
        // The handler reads ActiveSelf at the moment of the event, which shows that the state is
        // switched before the event is raised.
        element.OnActivatedEvent += () => seen.Add("on " + element.SceneObject.ActiveSelf);
        element.OnDeactivatedEvent += () => seen.Add("off " + element.SceneObject.ActiveSelf);

        pool.Get();
        // The copy can be returned through its own element, without a reference to the pool; as
        // with Pool.Return, only the first call succeeds.
        Assert.True(element.Return());
        Assert.False(element.Return());

        Assert.Equal(["on True", "off False"], seen);
        Assert.Same(pool, element.Pool);
    }

    [Fact]
    public void GetOfAMissingComponentStillHandsOutACopy()
    {
        using var f = new FrameworkFixture();
        var pool = Pool.Create(SceneObject.CreatePrototype("Coin"), 1);

        // A prototype without a Camera gives null, yet the copy has already been taken and stays
        // active, so the caller gets no handle to it from this call.
        Assert.Null(pool.Get<Camera>());

        Assert.Single(pool.ActiveItems);
        Assert.True(pool.ActiveItems[0].ActiveSelf);
    }

    [Fact]
    public void AnIdleCopyDestroyedElsewhereIsNeverHandedOutAndNamesStayUnique()
    {
        using var f = new FrameworkFixture();
        var pool = Pool.Create(SceneObject.CreatePrototype("Coin"), 2);
        // The last idle entry is the one Get would hand out next, so destroying it makes Get meet
        // a dead copy first.
        SceneObject doomed = pool.InactiveItems[^1];
        SceneObject.Destroy(doomed);
        f.Frames(1);

        SceneObject handed = pool.Get();

        Assert.NotSame(doomed, handed);
        // Copies 0 and 1 existed and 1 was destroyed. Get drops the dead entry and makes number 2,
        // not a second number 1, although 0 is still idle; the pool then holds 0 and 2, which
        // gives the count of two below.
        Assert.Equal("Pooled_Coin_2", handed.Name);
        Assert.DoesNotContain(doomed, pool.AllItems);
        Assert.Equal(2, pool.AllItems.Count);
    }

    [Fact]
    public void CopiesOfAnActiveTemplateWakeAndAreSwitchedOffWhenPrepared()
    {
        using var f = new FrameworkFixture();
        LifecycleProbe.Journal.Clear();
        var template = SceneObject.CreatePrototype("Stream");
        template.AddComponent<LifecycleProbe>();

        var pool = Pool.Create(template, 1);
        // Adding the probe to the prototype writes nothing; the three entries come from the one
        // copy, which wakes and is enabled as it is instantiated and is then switched off to wait
        // in the pool.
        Assert.Equal(["awake", "enable", "disable"], LifecycleProbe.Journal);

        pool.Get();
        // Handing the copy out adds only an enable, because Awake runs once in a component's life.
        Assert.Equal(["awake", "enable", "disable", "enable"], LifecycleProbe.Journal);
    }

    [Fact]
    public void PoolPlacedByContentPreparesItsInitialCountOnce()
    {
        string content = Directory.CreateTempSubdirectory("tamsel-pool-content").FullName;
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        File.WriteAllText(Path.Combine(content, "templates", "Coin.json"), """{ "name": "Coin" }""");
        File.WriteAllText(Path.Combine(content, "templates", "CoinPool.json"), """
            {
              "name": "CoinPool",
              "components": [
                { "type": "Tamsel.Pool", "fields": { "_template": { "template": "Coin" }, "_initialCount": 2 } }
              ]
            }
            """);
        using var f = new FrameworkFixture(content);

        var pool = f.Host.Resources.LoadTemplate("CoinPool")!.Instantiate().GetComponent<Pool>()!;

        // No Get is called here, so both copies come from preparation alone; preparing twice would
        // show as Pooled_Coin_2 and 3.
        Assert.Equal(["Pooled_Coin_0", "Pooled_Coin_1"], Children(pool).Select(c => c.Name));
        Assert.Equal(2, pool.InitialCount);
    }

    /// <summary>
    /// Lists idle and active copies alike in child order, independent of the pool's own lists, so a
    /// test can check those lists against the scene.
    /// </summary>
    private static List<SceneObject> Children(Component pool) =>
        Enumerable.Range(0, pool.Transform.ChildCount).Select(i => pool.Transform.GetChild(i).SceneObject).ToList();
}

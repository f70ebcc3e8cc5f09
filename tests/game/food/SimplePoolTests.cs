/*
 * Exercises SimplePool, which hands out copies of a template object and takes them back for reuse.
 * Each test opens an EngineFixture, builds a pool with Pool() and drives it through Get, Return,
 * ReturnAll and Prewarm. Results are read from the identity of the objects handed out, from
 * CreatedCount and from the lists ActivatedObjects and DiactivatedObjects. An object moves between
 * those two lists as it is taken and returned, so the order of calls in a test decides what the
 * next Get must give.
 */
using System.Numerics;
using Hearth;
using Tests.Engine;

namespace Tests.Game.Foods;

public sealed class SimplePoolTests
{
    /// <summary>A pool at (10, 0, 0) whose template is a bare object named "Copy".</summary>
    private static SimplePool Pool()
    {
        var holder = new SceneObject("Pool");
        // The pool stands off the origin so that world and local positions differ: a copy asked
        // for at (1, 2, 3) but placed in local space would end up at (11, 2, 3).
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        SimplePool pool = holder.AddComponent<SimplePool>();
        pool.SetTemplate(Template.Create("Copy", static _ => { }).Prototype);
        return pool;
    }

    [Fact]
    public void ObjectsReturnedTogetherComeBackLastInFirstOutWithoutNewCopies()
    {
        using var engine = new EngineFixture();
        SimplePool pool = Pool();
        SceneObject a = pool.Get(Vector3.Zero);
        SceneObject b = pool.Get(Vector3.Zero);
        pool.ReturnAll();

        Assert.Same(b, pool.Get(Vector3.Zero));
        Assert.Same(a, pool.Get(Vector3.Zero));
        Assert.Equal(2, pool.CreatedCount);
        // Both stored objects are out again, so this Get has nothing to reuse and must raise the
        // count from 2 to 3.
        Assert.NotSame(a, pool.Get(Vector3.Zero));
        Assert.Equal(3, pool.CreatedCount);
    }

    [Fact]
    public void PrewarmedCopiesWaitSwitchedOffAndAreHandedOutBeforeAnyNewOne()
    {
        using var engine = new EngineFixture();
        SimplePool pool = Pool();
        pool.Prewarm(3);
        // Prewarm fills up to a total and does not add to it: with 3 copies already made, asking
        // for 2 makes none, where adding would give 5.
        pool.Prewarm(2);

        Assert.Equal(3, pool.CreatedCount);
        Assert.All(pool.DiactivatedObjects, o => Assert.False(o.ActiveSelf));
        for (int i = 0; i < 3; i++)
        {
            Assert.True(pool.Get(Vector3.Zero).ActiveSelf);
        }

        Assert.Equal(3, pool.CreatedCount);
        pool.Get(Vector3.Zero);
        Assert.Equal(4, pool.CreatedCount);
    }

    [Fact]
    public void ObjectsReturnedOneByOneComeBackLastInFirstOut()
    {
        using var engine = new EngineFixture();
        SimplePool pool = Pool();
        SceneObject a = pool.Get(Vector3.Zero);
        SceneObject b = pool.Get(Vector3.Zero);
        SceneObject c = pool.Get(Vector3.Zero);
        // The order of return counts here, not the order of creation: b goes in first and a
        // second, so a comes out first. c stays out throughout.
        pool.Return(b);
        pool.Return(a);

        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.Get(Vector3.Zero));
        Assert.Same(b, pool.Get(Vector3.Zero));
        // The list keeps the order of handing out. c never left it, and a and b were appended
        // again as they were taken.
        Assert.Equal([c, a, b], pool.ActivatedObjects);
        Assert.Equal(3, pool.CreatedCount);
    }

    [Fact]
    public void NewCopyStandsUnturnedAtThePositionUnderThePool()
    {
        using var engine = new EngineFixture();
        SimplePool pool = Pool();
        SceneObject made = pool.Get(new Vector3(1f, 2f, 3f));

        Assert.Equal(new Vector3(1f, 2f, 3f), made.Transform.Position);
        Assert.Equal(Quaternion.Identity, made.Transform.Rotation);
        Assert.Same(pool.Transform, made.Transform.Parent);
        Assert.True(made.ActiveSelf);
    }

    [Fact]
    public void ReusedObjectIsActiveAtTheNewPositionUnderThePoolAndKeepsItsTurn()
    {
        using var engine = new EngineFixture();
        SimplePool pool = Pool();
        var elsewhere = new SceneObject("Elsewhere");
        SceneObject made = pool.Get(Vector3.Zero);
        made.Transform.SetParent(elsewhere.Transform);
        made.Transform.Rotation = MathX.Euler(0f, 70f, 0f);
        pool.Return(made);
        // Return leaves the object under its present parent; it is the next Get that moves it back
        // under the pool.
        Assert.Same(elsewhere.Transform, made.Transform.Parent);

        SceneObject again = pool.Get(new Vector3(4f, 5f, 6f));

        Assert.Same(made, again);
        Assert.True(again.ActiveSelf);
        Assert.Same(pool.Transform, again.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(4f, 5f, 6f), again.Transform.Position) < 1e-5f);
        // A reused object keeps the rotation it was returned with, whereas a new copy starts at
        // identity. Callers that need it upright have to turn it themselves.
        Assert.True(MathX.Angle(MathX.Euler(0f, 70f, 0f), again.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void ReturnAllTakesBackFromAnywhereStopsTweensAndKeepsTheWorldPosition()
    {
        using var engine = new EngineFixture();
        SimplePool pool = Pool();
        var elsewhere = new SceneObject("Elsewhere");
        SceneObject made = pool.Get(Vector3.Zero);
        made.Transform.SetParent(elsewhere.Transform);
        made.Transform.Position = new Vector3(0f, 3f, 0f);
        // The tween is still running when ReturnAll is called, and no frame passes in between, so
        // the object must be found exactly at (0, 3, 0).
        made.Transform.TweenPositionY(10f, 5f);

        pool.ReturnAll();

        Assert.False(made.ActiveSelf);
        Assert.Same(pool.Transform, made.Transform.Parent);
        // Going back under the pool at x = 10 while keeping the world position means that the
        // local x becomes -10.
        Assert.Equal(new Vector3(0f, 3f, 0f), made.Transform.Position);
        Assert.False(Tween.IsTweening(made.Transform));
        Assert.Empty(pool.ActivatedObjects);
        Assert.Equal([made], pool.DiactivatedObjects);
    }

    [Fact]
    public void ReturnOfAStrangerAndReturnAllOfNothingChangeNothing()
    {
        using var engine = new EngineFixture();
        SimplePool pool = Pool();
        SceneObject mine = pool.Get(Vector3.Zero);
        var stranger = new SceneObject("Stranger");

        // The pool did not hand this object out, so Return must neither switch it off nor take it
        // into a list.
        pool.Return(stranger);
        Assert.True(stranger.ActiveSelf);
        Assert.Equal([mine], pool.ActivatedObjects);
        Assert.Empty(pool.DiactivatedObjects);

        SimplePool empty = Pool();
        empty.ReturnAll();
        Assert.Empty(empty.ActivatedObjects);
        Assert.Empty(empty.DiactivatedObjects);
    }

    [Fact]
    public void ReturningTheSameObjectTwiceListsItOnce()
    {
        using var engine = new EngineFixture();
        SimplePool pool = Pool();
        SceneObject made = pool.Get(Vector3.Zero);
        pool.Return(made);
        pool.Return(made);

        Assert.Equal([made], pool.DiactivatedObjects);
        Assert.Same(made, pool.Get(Vector3.Zero));
        // If the second Return had stored the object again, two Gets in a row would hand the same
        // object to two users.
        Assert.NotSame(made, pool.Get(Vector3.Zero));
    }
}

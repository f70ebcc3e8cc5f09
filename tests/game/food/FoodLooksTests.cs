/*
 * Checks how food looks are pooled, shown on pick-ups and passed on to carried pieces. Each kind
 * in FoodVisualsPool has its own SimplePool; PickUpFood.Init takes a look from the pool of its
 * kind, turns it by a random angle and starts it spinning and bobbing. ReturnAll puts the looks
 * back, and a piece may then wear the same object. Tests that predict the random angle seed
 * GameRandom, draw the values themselves, and seed it again just before the code under test.
 */
using System.Numerics;
using Hearth;

namespace Tests.Game.Foods;

/// <summary>The look kinds, their pools, and the pick-ups that show them on the track.</summary>
public sealed class FoodLooksTests
{
    [Fact]
    public void EachKindGetsAPoolNamedByItsPlaceUnderTheLooksObject()
    {
        using var scene = new FoodScene();
        FoodVisualPoolData[] kinds = scene.Visuals.Visuals;

        Assert.Equal(3, kinds.Length);
        for (int i = 0; i < kinds.Length; i++)
        {
            SimplePool pool = kinds[i].Pool!;
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), pool.SceneObject.Name);
            Assert.Same(scene.Visuals.Transform, pool.Transform.Parent);
            Assert.Same(kinds[i].Template, pool.Template);
        }

        // FoodScene has already started the pools, so this second call must not build them again;
        // the child count stays at 3.
        scene.Visuals.EnsureStarted();
        scene.Frames(2);
        Assert.Equal(3, scene.Visuals.Transform.ChildCount);
        Assert.Same(kinds[0].Pool, scene.Visuals.Visuals[0].Pool);
    }

    [Fact]
    public void PickUpShowsALookOfItsKindTurnedByTheFirstDrawAndBobbingForTheSecond()
    {
        using var scene = new FoodScene();
        SceneObject pickUp = PickUp(new Vector3(2f, 0f, 5f));
        var food = pickUp.GetComponent<PickUpFood>()!;

        // The template's durations: a 45-degree turn in 0.9 s, a rise in 0.8 to 0.88 s.
        GameRandom.InitState(99);
        float turn = GameRandom.Range(0f, 360f);
        float bob = GameRandom.Range(0.8f, 0.88f);
        // Seeding again rewinds the sequence, so Init draws the same two values in the same order:
        // first the turn, then the bob time. An extra draw ahead of them in Init would break the
        // test.
        GameRandom.InitState(99);
        food.Init(scene.Patty);

        Transform look = food.Visual!;
        Assert.Same(scene.Patty, food.FoodVisualPoolData);
        Assert.Same(pickUp.Transform, look.Parent);
        Assert.Equal(new Vector3(2f, 0f, 5f), look.Position);
        // The look no longer hangs under its pool, so its origin is found through the pools' lists
        // of objects in use.
        Assert.Same(scene.Patty.Pool, PoolOf(scene, look.SceneObject));
        Assert.True(MathX.Angle(MathX.Euler(0f, turn, 0f), look.LocalRotation) < 0.01f, "the turn is not the first draw");

        // Two steady 45-degree turns later it has turned 90 degrees; after one bob it is a unit up, after two down.
        scene.Host.RunSeconds(bob, bob / 60f);
        Assert.Equal(1f, look.LocalPosition.Y, 2);
        scene.Host.RunSeconds(bob, bob / 60f);
        Assert.Equal(0f, look.LocalPosition.Y, 2);
        // This runs out the rest of 1.8 s, which is two turns of 0.9 s. With a bob of 0.84 s, 1.68
        // s have passed and 0.12 s remain.
        scene.Host.RunSeconds(1.8f - (2f * bob), 1f / 600f);
        Assert.True(MathX.Angle(MathX.Euler(0f, turn + 90f, 0f), look.LocalRotation) < 0.5f, $"turned to {MathX.ToEuler(look.LocalRotation)}");
    }

    [Fact]
    public void PickUpsOfOneKindShowLooksOfTheirOwn()
    {
        using var scene = new FoodScene();
        var first = PickUp(Vector3.Zero).GetComponent<PickUpFood>()!;
        var second = PickUp(new Vector3(0f, 0f, 3f)).GetComponent<PickUpFood>()!;
        first.Init(scene.Egg);
        second.Init(scene.Egg);

        Assert.NotSame(first.Visual, second.Visual);
        // The counts show that both looks were made by the egg's pool and that another kind's pool
        // made none.
        Assert.Equal(2, scene.Egg.Pool!.CreatedCount);
        Assert.Equal(0, scene.Cheese.Pool!.CreatedCount);
    }

    [Fact]
    public void ReturnAllTakesEveryLookBackAndTheSpinStopsUntilAPieceWearsItWithANewTurn()
    {
        using var scene = new FoodScene();
        var pickUp = PickUp(Vector3.Zero).GetComponent<PickUpFood>()!;
        pickUp.Init(scene.Cheese);
        scene.Frames(10);
        SceneObject look = pickUp.Visual!.SceneObject;

        scene.Visuals.ReturnAll();
        Assert.False(look.ActiveSelf);
        Assert.Same(scene.Cheese.Pool!.Transform, look.Transform.Parent);
        // The rotation is taken after the return, so any change over the next 30 frames would mean
        // that the spin still runs.
        Quaternion resting = look.Transform.LocalRotation;
        scene.Frames(30);
        Assert.Equal(resting, look.Transform.LocalRotation);

        GameRandom.InitState(5);
        float turn = GameRandom.Range(0f, 360f);
        // The same rewinding as for a pick-up; here the turn is the first value drawn while the
        // piece is set up.
        GameRandom.InitState(5);
        global::Food piece = scene.Carried(scene.Cheese);
        Assert.Same(look, piece.FoodVisual);
        Assert.True(look.ActiveSelf);
        Assert.Same(piece.Transform, look.Transform.Parent);
        Assert.True(MathX.Angle(MathX.Euler(0f, turn, 0f), look.Transform.LocalRotation) < 0.01f);
        Quaternion worn = look.Transform.LocalRotation;
        scene.Frames(30);
        // A worn look keeps its drawn angle: unlike on a pick-up, it does not spin.
        Assert.Equal(worn, look.Transform.LocalRotation);
        // A count of one shows that the piece reused the pick-up's look instead of having a second
        // one made.
        Assert.Equal(1, scene.Cheese.Pool.CreatedCount);
    }

    private static SceneObject PickUp(Vector3 at)
    {
        SceneObject pickUp = Resources.Load<Template>("PickUpFood")!.Instantiate();
        pickUp.Transform.Position = at;
        return pickUp;
    }

    /// <summary>
    /// Finds the pool that lists the look among its activated objects, comparing by object; the
    /// result is null when no kind's pool has it there.
    /// </summary>
    private static SimplePool? PoolOf(FoodScene scene, SceneObject look)
    {
        foreach (FoodVisualPoolData kind in scene.Visuals.Visuals)
        {
            foreach (SceneObject handed in kind.Pool!.ActivatedObjects)
            {
                if (handed == look)
                {
                    return kind.Pool;
                }
            }
        }

        return null;
    }
}

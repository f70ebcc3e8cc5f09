using System.Reflection;
using Enums;
using Hearth;
using Tests.Game.Pages;

namespace Tests.Game.Flow;

/// <summary>The finish's own every-frame and every-step work allocates nothing, with a tall stack in the air and landing.</summary>
public sealed class FinishAllocationTests
{
    [Fact]
    public void WatchingAndCreditingThrownFoodAndTheGameplayPageAllocateNothing()
    {
        using var f = new FinishFixture();
        FoodVisualPoolData look = f.Game.Game.FoodVisualsPool.Visuals[0];
        f.Place(f.Rival1, 2f, 0, beyond: -20f);
        for (int i = 0; i < 200; i++)
        {
            f.Rival1.CollectFood(look);
        }

        f.Seconds(2f / 60f);
        Food[] stack = [.. f.Rival1.AllFood];
        f.Gameplay.AddTackedFoodOnFinish(stack);
        GameplayPage page = PageLookup.Find<GameplayPage>(f.Game);
        Action update = Hook(f.Gameplay, "Update");
        Action step = Hook(page, "FixedUpdate");
        Action late = Hook(page, "LateUpdate");
        update();
        step();
        late();

        // The first landing runs its lazily made pieces (cached callbacks, a counter's text) once, outside the count.
        Land(stack[0]);
        update();
        step();
        late();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < stack.Length; i++)
        {
            // One piece lands each frame; the rest are still watched.
            Land(stack[i]);
            update();
            step();
            late();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(stack.Length, f.Rival1.FinishFoodCount);
        Assert.Equal(GameState.Gameplay, f.Game.Game.CurrentGameState);
    }

    private static void Land(Food food) => food.Transform.Position = food.Transform.Position with { Y = -1f };

    private static Action Hook(Component component, string name)
    {
        MethodInfo method = component.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (Action)Delegate.CreateDelegate(typeof(Action), component, method);
    }
}

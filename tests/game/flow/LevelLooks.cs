using Enums;

namespace Tests.Game.Flow;

/// <summary>What the seed decides in a placed level, as text: each pick-up's look and each rival's skin.</summary>
internal static class LevelLooks
{
    public static List<string> Of(GameFixture g)
    {
        var looks = new List<string>();
        FoodVisualPoolData[] kinds = g.Game.FoodVisualsPool.Visuals;
        foreach (PickUpFood pickUp in g.Game.WorldManager.PickUpFoods)
        {
            looks.Add($"{pickUp.SceneObject.Name}={Array.IndexOf(kinds, pickUp.FoodVisualPoolData)}");
        }

        foreach (Character runner in g.Runners)
        {
            if (runner is Enemy enemy)
            {
                looks.Add($"{runner.Name}:{enemy.SkinReceiver.AppliedSkin?.SkinName}");
            }
        }

        return looks;
    }
}

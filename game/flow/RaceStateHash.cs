using System.Numerics;
using Hearth;

/// <summary>
/// A fingerprint of the race as a player would see it: the game state, every runner's pose, stack and counters,
/// the coins, the pick-ups' looks and their animation phases and the rivals' skins. Two runs that hash alike
/// look alike; it allocates nothing.
/// </summary>
public static class RaceStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of the running game, or 0 when there is no game scene.</summary>
    public static ulong Compute()
    {
        GameManager? hub = GameManager.Instance;
        if (hub == null)
        {
            return 0;
        }

        ulong h = Offset;
        h = Add(h, (int)hub.CurrentGameState);
        GameplayController gameplay = hub.GameplayController;
        h = Add(h, gameplay.CollectedCoins);
        h = Add(h, gameplay.IsFinished ? 1 : 0);
        h = Add(h, PlayerPrefsManager.Instance?.Coins ?? 0);
        foreach (Character runner in gameplay.Characters)
        {
            h = Add(h, runner.Transform.Position);
            h = Add(h, runner.Transform.Rotation);
            h = Add(h, runner.FoodCount);
            h = Add(h, runner.FinishFoodCount);
            h = Add(h, runner.IsDead ? 1 : 0);
            if (runner.FoodCount > 0)
            {
                h = Add(h, runner.AllFood[^1].Transform.Position);
            }

            if (runner is Enemy enemy && enemy.SkinReceiver.AppliedSkin is { } skin)
            {
                h = Add(h, skin.SkinName.Length);
                foreach (char c in skin.SkinName)
                {
                    h = Add(h, c);
                }
            }
        }

        WorldManager world = hub.WorldManager;
        FoodVisualPoolData[] looks = hub.FoodVisualsPool.Visuals;
        foreach (PickUpFood pickUp in world.PickUpFoods)
        {
            h = Add(h, pickUp.SceneObject.ActiveSelf ? 1 : 0);
            h = Add(h, pickUp.FoodVisualPoolData == null ? -1 : Array.IndexOf(looks, pickUp.FoodVisualPoolData));
            if (pickUp.Visual != null)
            {
                h = Add(h, pickUp.Visual.LocalRotation);
                h = Add(h, pickUp.Visual.LocalPosition);
            }
        }

        foreach (PickUpCoin coin in world.PickUpCoins)
        {
            h = Add(h, coin.IsCollected ? 1 : 0);
            h = Add(h, coin.Visual.LocalRotation);
            h = Add(h, coin.Visual.LocalPosition);
        }

        return h;
    }

    private static ulong Add(ulong h, int value)
    {
        unchecked
        {
            for (int i = 0; i < 4; i++)
            {
                h = (h ^ (byte)(value >> (8 * i))) * Prime;
            }
        }

        return h;
    }

    private static ulong Add(ulong h, float value) => Add(h, BitConverter.SingleToInt32Bits(value));

    private static ulong Add(ulong h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);

    private static ulong Add(ulong h, Quaternion q) => Add(Add(Add(Add(h, q.X), q.Y), q.Z), q.W);
}

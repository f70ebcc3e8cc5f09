/*
 * Checks the skins of rivals in a fully assembled game, picking the Enemy runners out of g.Runners
 * and comparing what their SkinReceiver wears with what SkinsManager offers. One test covers a
 * normal start, the other a restart after the skin list has been emptied.
 */
using Enums;
using Hearth;

namespace Tests.Game.Looks;

public sealed class RivalSkinTests
{
    [Fact]
    public void EveryRivalWearsASkinFromTheListAfterAssembly()
    {
        using var g = new GameFixture(level: 0, seed: 11);
        foreach (Character runner in g.Runners)
        {
            if (runner is Enemy enemy)
            {
                Assert.NotNull(SkinsManager.Instance!.GetSkinByName(enemy.SkinReceiver.AppliedSkin!.SkinName));
            }
        }
    }

    [Fact]
    public void WithAnEmptySkinListRivalsKeepTheSkinTheyWearAndAnErrorIsLogged()
    {
        using var g = new GameFixture(level: 0, seed: 11);
        var before = new List<string?>();
        foreach (Character runner in g.Runners)
        {
            if (runner is Enemy enemy)
            {
                before.Add(enemy.SkinReceiver.AppliedSkin?.SkinName);
            }
        }

        Fields.Set(SkinsManager.Instance!, "_skinModels", Array.Empty<SceneObject>());
        // Replacing the models is not enough: the manager builds its list of skins from them in
        // this call.
        SkinsManager.Instance!.InitializeSkins();
        // Cleared just before the restart, so the error found below must have been logged from
        // here on.
        g.Log.Clear();
        g.Game.RestartLevel();
        g.Frames(1);

        var after = new List<string?>();
        foreach (Character runner in g.Runners)
        {
            if (runner is Enemy enemy)
            {
                after.Add(enemy.SkinReceiver.AppliedSkin?.SkinName);
                // An unchanged name could hide lost pieces, so the worn renderers themselves must
                // also have outlived the restart and the frame after it.
                Assert.All(enemy.SkinReceiver.AppliedSkin!.SkinElements, r => Assert.False(r.Destroyed));
            }
        }

        Assert.Equal(before, after);
        Assert.Contains(g.Log.Messages(LogLevel.Error), m => m.Contains("no skins", StringComparison.Ordinal));
    }
}

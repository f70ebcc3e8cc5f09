/*
 * Places coins from a JSON template in a TrackScene, starts them with Init and checks their random
 * start, spin and bob, pick-up and clean-up. Init draws from the shared GameRandom, so tests that
 * depend on the drawn values set the seed before it. After that the animation advances as the test
 * steps frames or seconds, and a RunnerProbe with a set velocity provides the contact.
 */
using System.Numerics;
using Hearth;

namespace Tests.Game.Track;

public sealed class CoinTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Must equal _movementAnimationDuration in the template below, since the expected bob times
    /// are worked out from it.
    /// </summary>
    private const float Bob = 0.8f;

    private const string Coin = """
        {
          "name": "Coin", "tag": "Coin", "layer": "Trigger",
          "components": [
            { "type": "SphereCollider", "fields": { "_isTrigger": true, "_radius": 0.7, "_center": [0, 1, 0] } },
            { "type": "PickUpCoin", "fields": { "_visual": { "ref": "Visual" }, "_collider": { "ref": "" },
              "_rotationAnimationDuration": 0.5, "_movementAnimationDuration": 0.8, "_collectParticle": { "ref": "Burst" } } }
          ],
          "children": [
            { "name": "Visual", "position": [0, 0.7, 0] },
            { "name": "Burst", "components": [{ "type": "ParticleEmitter", "fields": { "_burstCount": 5 } }] }
          ]
        }
        """;

    [Theory]
    [InlineData(1)]
    [InlineData(-77)]
    [InlineData(424242)]
    public void InitDrawsTheStartAngleThenTheBobTimeAndNothingElse(int seed)
    {
        using var s = new TrackScene();
        PickUpCoin coin = s.Place<PickUpCoin>(Coin);
        GameRandom.InitState(seed);
        float angle = GameRandom.Range(0f, 360f);
        // Repeats the draws expected of Init in the same order and with the bounds the same way
        // round (0.88, then 0.8), because the result is compared for exact equality.
        float bob = GameRandom.Range(1.1f * Bob, Bob);
        float next = GameRandom.Value;

        GameRandom.InitState(seed);
        coin.Init();

        Assert.True(MathX.Angle(coin.Visual.LocalRotation, MathX.Euler(0f, angle, 0f)) < 0.01f);
        Assert.Equal(bob, coin.BobDuration);
        // An extra or missing draw in Init would leave the generator at another point and give a
        // different value here.
        Assert.Equal(next, GameRandom.Value);
    }

    [Fact]
    public void EveryBobTakesBetweenItsDurationAndATenthMore()
    {
        using var s = new TrackScene();
        PickUpCoin coin = s.Place<PickUpCoin>(Coin);
        float shortest = float.MaxValue, longest = 0f;
        for (int seed = 1; seed <= 500; seed++)
        {
            GameRandom.InitState(seed);
            coin.Init();
            shortest = MathF.Min(shortest, coin.BobDuration);
            longest = MathF.Max(longest, coin.BobDuration);
        }

        // Bob times span 0.8 to 0.88, and the 500 seeds must come close to both ends: the shortest
        // within 0.8 to 0.808, the longest within 0.872 to 0.88.
        Assert.InRange(shortest, Bob, Bob * 1.01f);
        Assert.InRange(longest, Bob * 1.09f, Bob * 1.1f);
    }

    [Fact]
    public void CoinSpinsSteadilyAndBobsOneUnitUpAndBack()
    {
        using var s = new TrackScene();
        PickUpCoin coin = s.Place<PickUpCoin>(Coin);
        GameRandom.InitState(5);
        coin.Init();
        float bob = coin.BobDuration;
        float start = coin.Visual.EulerAngles.Y;
        float previous = start;
        float highest = 0f;
        // One bob up and one back, 96 to 105 whole frames. Dropping the fraction can stop just
        // short of the rest height, hence the looser last check.
        int frames = (int)(2f * bob / Frame);
        for (int frame = 1; frame <= frames; frame++)
        {
            s.Frames(1);
            float y = coin.Visual.EulerAngles.Y;
            // Wraps the difference into 0 to 360: going from 359 to 0.5 degrees gives -358.5, then
            // 1.5, which is also the expected turn per frame (45 / 0.5 / 60).
            float step = ((y - previous) % 360f + 360f) % 360f;
            Assert.InRange(step, (45f / 0.5f * Frame) - 0.05f, (45f / 0.5f * Frame) + 0.05f);
            previous = y;
            highest = MathF.Max(highest, coin.Visual.LocalPosition.Y);
        }

        Assert.Equal(0.7f + 1f, highest, 2);
        Assert.Equal(0.7f, coin.Visual.LocalPosition.Y, 1);
    }

    [Fact]
    public void CoinTakenByARunnerHidesAndCannotBeTakenAgainButStaysInTheLevel()
    {
        using var s = new TrackScene();
        PickUpCoin coin = s.Place<PickUpCoin>(Coin);
        coin.Init();
        ParticleEmitter burst = coin.SceneObject.Transform.Find("Burst")!.SceneObject.GetComponent<ParticleEmitter>()!;
        RunnerProbe runner = RunnerProbe.Make(new Vector3(0, 1, -3), 0.3f);
        runner.Body.Velocity = new Vector3(0, 0, 6);
        // At 6 units a second this covers 3.6 units, enough to go from z -3 past the coin's centre
        // at 0.
        s.Seconds(0.6f);

        Assert.True(coin.IsCollected);
        Assert.False(coin.Visual.SceneObject.ActiveSelf);
        Assert.True(burst.AliveCount > 0);
        Assert.True(coin.SceneObject.IsAlive);

        // Back through it: nothing more happens.
        runner.Body.Velocity = new Vector3(0, 0, -6);
        s.Seconds(1.2f);
        Assert.True(coin.IsCollected);
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void SameSeedGivesTheSameAnglesAndBobTimesAnotherSeedOthers()
    {
        (Quaternion, float)[] First(int seed)
        {
            using var s = new TrackScene();
            s.Host.Resources.Register("TestCoin", new Template("TestCoin", TemplateReader.ReadTemplate("coin.json", Coin, s.Host.Resources)));
            SceneObject row = s.Place("""{ "name": "Row", "children": [{ "template": "TestCoin" }, { "template": "TestCoin" }, { "template": "TestCoin" }] }""");
            GameRandom.InitState(seed);
            var coins = row.GetComponentsInChildren<PickUpCoin>();
            // The coins draw from one sequence in list order, so each result depends on the coins
            // before it.
            coins.ForEach(c => c.Init());
            return coins.ConvertAll(c => (c.Visual.LocalRotation, c.BobDuration)).ToArray();
        }

        Assert.Equal(First(99), First(99));
        Assert.NotEqual(First(99), First(100));
    }

    [Fact]
    public void DestroyedCoinLeavesNoTweens()
    {
        using var s = new TrackScene();
        PickUpCoin coin = s.Place<PickUpCoin>(Coin);
        coin.Init();
        s.Frames(3);
        // Shows that the spin and the bob are running, so that the zero below comes from
        // destroying the coin.
        Assert.True(TweenSystem.Of().ActiveCount >= 2);

        SceneObject.Destroy(coin.SceneObject);
        s.Frames(1);
        Assert.Equal(0, TweenSystem.Of().ActiveCount);
    }
}

/*
 * Checks what a contact does to a runner: the food pieces it loses, the push it gets in
 * AdditionalVelocity and the hitter it remembers in InvulnerabilityToObject. Some tests call Punch
 * directly to control the time between hits, while others place runners or a wall within reach and
 * let the game's frames produce the contact. Fill, Place and Wall come from the static import of
 * ContactScene. Each test builds its own game with the same level and seed.
 */
using System.Globalization;
using System.Numerics;
using Hearth;
using static Tests.Game.Racers.ContactScene;

namespace Tests.Game.Racers;

/// <summary>Punches from runners and obstacles, the push between runners, and the second of protection per hitter.</summary>
public sealed class PunchContactTests
{
    /// <summary>
    /// A script of punches, "hitter time" each, and the pieces each one costs: a runner ignores only the hitter that
    /// last punched it, for one second from that accepted punch.
    /// </summary>
    [Theory]
    [InlineData("A 0, B 0.5, B 1.2", "3 3 0")]
    [InlineData("A 0, B 0.5, A 1.2", "3 3 3")]
    [InlineData("A 0, A 0.9", "3 0")]
    [InlineData("A 0, A 1.1", "3 3")]
    [InlineData("A 0, A 0.9, A 1.1", "3 0 3")]
    [InlineData("A 0, B 0.3, A 0.6, B 0.9", "3 3 3 3")]
    public void OnlyTheLastHitterIsIgnoredAndOnlyForASecond(string script, string costs)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character player = g.Player;
        // The longest script costs 12 pieces, so 20 keep the stack from running out and hiding a
        // punch's full cost.
        Fill(g, player, 20);
        var hitters = new Dictionary<string, SceneObject> { ["A"] = new SceneObject("Hitter A"), ["B"] = new SceneObject("Hitter B") };
        string[] punches = script.Split(", ");
        int[] expected = costs.Split(' ').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        float now = 0f;
        for (int i = 0; i < punches.Length; i++)
        {
            string[] parts = punches[i].Split(' ');
            float at = float.Parse(parts[1], CultureInfo.InvariantCulture);
            // Script times count from the start, so the wait is the difference from the last
            // punch; a script must list its punches in rising order of time.
            g.Seconds(at - now);
            now = at;
            int before = player.FoodCount;

            // In "A 0, B 0.5, A 1.2" B replaces A as the remembered hitter, so A's second punch
            // costs three again. In "A 0, A 0.9, A 1.1" the ignored punch at 0.9 does not restart
            // the second, so the one at 1.1 counts.
            player.Punch(hitters[parts[0]]);

            Assert.True(expected[i] == before - player.FoodCount, $"punch {i + 1} ({punches[i]}) cost {before - player.FoodCount}, expected {expected[i]}");
        }
    }

    [Fact]
    public void APunchTakesNoMoreThanTheStackHolds()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Fill(g, g.Player, 2);

        g.Player.Punch(g.Runners[1].SceneObject);

        // A punch normally takes three; with two held it takes both and stops at zero. It still
        // counts as accepted, so the hitter is remembered.
        Assert.Equal(0, g.Player.FoodCount);
        Assert.Same(g.Runners[1].SceneObject, g.Player.InvulnerabilityToObject);
    }

    [Fact]
    public void AFinishedRunnerIgnoresPunches()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        Character rival = g.Runners[2];
        Fill(g, rival, 5);
        rival.Finished();

        rival.Punch(g.Runners[1].SceneObject);

        // Both the cost and the memory are checked: a punch after the finish must leave no
        // protection behind either.
        Assert.Equal(5, rival.FoodCount);
        Assert.Null(rival.InvulnerabilityToObject);
    }

    [Fact]
    public void RunnersThatCollideArePushedApartAndEachLosesThreeOnlyOnceASecond()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character a = g.Runners[1];
        Character b = g.Runners[2];
        Fill(g, a, 8);
        Fill(g, b, 8);
        g.Frames(2);

        Place(a, new Vector3(0f, 0f, 14f));
        // The two stand at the same depth and height, 0.7 apart, so the push lies along X only: 13
        // units a second each, in opposite directions. Each stack goes from 8 to 5.
        Place(b, new Vector3(0.7f, 0f, 14f));
        g.Frames(1);

        Assert.Equal(5, a.FoodCount);
        Assert.Equal(5, b.FoodCount);
        AssertPush(a.AdditionalVelocity, new Vector3(-13f, 0f, 0f));
        AssertPush(b.AdditionalVelocity, new Vector3(13f, 0f, 0f));
        Assert.Same(b.SceneObject, a.InvulnerabilityToObject);
        Assert.Same(a.SceneObject, b.InvulnerabilityToObject);

        // Standing still before the race, they stay in touch until moved apart.
        Place(b, new Vector3(3f, 0f, 14f));
        // The frames spent apart end the first contact, so moving b back later counts as a new
        // touch.
        g.Frames(2);

        // Again within the second: pushed again, no food lost. (The pieces dropped at the first touch lie at their
        // feet and can be taken back by now: a runner may gain one, but none leaves a stack.)
        g.Seconds(0.5f);
        // Copies of the stacks, so that the pieces held now can be looked up one by one after the
        // second touch; comparing counts would be upset by pieces picked up meanwhile.
        var aBefore = new List<global::Food>(a.AllFood);
        var bBefore = new List<global::Food>(b.AllFood);
        Place(b, new Vector3(0.7f, 0f, 14f));
        g.Frames(1);
        Assert.All(aBefore, piece => Assert.Contains(piece, a.AllFood));
        Assert.All(bBefore, piece => Assert.Contains(piece, b.AllFood));
        AssertPush(a.AdditionalVelocity, new Vector3(-13f, 0f, 0f));
    }

    [Fact]
    public void APushBetweenRunnersAtDifferentHeightsRisesOrSinksAtMostOneUnitASecond()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character low = g.Runners[1];
        Character high = g.Runners[2];
        Place(low, new Vector3(0f, 0f, 6f));
        Place(high, new Vector3(0.35f, 1.5f, 6f));
        g.Frames(1);

        // The line between the two rises 1.5 over 0.35, so a push of 13 along it would be about
        // 12.7 up and 3 across. The vertical part is cut to 1 and the horizontal part keeps its
        // size; scaling the result back up to 13 would fail the last check.
        Assert.Equal(-1f, low.AdditionalVelocity.Y, 3);
        Assert.Equal(1f, high.AdditionalVelocity.Y, 3);
        Assert.True(low.AdditionalVelocity.X < -2f && high.AdditionalVelocity.X > 2f, $"pushes {low.AdditionalVelocity} and {high.AdditionalVelocity}");
        Assert.True(new Vector2(low.AdditionalVelocity.X, low.AdditionalVelocity.Z).Length() < 13f, "the horizontal part grew with the clamp");
    }

    [Fact]
    public void AFinishedRunnerHitByAnotherIsPushedShowsThePunchAndKeepsItsStack()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        var hitter = (Enemy)g.Runners[1];
        var finished = (Enemy)g.Runners[2];
        // A stopped hitter stays out of the way until it is placed by hand, so the contact happens
        // only when the test wants it.
        hitter.StopMovement();
        Fill(g, finished, 6);
        finished.Finished();

        // Coasted to a stop, still facing the mouse.
        g.Seconds(1f);
        Vector3 at = finished.Transform.Position;

        // Placed on the negative X side, so the push on the finished runner must be toward
        // positive X.
        Place(hitter, at + new Vector3(-0.7f, 0f, 0f));
        g.Frames(2);

        Assert.Equal(6, finished.FoodCount);
        Assert.True(finished.AdditionalVelocity.X > 5f, $"push {finished.AdditionalVelocity}");
        ParticleEmitter burst = finished.SceneObject.Transform.Find("PunchBurst")!.SceneObject.GetComponent<ParticleEmitter>()!;
        Assert.True(burst.AliveCount > 0, "no punch burst");
    }

    [Fact]
    public void RunningIntoAWallCostsThreePiecesOnceASecondAndConfusesTheRunner()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        Character player = g.Player;
        Fill(g, player, 6);
        SceneObject wall = Wall(g, player.Transform.Position + new Vector3(0f, 0f, 1.6f));

        // At 8 units a second the wall is reached well within this time, and the wait ends before
        // the second of protection does. One hit is therefore paid for: 6 pieces become 3.
        g.Seconds(0.6f);

        Assert.Equal(3, player.FoodCount);
        Assert.Same(wall, player.InvulnerabilityToObject);
        ParticleEmitter confused = player.SceneObject.Transform.Find("Confused")!.SceneObject.GetComponent<ParticleEmitter>()!;
        Assert.True(confused.AliveCount > 0, "not confused");
    }

    /// <summary>
    /// Measures the distance between whole vectors, so an expected push of 13 passes from 11.5 to
    /// 14.5 along its axis, and any drift on the other axes uses up the same allowance.
    /// </summary>
    private static void AssertPush(Vector3 actual, Vector3 expected) =>
        Assert.True(Vector3.Distance(actual, expected) < 1.5f, $"push {actual}, expected about {expected}");
}

/*
 * Checks how the analytics and social platform clients behave when the game scene starts, starts
 * again, or reports progress. The tests read the clients' static state, the game's log and the
 * journal of a recording provider, which is registered in the fixture's setup. That journal is
 * static and outlives a test, so it has to be cleared before its lines are compared.
 */
using Enums;
using Hearth;
using Tamsel;
using Tests.Framework.Telemetry;

namespace Tests.Game.Flow;

/// <summary>The analytics service client and the social platform client: local layers started by the game scene.</summary>
public sealed class PlatformClientsTests
{
    /// <summary>
    /// Runs before each test case, so lines recorded by an earlier one are not counted here.
    /// </summary>
    public PlatformClientsTests() => RecordingProvider.ClearJournal();

    [Fact]
    public void TheGameSceneInitialisesBothClientsOnceAndSendsNoProgressForTheFirstLevel()
    {
        // The provider is registered in setup, so that progress sent while the scene starts would
        // show in the journal.
        using var g = new GameFixture(level: 4, seed: 7, setup: host => RecordingProvider.Register(host, "A"));

        Assert.True(GameAnalytics.IsInitialized);
        Assert.True(SocialPlatform.IsInitialized);
        Assert.Equal(0, SocialPlatform.Activations);
        Assert.Equal(1, g.Log.Entries.Count(e => e.Message == "Analytics client initialised."));
        Assert.Equal(1, g.Log.Entries.Count(e => e.Message == "Social platform client initialised."));
        Assert.DoesNotContain(RecordingProvider.Journal, line => line.Contains("Start", StringComparison.Ordinal) || line.Contains("Fail", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondStartOfTheGameSceneReportsAnAppActivation()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        GameManager first = g.Game;

        // Loads the scene a second time in the same host, so the clients' state and the log carry
        // over from the first start.
        g.Host.Scenes.Load("Game");
        g.Frames(3);

        Assert.NotSame(first, GameManager.Instance);
        Assert.Equal(GameState.Tutorial, GameManager.Instance!.CurrentGameState);
        Assert.Equal(1, SocialPlatform.Activations);
        Assert.Contains("Social platform: app activated.", g.Log.Messages(LogLevel.Info));
        // The log covers both starts, so a count of one shows that the second start did not
        // initialise the client again.
        Assert.Equal(1, g.Log.Entries.Count(e => e.Message == "Social platform client initialised."));
        Assert.Equal(1, g.Log.Entries.Count(e => e.Message == "Analytics client initialised."));
    }

    /// <summary>Each progression event reaches the fan-out's providers and the log, with the status and the level as text.</summary>
    [Theory]
    [InlineData(ProgressionStatus.Start, "12", "A:Start 12", "Analytics: progression start 12")]
    [InlineData(ProgressionStatus.Fail, "0", "A:Fail 0", "Analytics: progression fail 0")]
    [InlineData(ProgressionStatus.Complete, "3", "A:Complete 3", "Analytics: progression complete 3")]
    public void AProgressionEventReachesTheFanOutAndTheLog(ProgressionStatus status, string level, string sent, string logged)
    {
        using var g = new GameFixture(level: 0, seed: 7, setup: host => RecordingProvider.Register(host, "A"));
        // Drops whatever the scene's start recorded, since the journal is compared as a whole
        // below.
        RecordingProvider.ClearJournal();

        GameAnalytics.NewProgressionEvent(status, level);

        Assert.Equal([sent], RecordingProvider.Journal);
        Assert.Contains(logged, g.Log.Messages(LogLevel.Info));
    }
}

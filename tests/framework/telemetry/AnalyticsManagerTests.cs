/*
 * Checks how AnalyticsManager passes launch and level events to its providers, and how the file
 * provider behaves when switched on, switched off or blocked. Most tests register
 * RecordingProvider templates, create the manager with NewManager, send an event and read the
 * static journal that all provider copies write to. Templates and options are set up before
 * NewManager, since the manager has its providers as soon as it is created. The file tests use the
 * fixture's game content instead and read the written lines back.
 */
using System.Text.Json;
using Hearth;
using Tamsel;

namespace Tests.Framework.Telemetry;

public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the static journal is emptied before
    /// every one of them.
    /// </summary>
    public AnalyticsManagerTests() => RecordingProvider.ClearJournal();

    [Theory]
    [InlineData(0, "A:first B:first A:launch B:launch")]
    [InlineData(1, "A:launch B:launch")]
    public void LaunchReachesEveryProviderInOrderAndFirstLaunchOnlyOnce(int storedFlag, string expected)
    {
        using var f = new FrameworkFixture();
        var prefs = new MemoryIntPreferences();
        // The zero row leaves the key unset, which makes it cover a missing entry that reads as
        // the default 0.
        if (storedFlag != 0)
        {
            prefs.SetInt(AnalyticsManager.FirstLaunchKey, storedFlag);
        }

        AnalyticsManager.Preferences = prefs;
        RecordingProvider.Register(f.Host, "A");
        RecordingProvider.Register(f.Host, "B");
        var manager = NewManager();

        manager.SendAppLaunchEvent();

        // Events are grouped by kind, not by provider: both providers get the first launch before
        // either gets the launch.
        Assert.Equal(expected.Split(' '), RecordingProvider.Journal);
        // The literal key pins the stored name; renaming it would make existing players count as
        // new.
        Assert.Equal(1, prefs.GetInt("FirstLaunch", 0));
        Assert.All(manager.Providers, p => Assert.Same(f.Host.Scenes.PersistentScene, p.SceneObject.Scene));
    }

    [Theory]
    [InlineData("start", "Start")]
    [InlineData("fail", "Fail")]
    [InlineData("complete", "Complete")]
    public void LevelEventsReachEveryProviderAsGameStateEvents(string which, string state)
    {
        using var f = new FrameworkFixture();
        RecordingProvider.Register(f.Host, "A");
        RecordingProvider.Register(f.Host, "B");
        var manager = NewManager();

        switch (which)
        {
            case "start": manager.SendLevelStartEvent(7); break;
            case "fail": manager.SendLevelFailEvent(7); break;
            default: manager.SendLevelCompleteEvent(7); break;
        }

        Assert.Equal([$"A:{state} 7", $"B:{state} 7"], RecordingProvider.Journal);
    }

    [Fact]
    public void FailingProviderStopsTheFanOutAndFirstLaunchIsReportedAgainNextTime()
    {
        using var f = new FrameworkFixture();
        RecordingProvider.Register(f.Host, "A", failFirstLaunch: true);
        RecordingProvider.Register(f.Host, "B");
        var manager = NewManager();

        // A throws before it writes its line, so B is not reached and no launch event follows. The
        // flag stays 0, which leaves the first launch to be reported by the next call.
        Assert.Throws<InvalidOperationException>(manager.SendAppLaunchEvent);

        Assert.Empty(RecordingProvider.Journal);
        Assert.Equal(0, AnalyticsManager.Preferences.GetInt("FirstLaunch", 0));
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndLoadsNoProviders()
    {
        using var f = new FrameworkFixture();
        RecordingProvider.Register(f.Host, "A");
        var first = NewManager();
        var second = NewManager();
        f.Frames(1);

        Assert.Same(first, AnalyticsManager.Instance);
        Assert.True(second.SceneObject.Destroyed);
        // The duplicate holds no providers, so events are not sent twice.
        Assert.Empty(second.Providers);
        Assert.Single(first.Providers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FileProviderWritesJsonLinesOnlyWhenSwitchedOn(bool on)
    {
        using var f = new FrameworkFixture(FrameworkFixture.GameContent);
        FrameworkOptions.Current = FrameworkOptions.Quiet with { AnalyticsToFile = on };
        var manager = NewManager();
        // The provider is present in both rows; the option decides only whether it writes.
        Assert.Contains(manager.Providers, p => p is JsonLinesAnalyticsProvider);

        manager.SendAppLaunchEvent();
        manager.SendLevelFailEvent(12);

        string file = Path.Combine(Application.StateFolder, "analytics.jsonl");
        Assert.Equal(on, File.Exists(file));
        if (on)
        {
            string[] lines = File.ReadAllLines(file);
            // Each line is a JSON document of its own. The level number is part of the event name,
            // while the outcome is held in "status".
            Assert.Equal(["First Launch", "App Launch", "Level 12"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
            Assert.Equal("Fail", JsonDocument.Parse(lines[2]).RootElement.GetProperty("status").GetString());
        }
    }

    [Fact]
    public void FileProviderThatCannotWriteWarnsOnceAndPlayGoesOn()
    {
        using var f = new FrameworkFixture(FrameworkFixture.GameContent);
        FrameworkOptions.Current = FrameworkOptions.Quiet with { AnalyticsToFile = true };
        // A file where the state folder should be makes every write fail.
        File.WriteAllText(Path.Combine(f.Folder, "blocked"), "x");
        Application.Overrides.StateFolder = Path.Combine(f.Folder, "blocked");
        var manager = NewManager();

        manager.SendAppLaunchEvent();
        manager.SendLevelStartEvent(1);

        // First launch, app launch and level start each try to write, yet a single warning is
        // logged and no exception reaches the caller.
        Assert.Single(f.Log.Messages(LogLevel.Warning), m => m.Contains("analytics events cannot be written"));
    }

    private static AnalyticsManager NewManager() => new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
}

using Hearth;
using SnackStack.App;
using Tamsel;
using Tests.Engine;

namespace Tests.App;

/// <summary>--level and --seed run the game on a copy of the stored progress and leave the preference file alone.</summary>
public sealed class ProgressCopyRunTests
{
    public static TheoryData<string[], string, bool> Runs => new()
    {
        { ["--level", "2", "--seed", "9"], "Level 3 is Level03, seed 9.", false },
        { ["--level", "0"], "Level 1 is Level01, seed 1234.", false },
        { ["--seed", "-77"], "Level 6 is Level06, seed -77.", false },

        // The control: a plain run saves the progress it changes, so the comparison below can see a change.
        { [], "Level 6 is Level06, seed ", true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AChosenLevelOrSeedPlaysOnACopyAndSavesNothing(string[] flags, string logged, bool fileChanges)
    {
        string? oldConfig = Application.Overrides.ConfigFolder;
        string? oldState = Application.Overrides.StateFolder;
        Func<long> oldClock = WorldManager.ClockTicks;
        string folder = Directory.CreateTempSubdirectory("progress-copy").FullName;
        try
        {
            Application.Overrides.ConfigFolder = Path.Combine(folder, "config");
            Application.Overrides.StateFolder = Path.Combine(folder, "state");
            Directory.CreateDirectory(Application.Overrides.ConfigFolder);
            string prefs = Path.Combine(Application.Overrides.ConfigFolder, PreferenceSystem.FileName);
            using (FilePreferenceStore store = FilePreferenceStore.Open(prefs))
            {
                store.SetInt("Level", 5);
                store.SetInt("LevelSeed", 1234);
                store.SetInt("Coins", 40);
                Assert.True(store.Save());
            }

            // The stored seed of level 5 stands until a plain run draws one; 0 makes it draw.
            if (fileChanges)
            {
                using FilePreferenceStore store = FilePreferenceStore.Open(prefs);
                store.SetInt("LevelSeed", 0);
                Assert.True(store.Save());
            }

            byte[] before = File.ReadAllBytes(prefs);
            string[] filesBefore = Directory.GetFiles(Application.Overrides.ConfigFolder);
            TamselTestHooks.ResetStatics();
            FrameworkOptions.Current = FrameworkOptions.Quiet;
            using var log = Log.Capture();

            int code = new GameLoop(CommandLine.Parse(["--headless", "--frames", "20", .. flags], out _), null).Run();

            Assert.Equal(0, code);
            Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith(logged, StringComparison.Ordinal));
            Assert.Empty(log.Messages(LogLevel.Error));
            Assert.Equal(!fileChanges, before.AsSpan().SequenceEqual(File.ReadAllBytes(prefs)));
            if (!fileChanges)
            {
                // Nothing beside it either, but for the framework's key file, which its first run makes wherever it is missing.
                Assert.Equal(filesBefore, Directory.GetFiles(Application.Overrides.ConfigFolder).Where(f => Path.GetFileName(f) != EncryptionKeyFile.FileName));
            }
        }
        finally
        {
            WorldManager.ClockTicks = oldClock;
            TamselTestHooks.ResetStatics();
            Application.Overrides.ConfigFolder = oldConfig;
            Application.Overrides.StateFolder = oldState;
            Directory.Delete(folder, recursive: true);
        }
    }
}

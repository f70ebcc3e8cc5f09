using Enums;
using Hearth;

namespace SnackStack.App;

/// <summary>
/// A run with a bot, a recording or a replay. Bots and replays play on an in-memory copy of the stored progress (see
/// <see cref="CommandLine.ProgressInMemory"/>), so the player's progress file is never touched.
/// </summary>
internal sealed class RaceSession
{
    private readonly CommandLine _options;
    private readonly RaceRecording? _replayed;
    private readonly RaceReport _report = new();
    private RaceRecording? _recording;
    private ReplayInput? _replay;
    private RaceBot? _bot;
    private int _seedsUsed;
    private string? _levelProblem;
    private bool _levelChecked;
    private int _frames;

    /// <summary>An autoplayed headless race still undecided after this many frames (five simulated minutes) is called off.</summary>
    private const int AutoplayFrameLimit = 60 * 300;

    private RaceSession(CommandLine options, RaceRecording? replayed)
    {
        _options = options;
        _replayed = replayed;
    }

    public bool IsReplay => _replayed != null;

    public bool IsAutoplay => _options.Autoplay != null;

    /// <summary>The session the flags ask for, or none; a replay file that cannot be read gives an error text.</summary>
    public static RaceSession? From(CommandLine options, out string? error)
    {
        error = null;
        if (options.Demo != null || (!options.ProgressInMemory && options.Record == null))
        {
            return null;
        }

        RaceRecording? replayed = null;
        if (options.Replay != null)
        {
            try
            {
                replayed = RaceRecording.Read(options.Replay);
            }
            catch (InvalidDataException e)
            {
                error = e.Message;
                return null;
            }
        }

        return new RaceSession(options, replayed);
    }

    /// <summary>Before the game starts, on the copy of the stored progress: the replayed level and seed, and the clock new seeds come from.</summary>
    public void Prepare()
    {
        if (_replayed != null)
        {
            // The run already plays on a copy of the stored progress; the recording says which level and seed.
            PlayerPrefs.SetInt("Level", _replayed.Level);
            PlayerPrefs.SetInt("LevelSeed", _replayed.Seed);

            // New levels draw their seeds from the clock: a replay reads the recorded clock instead.
            WorldManager.ClockTicks = () => _seedsUsed < _replayed.ClockSeeds.Count ? _replayed.ClockSeeds[_seedsUsed++] : 1;
        }
        else if (_options.Record != null)
        {
            _recording = new RaceRecording();
            Func<long> clock = WorldManager.ClockTicks;
            WorldManager.ClockTicks = () =>
            {
                long ticks = clock();
                _recording.ClockSeeds.Add(ticks);
                return ticks;
            };
        }
    }

    /// <summary>Where the game's input comes from in this session.</summary>
    public IInputSource Input(IInputSource player, bool headless)
    {
        IInputSource source = player;
        if (_replayed != null)
        {
            _replay = new ReplayInput(_replayed);
            return _replay;
        }

        if (_options.Autoplay is { } mode)
        {
            _bot = mode == AutoplayMode.Win ? new WinningBot() : new RecklessBot();
            _bot.ContinueAfterRace = !headless;
            _bot.Keys = headless ? null : player;
            source = _bot;
        }

        return _recording != null ? new RecordingInput(source, _recording) : source;
    }

    /// <summary>The next frame's length: the recorded one in a replay, else as given; false when a replay is over.</summary>
    public bool NextDelta(ref float delta)
    {
        if (_replay == null)
        {
            return true;
        }

        return _replay.TryNextDelta(out delta);
    }

    public void AfterFrame()
    {
        _frames++;
        _report.Update();
        if (_recording != null && GameManager.Instance?.WorldManager.CurrentLevel != null)
        {
            FillLevel(_recording);
        }

        CheckReplayedLevel();
    }

    /// <summary>A headless session that has nothing more to show: the race is decided, or the replay is played out.</summary>
    public bool Done => _levelProblem != null
        || (_replay != null ? _replay.Finished || _replay.Mismatch != null : _options.Headless && IsAutoplay && (_report.Decided || _frames > AutoplayFrameLimit));

    /// <summary>Writes the recording, says how the race or replay went, and gives the exit code.</summary>
    public int Finish(int exit)
    {
        if (_recording != null)
        {
            FillLevel(_recording);
            _recording.Write(_options.Record!);
            Log.Info($"Recorded {_recording.Frames.Count} frames of level {_recording.Level} (seed {_recording.Seed}) to {_options.Record}.");
        }

        if (_levelProblem != null)
        {
            Console.Error.WriteLine(_levelProblem);
            return 2;
        }

        if (_replay != null)
        {
            if (_replay.MismatchReport is { } report)
            {
                Console.Error.WriteLine($"replay {_options.Replay}: {report}");
                return 1;
            }

            Console.WriteLine($"replay: frames={_replayed!.Frames.Count} checkpoints={_replay.Matched} result=match");
            return exit;
        }

        if (IsAutoplay && _options.Headless)
        {
            Console.WriteLine(_report.Decided ? _report.Line : $"race: level={_options.Level ?? 0} result=undecided");
            return _report.Decided ? exit : 1;
        }

        return exit;
    }

    private void CheckReplayedLevel()
    {
        if (_replayed == null || _levelProblem != null || _levelChecked || GameManager.Instance?.WorldManager.CurrentLevel == null)
        {
            return;
        }

        _levelChecked = true;

        var now = new RaceRecording();
        FillLevel(now);
        if (now.LevelTemplate != _replayed.LevelTemplate || now.LevelFingerprint != _replayed.LevelFingerprint)
        {
            _levelProblem = $"replay {_options.Replay}: recorded on level {_replayed.Level} ('{_replayed.LevelTemplate}', fingerprint {_replayed.LevelFingerprint}), "
                + $"but this build's level {_replayed.Level} is '{now.LevelTemplate}' (fingerprint {now.LevelFingerprint}): the recording cannot be played back on it";
        }

    }

    private static void FillLevel(RaceRecording recording)
    {
        GameManager? hub = GameManager.Instance;
        PlayerPrefsManager? prefs = PlayerPrefsManager.Instance;
        if (hub == null || prefs == null || hub.WorldManager.Levels.Count == 0)
        {
            return;
        }

        if (recording.LevelTemplate.Length > 0)
        {
            return;
        }

        recording.Level = prefs.Level;
        recording.Seed = prefs.LevelSeed;
        Level template = hub.WorldManager.Levels[WorldManager.TemplateIndex(prefs.Level, hub.WorldManager.Levels.Count)];
        recording.LevelTemplate = template.SceneObject.Name;
        recording.LevelFingerprint = RaceRecording.Fingerprint(LevelText(recording.LevelTemplate));
    }

    private static string LevelText(string name)
    {
        string root = EngineHost.Require().Resources.ContentRoot;
        foreach (string folder in ResourceStore.TemplateFolders)
        {
            string file = Path.Combine(root, folder, name + ".json");
            if (File.Exists(file))
            {
                return File.ReadAllText(file);
            }
        }

        return string.Empty;
    }
}

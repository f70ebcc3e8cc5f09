using System.Diagnostics;
using Hearth;
using Raylib_cs;
using Tamsel;

namespace SnackStack.App;

/// <summary>Runs the engine in a window (real time) or headless (simulated 60 fps) until told to stop.</summary>
internal sealed class GameLoop
{
    private const float HeadlessDelta = 1f / 60f;
    private const int BenchWarmupFrames = 30;
    private const int BenchFrames = 300;
    private const double BenchWarmupSeconds = 3.0;

    /// <summary>Exit code of a run that stopped on <see cref="Application.ReportFatalError"/>.</summary>
    public const int FatalErrorExit = 4;

    private readonly CommandLine _options;
    private readonly IDemo? _demo;
    private readonly RaceSession? _session;
    private int _framesRun;
    private StopSignals? _stop;

    public GameLoop(CommandLine options, IDemo? demo, RaceSession? session = null)
    {
        _options = options;
        _demo = demo;
        _session = session;
    }

    public int Run()
    {
        using var stop = new StopSignals();
        _stop = stop;
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        using var file = new FileLogSink(Path.Combine(Application.StateFolder, "log.txt"));
        Log.AddSink(file);
        try
        {
            int exit = _options.Headless ? RunHeadless() : RunWindowed();
            return stop.Received != null ? stop.ExitCode : exit;
        }
        finally
        {
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }

    /// <summary>A stop signal may come before the engine exists, whose start clears earlier quit requests.</summary>
    private bool StopRequested => Application.QuitRequested || _stop?.Received != null;

    private int RunHeadless()
    {
        int exit = 0;
        using (var host = new EngineHost(new EngineOptions { Headless = true }))
        {
            Input.Source = new ScriptedInput();
            StartOrStop(host);
            Input.Source = _session?.Input(new ScriptedInput(), headless: true) ?? Input.Source;
            if (_options.Bench)
            {
                BenchHeadless(host);
            }
            else
            {
                if (_options.Frames == null)
                {
                    Log.Info("Running headless until stopped: press Ctrl-C (or send SIGTERM) to end the run; the settings are saved first. --frames N ends it by itself.");
                }

                int frames = _options.Frames ?? int.MaxValue;
                for (int i = 0; i < frames && !StopRequested && _session?.Done != true; i++)
                {
                    float delta = HeadlessDelta;
                    if (_session != null && !_session.NextDelta(ref delta))
                    {
                        break;
                    }

                    host.RunFrame(delta);
                    _session?.AfterFrame();
                }

                _stop?.ReportIfReceived();
                Log.Info(Application.FatalError != null
                    ? $"Headless run stopped after {Time.FrameCount} frames on the error above."
                    : $"Headless run ended after {Time.FrameCount} frames ({Time.TimeSinceStart:0.00} s of game time).");
            }

            exit = Application.FatalError != null ? FatalErrorExit : Finish();
        }

        // Last, once the engine is gone: the race line or the replay's verdict is the run's final word.
        return _session == null || Application.FatalError != null ? exit : _session.Finish(exit);
    }

    /// <summary>Simulated frames as fast as they go, without drawing: what the game's own work costs.</summary>
    private void BenchHeadless(EngineHost host)
    {
        var times = new double[BenchFrames];
        for (int i = 0; i < BenchWarmupFrames + BenchFrames && !StopRequested; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(HeadlessDelta);
            if (i >= BenchWarmupFrames)
            {
                times[i - BenchWarmupFrames] = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
            }
        }

        Array.Sort(times);
        double median = times[times.Length / 2];
        Console.WriteLine($"headless: fps={(median > 0 ? 1.0 / median : 0):0.0} frame_us={median * 1e6:0.0} frames={BenchFrames} shapes={RenderWorld.Of().Shapes.Count}");
    }

    /// <summary>
    /// The end of a run, inside the engine: says why it stopped if a signal ended it and saves the settings; a save
    /// that fails makes the run fail (its error is already logged).
    /// </summary>
    private int Finish()
    {
        _stop?.ReportIfReceived();
        PreferenceSystem preferences = PreferenceSystem.Of();
        preferences.Store.SaveIfChanged();
        return preferences.HasUnsavedChanges ? 1 : 0;
    }

    private int RunWindowed()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Window.Width, _options.Window.Height, Application.ProductName);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("SnackStack: the window could not be opened (no OpenGL 3.3?). Try --headless.");
            return 3;
        }

        // The title card goes up before anything else is made: the window is never black while the game is built.
        StartCard.PaintFrame(UiFonts.Prepare());
        LogFirstFrame();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(CommandLine.MinWindow.Width, CommandLine.MinWindow.Height);
        int exit = 0;
        IAudioBackend audio = RaylibAudioBackend.Open();
        using (var host = new EngineHost(new EngineOptions { Headless = false }))
        {
            Input.Source = new KeyboardSteeringInput(new RaylibInput());
            AudioSystem.Of().UseBackend(audio);
            var renderer = host.AddSystem(new SceneRenderer());
            RenderLayers.AddDiscovered(renderer);
            StartOrStop(host);
            Input.Source = _session?.Input(Input.Source, headless: false) ?? Input.Source;
            var window = new WindowSettings();
            if (Application.FatalError == null && _demo == null)
            {
                window.Restore();
            }

            exit = Application.FatalError != null ? FatalErrorExit : _options.Bench ? Bench(host, renderer) : Play(host, renderer, _demo == null ? window : null);
            if (_demo == null)
            {
                window.Store();
            }

            exit = Math.Max(exit, Finish());
        }

        audio.Dispose();
        if (_session != null && Application.FatalError == null)
        {
            exit = _session.Finish(exit);
        }

        if (Application.FatalError is { } fatal)
        {
            // The engine is gone by now (nothing plays or ticks behind the message); the window stays.
            using var screen = new FatalErrorScreen(fatal, LogFile);
            screen.Run(_options.Frames is { } total ? Math.Max(1, total - _framesRun) : int.MaxValue, _options.Screenshot);
            exit = FatalErrorExit;
        }

        Raylib.CloseWindow();
        return exit;
    }

    /// <summary>Launch time is what a player waits through: worth seeing in every log.</summary>
    private static void LogFirstFrame()
    {
        TimeSpan since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.Info($"First frame on screen {since.TotalSeconds:0.00} s after the program started.");
    }

    private int Play(EngineHost host, SceneRenderer renderer, WindowSettings? window)
    {
        int frames = _options.Frames ?? int.MaxValue;
        int appliedTarget = int.MinValue;
        for (int i = 0; i < frames; i++)
        {
            if (Raylib.WindowShouldClose() || StopRequested)
            {
                break;
            }

            if (Application.TargetFrameRate != appliedTarget)
            {
                appliedTarget = Application.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, appliedTarget));
            }

            if (i == frames - 1 && _options.Screenshot != null)
            {
                renderer.ScreenshotPath = _options.Screenshot;
            }

            float delta = i == 0 ? HeadlessDelta : Raylib.GetFrameTime();
            if (_session != null && !_session.NextDelta(ref delta))
            {
                break;
            }

            window?.Update();
            host.RunFrame(delta);
            _session?.AfterFrame();
            _framesRun++;
        }

        if (Application.FatalError != null)
        {
            return FatalErrorExit;
        }

        if (_options.Screenshot != null && !renderer.ScreenshotAttempted)
        {
            // The window closed early: still leave a picture of the last frame behind.
            renderer.ScreenshotPath = _options.Screenshot;
            host.RunFrame(HeadlessDelta);
        }

        return _options.Screenshot != null && !renderer.ScreenshotWritten ? 1 : 0;
    }

    /// <summary>
    /// The uncapped frame rate of the running scene (after a warm-up long enough for the runtime to finish compiling
    /// the hot code), then that of its last frame's draw calls replayed bare, without the engine, in the same window.
    /// </summary>
    private int Bench(EngineHost host, SceneRenderer renderer)
    {
        Raylib.SetTargetFPS(0);
        long warmEnd = Stopwatch.GetTimestamp() + (long)(BenchWarmupSeconds * Stopwatch.Frequency);
        for (int i = 0; (i < BenchWarmupFrames || Stopwatch.GetTimestamp() < warmEnd) && !StopRequested; i++)
        {
            BenchFrame(host, i == 0 ? HeadlessDelta : Raylib.GetFrameTime());
        }

        double game = MedianFrameSeconds(() => BenchFrame(host, Raylib.GetFrameTime()));
        int draws = renderer.DrawCalls;
        var bare = new BareFrame();
        renderer.RecordNextFrame = bare;
        BenchFrame(host, Raylib.GetFrameTime());
        for (int i = 0; i < BenchWarmupFrames && !StopRequested; i++)
        {
            bare.Draw();
        }

        double bareFrame = MedianFrameSeconds(bare.Draw);
        if (_options.Screenshot != null)
        {
            renderer.ScreenshotPath = _options.Screenshot;
            host.RunFrame(HeadlessDelta);
        }

        double gameFps = game > 0 ? 1.0 / game : 0;
        double bareFps = bareFrame > 0 ? 1.0 / bareFrame : 0;
        Console.WriteLine(FormattableString.Invariant(
            $"render: game_fps={gameFps:0.0} bare_fps={bareFps:0.0} ratio={(bareFps > 0 ? gameFps / bareFps : 0):0.00} draws={draws} bare_draws={bare.DrawCalls} shapes={RenderWorld.Of().Shapes.Count} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
        return _options.Screenshot != null && !renderer.ScreenshotWritten ? 1 : 0;
    }

    private void BenchFrame(EngineHost host, float delta)
    {
        if (_session != null && !_session.NextDelta(ref delta))
        {
            delta = HeadlessDelta;
        }

        host.RunFrame(delta);
        _session?.AfterFrame();
    }

    /// <summary>The median wall time of <see cref="BenchFrames"/> calls, each from the end of the one before.</summary>
    private double MedianFrameSeconds(Action frame)
    {
        var times = new double[BenchFrames];
        int measured = 0;
        long last = Stopwatch.GetTimestamp();
        for (; measured < BenchFrames && !StopRequested; measured++)
        {
            frame();
            long now = Stopwatch.GetTimestamp();
            times[measured] = (now - last) / (double)Stopwatch.Frequency;
            last = now;
        }

        Array.Sort(times, 0, measured);
        return measured > 0 ? times[measured / 2] : 0;
    }

    private void Start(EngineHost host)
    {
        Application.TargetFrameRate = 60;
        host.Scenes.SceneLoaded += scene => Log.Info($"Scene '{scene.Name}' is active (frame {Time.FrameCount}).");

        if (_options.ProgressInMemory)
        {
            StartOnProgressCopy(host);
        }

        // Preferences load once, at start, so a damaged file (or a second copy of the game) is reported before anything reads them.
        _ = PreferenceSystem.Of().Store;
        _session?.Prepare();
        PhysicsWorld.Of();
        if (!_options.Headless)
        {
            CrossPlatformTaptic.Backend = new GamepadHaptics();
        }

        if (_demo != null)
        {
            host.Scenes.Register(_demo.Name, _ => _demo.Build(host));
            host.Scenes.Load(_demo.Name);
            Log.Info($"{Application.ProductName}: running the demo '{_demo.Name}'.");
            return;
        }

        // The game proper: the framework's start-up scene creates the services and switches to the game scene.
        GameBootstrap.Start(host);
    }

    /// <summary>--level and --seed: the game reads the stored progress from a copy in memory and saves nothing.</summary>
    private void StartOnProgressCopy(EngineHost host)
    {
        PreferenceStore copy = StoredProgressCopy.Read(PreferenceSystem.DefaultFilePath);
        host.AddSystem(new PreferenceSystem(copy));
        if (_options.Level is { } level)
        {
            copy.SetInt("Level", level);
        }

        if (_options.Seed is { } seed)
        {
            // Every level, this one and the next ones, is assembled with the same seed.
            copy.SetInt("LevelSeed", seed);
            WorldManager.ClockTicks = () => (uint)seed;
        }

        Log.Info($"Playing on a copy of the stored progress (level number {copy.GetInt("Level")}, counting from 0{(_options.Seed is { } s ? $", seed {s}" : string.Empty)}); nothing this run changes is saved.");
    }

    /// <summary>A scene that cannot be built from its content stops the game with the message, like any other content error.</summary>
    private void StartOrStop(EngineHost host)
    {
        try
        {
            Start(host);
        }
        catch (ContentException e)
        {
            Application.ReportFatalError(e.Message);
        }
    }

    /// <summary>The log file named on the error screen; the same file <see cref="Run"/> writes.</summary>
    private static string LogFile => Path.Combine(Application.StateFolder, "log.txt");
}

using System.Diagnostics;
using Enums;
using Hearth;
using Hearth.Navigation;
using Tamsel;

namespace Bench;

/// <summary>
/// A whole race of a shipped level with the winning bot, headless, as fast as it goes: simulated seconds per wall
/// second, bytes per frame once warm, the whole simulation per physics step against the physics world alone, and
/// where a frame's time goes.
/// </summary>
public sealed class GameBench : IBench
{
    private const float Frame = 1f / 60f;
    private const double WarmupSeconds = 5.0;
    private const int MeasuredRaces = 3;

    // Pools, shape caches and the physics engine's own sets fill up over the first races; steady state is after.
    private const int WarmupRaces = 6;

    public string Name => "game";

    public string Description => "a full race of a shipped level with the winning bot, headless (game [LEVEL] [SEED])";

    public string Run(BenchContext context)
    {
        int level = context.Arguments.Count > 0 ? int.Parse(context.Arguments[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
        int seed = context.Arguments.Count > 1 ? int.Parse(context.Arguments[1], System.Globalization.CultureInfo.InvariantCulture) : 7;
        using var session = GameSession.Start(level, seed);
        EngineHost host = session.Host;

        // Races on the same level warm the code up until the runtime has recompiled the hot paths with full
        // optimisation: it does so only after a quiet spell, so one race measures half-compiled code at a third of
        // its speed. Then several races are measured, each on the same level from its start.
        long warmEnd = Stopwatch.GetTimestamp() + (long)((context.Quick ? 0.5 : WarmupSeconds) * Stopwatch.Frequency);
        int warmRaces = 0;
        do
        {
            session.RunRace();
            Restart(host);
            warmRaces++;
        }
        while (Stopwatch.GetTimestamp() < warmEnd || (!context.Quick && warmRaces < WarmupRaces));

        // One more race with every system timed, for the split by system. Those clock reads cost a few microseconds
        // a frame that no system owns, so the measured races time the physics world alone beside the frame's parts.
        var profile = new FrameProfile();
        host.Profile = profile;
        session.RunRace();
        host.Profile = null;
        string bySystem = SystemsLine(profile);
        Restart(host);
        profile.Clear();
        profile.OnlySystem = PhysicsWorld.Of();
        session.Input.Ticks = 0;
        host.Profile = profile;
        double simulated = 0;
        int frames = 0;
        long bytes = 0;
        long ticks = 0;
        RaceReport report = new();
        int races = context.Quick ? 1 : MeasuredRaces;
        for (int race = 0; race < races; race++)
        {
            if (race > 0)
            {
                host.Profile = null;
                Restart(host);
                host.Profile = profile;
            }

            report = new RaceReport();
            double raceTime = 0;
            long start = Stopwatch.GetTimestamp();
            while (!report.Decided && raceTime < 120)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame(Frame);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;

                // The bench's own race line is written once the race is decided: not the game's bytes.
                report.Update();
                raceTime += Frame;
                frames++;
            }

            ticks += Stopwatch.GetTimestamp() - start;
            simulated += raceTime;
        }

        double wall = ticks / (double)Stopwatch.Frequency;
        host.Profile = null;
        double physics = profile.StepMicroseconds(PhysicsWorld.Of());
        double perStep = profile.PhysicsSteps > 0 ? profile.TotalMicroseconds / profile.PhysicsSteps : 0;
        double physicsPerStep = profile.PhysicsSteps > 0 ? physics / profile.PhysicsSteps : 0;
        double botPerFrame = session.Input.Microseconds / Math.Max(1, profile.Frames);
        double perStepWithoutBot = profile.PhysicsSteps > 0 ? (profile.TotalMicroseconds - session.Input.Microseconds) / profile.PhysicsSteps : 0;
        var split = new System.Text.StringBuilder();
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            split.Append(System.Globalization.CultureInfo.InvariantCulture, $" {Key(phase)}_us={profile.Microseconds(phase) / Math.Max(1, profile.Frames):0.0}");
        }

        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            long phaseBytes = profile.AllocatedBytes(phase);
            if (phaseBytes > 0)
            {
                split.Append(System.Globalization.CultureInfo.InvariantCulture, $" {Key(phase)}_bytes={(double)phaseBytes / Math.Max(1, profile.Frames):0.0}");
            }
        }

        context.Say(report.Line);
        context.Say(bySystem);
        return FormattableString.Invariant(
            $"level={level} result={(report.Won ? "win" : "lose")} races={races} race_s={simulated / races:0.0} sim_over_wall={simulated / wall:0.0} bytes_per_frame={(double)bytes / frames:0.0} physics_share={(physicsPerStep > 0 ? perStep / physicsPerStep : 0):0.00} us_per_frame={profile.TotalMicroseconds / Math.Max(1, profile.Frames):0.0} physics_share_without_bot={(physicsPerStep > 0 ? perStepWithoutBot / physicsPerStep : 0):0.00} bot_us_per_frame={botPerFrame:0.0} physics_us_per_step={physicsPerStep:0.0}{split}");
    }

    private static string SystemsLine(FrameProfile profile)
    {
        var systems = new List<(double Us, long Bytes, string Name)>();
        foreach (EngineSystem system in profile.Systems)
        {
            systems.Add((profile.SystemMicroseconds(system) / Math.Max(1, profile.Frames), profile.SystemAllocatedBytes(system) / Math.Max(1, profile.Frames), system.GetType().Name));
        }

        systems.Sort((a, b) => b.Us.CompareTo(a.Us));
        var line = new System.Text.StringBuilder("systems per frame (one race, every system timed):");
        foreach (var (us, systemBytes, name) in systems)
        {
            if (us >= 0.5 || systemBytes > 0)
            {
                line.Append(System.Globalization.CultureInfo.InvariantCulture, $" {name}={us:0.0}us/{systemBytes}B");
            }
        }

        return line.ToString();
    }

    private static void Restart(EngineHost host)
    {
        LevelRestarter.RestartInNextFrame(host, Frame);
        host.RunFrames(2, Frame);
    }

    private static string Key(FramePhase phase)
    {
        string name = phase.ToString();
        var b = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]))
            {
                b.Append('_');
            }

            b.Append(char.ToLowerInvariant(name[i]));
        }

        return b.ToString();
    }
}

using System.Diagnostics;

namespace Hearth;

/// <summary>
/// Where a frame's time and allocations go: set one on <see cref="EngineHost.Profile"/> and every frame adds the time
/// and allocated bytes of each part, and the time of each system's physics steps, to running totals. Costs a clock
/// read and an allocation-counter read a part; allocates nothing.
/// </summary>
public sealed class FrameProfile
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[] _phaseTicks = new long[PhaseCount];
    private readonly long[] _phaseBytes = new long[PhaseCount];
    private readonly Dictionary<EngineSystem, long> _stepTicks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineSystem, (long Ticks, long Bytes)> _systemTotals = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// When set, only this system is timed on its own (the parts of the frame still are). Timing each of a dozen
    /// systems in every part costs a few microseconds a frame, which lands in the parts but in no system: a
    /// measurement of one system against the whole frame should time that one alone.
    /// </summary>
    public EngineSystem? OnlySystem { get; set; }

    public int Frames { get; internal set; }

    public int PhysicsSteps { get; internal set; }

    /// <summary>Microseconds spent in a part over every frame so far.</summary>
    public double Microseconds(FramePhase phase) => ToMicroseconds(_phaseTicks[(int)phase]);

    /// <summary>Bytes allocated on the frame's thread in a part over every frame so far.</summary>
    public long AllocatedBytes(FramePhase phase) => _phaseBytes[(int)phase];

    /// <summary>Microseconds of a system's physics steps over every frame so far.</summary>
    public double StepMicroseconds(EngineSystem system) => _stepTicks.TryGetValue(system, out long t) ? ToMicroseconds(t) : 0;

    /// <summary>The systems timed so far, in the order they first ran.</summary>
    public IEnumerable<EngineSystem> Systems => _systemTotals.Keys;

    /// <summary>Microseconds of a system over every frame so far, its physics steps and every other part together.</summary>
    public double SystemMicroseconds(EngineSystem system) => _systemTotals.TryGetValue(system, out var t) ? ToMicroseconds(t.Ticks) : 0;

    /// <summary>Bytes a system allocated on the frame's thread over every frame so far.</summary>
    public long SystemAllocatedBytes(EngineSystem system) => _systemTotals.TryGetValue(system, out var t) ? t.Bytes : 0;

    public double TotalMicroseconds
    {
        get
        {
            long sum = 0;
            foreach (long t in _phaseTicks)
            {
                sum += t;
            }

            return ToMicroseconds(sum);
        }
    }

    public void Clear()
    {
        Array.Clear(_phaseTicks);
        Array.Clear(_phaseBytes);
        foreach (EngineSystem key in _stepTicks.Keys)
        {
            _stepTicks[key] = 0;
        }

        foreach (EngineSystem key in _systemTotals.Keys)
        {
            _systemTotals[key] = default;
        }

        Frames = 0;
        PhysicsSteps = 0;
    }

    internal void Add(FramePhase phase, long ticks, long bytes)
    {
        _phaseTicks[(int)phase] += ticks;
        _phaseBytes[(int)phase] += bytes;
    }

    internal void AddSystem(EngineSystem system, bool physicsStep, long ticks, long bytes)
    {
        if (physicsStep)
        {
            _stepTicks.TryGetValue(system, out long t);
            _stepTicks[system] = t + ticks;
        }

        _systemTotals.TryGetValue(system, out var total);
        _systemTotals[system] = (total.Ticks + ticks, total.Bytes + bytes);
    }

    private static double ToMicroseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}

using System.Diagnostics;
using System.Numerics;
using Hearth;

namespace Bench;

/// <summary>
/// Passes a bot's input through and times its polls: the bot plans its moves with queries of its own, work a player
/// at the controls does not cost the game, so the benchmarks can show the game's frame with and without it.
/// </summary>
internal sealed class TimedInput(IInputSource inner) : IInputSource
{
    public long Ticks { get; set; }

    public Vector2 PointerPosition => inner.PointerPosition;

    public bool PointerHeld => inner.PointerHeld;

    public float SteeringAxis => inner.SteeringAxis;

    public double Microseconds => Ticks * 1e6 / Stopwatch.Frequency;

    public void Poll()
    {
        long start = Stopwatch.GetTimestamp();
        inner.Poll();
        Ticks += Stopwatch.GetTimestamp() - start;
    }

    public bool IsKeyHeld(Key key) => inner.IsKeyHeld(key);

    public bool WasKeyPressed(Key key) => inner.WasKeyPressed(key);

    public bool HasKeys => inner.HasKeys;
}

/*
 * Selects a routine's queue: EndOfFrame and FixedStep have their own, the other kinds share the
 * frame queue.
 */
namespace Hearth;

internal enum WaitKind
{
    None = 0,
    NextFrame,
    Seconds,
    RealSeconds,
    Until,
    While,
    Routine,
    SceneLoad,
    EndOfFrame,
    FixedStep,
}

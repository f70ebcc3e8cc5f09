/*
 * Steps an iterator body until it has to wait, keeping nested iterators on a stack so that only
 * the innermost one advances. Resume records the wait in Kind and its companion properties, then
 * files the routine with the scheduler; ReadyInFrame later tests that record. Stop ends the
 * routine at any point and removes it from its owner's list.
 */
using System.Collections;

namespace Hearth;

/// <summary>A running stepped routine; the handle stays valid (and harmless) after the routine ends.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Kind { get; private set; }

    internal double WakeTime { get; private set; }

    internal int YieldFrame { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal Routine? Child { get; private set; }

    internal SceneLoadOperation? Operation { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        // Cleared first because Stop can run from inside the body's own MoveNext; Resume checks
        // this flag before it touches the emptied stack.
        IsRunning = false;
        Kind = WaitKind.None;
        _stack.Clear();
        Owner.Routines.Remove(this);
    }

    /// <summary>
    /// Until and While need a condition, since ReadyInFrame calls it without a null check.
    /// </summary>
    internal void WaitFor(WaitKind kind, double wakeTime, Func<bool>? condition = null)
    {
        Kind = kind;
        WakeTime = wakeTime;
        Condition = condition;
    }

    /// <summary>Runs the routine up to its next wait (or its end) and files it with the scheduler.</summary>
    internal void Resume()
    {
        while (IsRunning)
        {
            IEnumerator top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators
                // don't get to resume.
                Application.ReportUncaught(e);
                Stop();
                return;
            }

            if (!IsRunning)
            {
                // The body stopped its own routine (or its owner went away) during this step.
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }

                // A finished nested iterator hands control to the one that yielded it within this
                // same call, so no frame is lost.
                continue;
            }

            object? yielded = top.Current;
            // Drops what the previous wait held. This must come before the switch, because the
            // cases fill these in again for the new wait.
            Child = null;
            Operation = null;
            Condition = null;
            YieldFrame = Time.FrameCount;
            switch (yielded)
            {
                case null:
                    Kind = WaitKind.NextFrame;
                    break;
                case IEnumerator nested:
                    // The nested iterator takes its first step at once, on the next pass of the
                    // loop.
                    _stack.Push(nested);
                    continue;
                case Routine child:
                    // Waiting on a routine that has already ended costs no frame; the body simply
                    // carries on.
                    if (!child.IsRunning)
                    {
                        continue;
                    }

                    Kind = WaitKind.Routine;
                    Child = child;
                    break;
                case SceneLoadOperation operation:
                    if (operation.IsDone || operation.IsCancelled)
                    {
                        continue;
                    }

                    Kind = WaitKind.SceneLoad;
                    Operation = operation;
                    break;
                case WaitInstruction instruction:
                    instruction.Apply(this);
                    break;
                default:
                    // A yielded value of any other type waits one frame, just as null does.
                    Kind = WaitKind.NextFrame;
                    break;
            }

            _scheduler.File(this);
            return;
        }
    }

    /// <summary>Whether a frame-queue wait is over at this point of the frame.</summary>
    internal bool ReadyInFrame()
    {
        // A wait filed in frame 10 can't end before frame 11, even if its time or condition is
        // already met.
        if (Time.FrameCount <= YieldFrame)
        {
            return false;
        }

        // A child that was stopped or failed releases the waiter just like one that finished, and
        // so does a cancelled load.
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => Time.TimeSinceStartPrecise >= WakeTime,
            WaitKind.RealSeconds => Time.RealTimeSinceStartPrecise >= WakeTime,
            WaitKind.Until => Condition!(),
            WaitKind.While => !Condition!(),
            WaitKind.Routine => !Child!.IsRunning,
            WaitKind.SceneLoad => Operation!.IsDone || Operation.IsCancelled,
            _ => true,
        };
    }
}

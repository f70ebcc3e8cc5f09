/*
 * Parks waiting routines by wait kind and resumes them when the matching engine pass runs. Start
 * resumes a new routine at once, File queues one that has to wait, and RunFrameWaits,
 * RunEndOfFrame and RunFixedStep walk their queue through the shared Run method. A queue is a pair
 * of lists and a flag: while a pass walks the first list, newly filed routines go to the second,
 * and the two swap at the end.
 */
using System.Collections;

namespace Hearth;

/// <summary>Keeps waiting routines in three queues: frame (and timed) waits, end of frame, physics step.</summary>
public sealed class RoutineScheduler
{
    private List<Routine> _frame = [];
    private List<Routine> _frameNext = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameNext = [];
    private List<Routine> _fixed = [];
    private List<Routine> _fixedNext = [];
    private bool _inFrame, _inEndOfFrame, _inFixed;

    /// <summary>
    /// Stopped routines stay counted until their queue's next pass or Clear, since nothing else
    /// takes entries out of the lists.
    /// </summary>
    public int WaitingCount => _frame.Count + _frameNext.Count + _endOfFrame.Count + _endOfFrameNext.Count + _fixed.Count + _fixedNext.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, owner, body);
        // A creation hook may start routines: the component is not live yet, but will be once the hook returns.
        bool waking = owner.Awoken && owner.Enabled && owner.SceneObject.ActiveInHierarchy;
        if (owner.Destroyed || owner.DestroyQueued || !(owner.Live || waking))
        {
            Log.Warning($"Routine not started: '{owner}' is inactive or destroyed.");
            // The caller gets a stopped routine back rather than null, and the body is not
            // resumed.
            routine.Stop();
            return routine;
        }

        owner.Routines.Add(routine);
        routine.Resume();
        return routine;
    }

    internal void StopAll(Component owner)
    {
        if (!owner.HasRoutines)
        {
            return;
        }

        var routines = owner.Routines;
        // Stopping a routine may shrink the list, so the walk goes backwards and rechecks the
        // index: if one stop takes the count from 3 to 1, index 1 is skipped and index 0 is still
        // handled.
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
            {
                routines[i].Stop();
            }
        }
    }

    internal void File(Routine routine)
    {
        switch (routine.Kind)
        {
            case WaitKind.EndOfFrame:
                (_inEndOfFrame ? _endOfFrameNext : _endOfFrame).Add(routine);
                break;
            case WaitKind.FixedStep:
                (_inFixed ? _fixedNext : _fixed).Add(routine);
                break;
            // Filing into _frame during a frame pass would let the running loop reach the routine
            // again, so one that yields null forever would keep the pass from ending.
            default:
                (_inFrame ? _frameNext : _frame).Add(routine);
                break;
        }
    }

    internal void RunFrameWaits() => Run(ref _frame, ref _frameNext, ref _inFrame, checkReady: true);

    internal void RunEndOfFrame() => Run(ref _endOfFrame, ref _endOfFrameNext, ref _inEndOfFrame, checkReady: false);

    internal void RunFixedStep() => Run(ref _fixed, ref _fixedNext, ref _inFixed, checkReady: false);

    internal void Clear()
    {
        _frame.Clear();
        _frameNext.Clear();
        _endOfFrame.Clear();
        _endOfFrameNext.Clear();
        _fixed.Clear();
        _fixedNext.Clear();
    }

    private static void Run(ref List<Routine> current, ref List<Routine> next, ref bool running, bool checkReady)
    {
        running = true;
        try
        {
            for (int i = 0; i < current.Count; i++)
            {
                Routine routine = current[i];
                if (!routine.IsRunning)
                {
                    continue;
                }

                Component owner = routine.Owner;
                // A routine whose owner is no longer live is stopped here, not kept queued until
                // the owner is live again.
                if (owner.Destroyed || !owner.Live)
                {
                    routine.Stop();
                    continue;
                }

                bool ready;
                // A readiness check that throws is reported and costs this routine alone; the pass
                // goes on with the next one.
                try
                {
                    ready = !checkReady || routine.ReadyInFrame();
                }
                catch (Exception e)
                {
                    Application.ReportUncaught(e);
                    routine.Stop();
                    continue;
                }

                if (ready)
                {
                    routine.Resume();
                }
                else
                {
                    next.Add(routine);
                }
            }
        }
        finally
        {
            running = false;
            // Clearing before the swap leaves an empty spare list. If A waits again and B is not
            // ready, next holds A and B and becomes current, while the emptied list is ready for
            // the following pass.
            current.Clear();
            (current, next) = (next, current);
        }
    }
}

/*
 * Plays tweens from one array of slots that are reused through a free list. UpdateTweens walks the
 * active list and gives each root tween's new time to Render, which finds loop and progress, has
 * Apply ease and write the value, then fires callbacks. A sequence is a tween whose Apply moves a
 * playhead and calls Render on its children. Destroy only marks a slot dead; Sweep recycles it
 * later, when _busy is zero. User code run on the way may create tweens and so replace the slot
 * array, which is why refs into it are fetched again after such calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Hearth;

/// <summary>
/// Runs every tween, sequence and delayed call of the engine from pooled slots. Handles (<see cref="Tween"/>,
/// <see cref="Sequence"/>) name a slot and its generation, so a handle of a finished or killed tween stays harmless.
/// </summary>
/// <remarks>
/// Timing: a tween's clock starts at the tween update of the frame it was created in and is kept as the time since
/// then (in double precision); every value is computed from that time, never accumulated, so a frame that overshoots
/// a loop's end carries the rest into the next loop and nothing drifts.
///
/// Callback order within one update of a tween: OnStart (once, when the delay is over), the new value, OnUpdate,
/// OnStepComplete (once per loop end crossed), OnComplete (once), OnKill (once, when the tween goes away, after
/// OnComplete or on Kill). A tween whose target scene object or component has been destroyed is dropped without
/// any callback. Exceptions thrown by callbacks are logged and the tween goes on; one thrown by a getter or setter
/// logs and drops the tween.
/// </remarks>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>
    /// Tolerance in seconds for comparing clock times with loop ends. Summed frame steps may land a
    /// hair short of an end, and without it that end would be reported one frame late.
    /// </summary>
    private const double Epsilon = 1e-6;
    private const int DefaultCapacity = 256;
    /// <summary>
    /// Upper bound on OnStepComplete calls in one update. With a loop of 0.001 s and a step of 2 s,
    /// some 2000 ends are crossed and 1024 are reported; the others are not made up for later.
    /// </summary>
    private const long MaxStepCallbacksPerUpdate = 1024;

    // Below this angle's cosine distance the ends are too close for the sine formula: a straight blend instead.
    private const float SlerpEpsilon = 1e-6f;

    /// <summary>
    /// Cached per thread together with _cachedSystem. The pair is only valid while this host is
    /// still the one that EngineHost.Require returns.
    /// </summary>
    [ThreadStatic]
    private static EngineHost? _cachedHost;

    [ThreadStatic]
    private static TweenSystem? _cachedSystem;

    /// <summary>
    /// Buffers owned by slots: sequence items, path points and path lengths. A slot keeps what it
    /// rented until Sweep returns it, except that AddItem swaps a full item buffer for a larger
    /// one.
    /// </summary>
    private readonly BufferPool<SequenceItem> _itemBuffers = new();
    private readonly BufferPool<Vector3> _pointBuffers = new();
    private readonly BufferPool<float> _lengthBuffers = new();
    /// <summary>
    /// Indexed by slot number. Grow replaces this array, so a ref taken before a call that can
    /// reach Create may point into the old one, and writes through it would be lost.
    /// </summary>
    private TweenData[] _slots = [];
    /// <summary>
    /// Stack of unused slot numbers; the top is at _freeCount - 1.
    /// </summary>
    private int[] _free = [];
    private int _freeCount;
    /// <summary>
    /// The update list, in order of creation. A slot stands here at most once, because Sweep drops
    /// it from this list before its number goes back to the free stack. That is why a length equal
    /// to the slot array is enough.
    /// </summary>
    private int[] _active = [];
    private int _activeCount;
    /// <summary>
    /// Slots killed since the last sweep. Their numbers must not be reused yet, since a running
    /// loop may still hold them.
    /// </summary>
    private int[] _dead = [];
    private int _deadCount;
    // Loops over the update list are running; recycling (which compacts that list) must wait.
    private int _busy;

    // A tween joined a sequence since the last sweep: it leaves the update list there, as dead ones do.
    private bool _adopted;

    public TweenSystem()
    {
        Grow(DefaultCapacity);
    }

    /// <summary>The ease of tweens that set none. OutQuad, the usual default of tween libraries: quick start, soft stop.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens, sequences and delayed calls that are alive (children of sequences included).</summary>
    public int ActiveCount { get; private set; }

    /// <summary>
    /// Slots allocated, whether in use or not; it never shrinks.
    /// </summary>
    public int Capacity => _slots.Length;

    /// <summary>
    /// Looks the system up again only when the current host differs from the cached one, so a new
    /// host gets its own system and not the one of the host before it.
    /// </summary>
    public static TweenSystem Of()
    {
        EngineHost host = EngineHost.Require();
        if (_cachedHost != host || _cachedSystem == null)
        {
            _cachedSystem = host.GetOrAddSystem<TweenSystem>();
            _cachedHost = host;
        }

        return _cachedSystem;
    }

    /// <summary>Makes room for this many live tweens up front, so a busy scene never grows the pool mid-game.</summary>
    public void SetCapacity(int tweens)
    {
        // Only ever enlarges: a smaller request would cut off slots that may be live.
        if (tweens > _slots.Length)
        {
            Grow(tweens);
        }
    }

    public override void UpdateTweens(float deltaTime, float unscaledDeltaTime)
    {
        // The one regular point for recycling, before _busy goes up. Tweens that die during this
        // update therefore keep their slot until the next one, unless Create or Shutdown sweeps
        // earlier.
        if (_deadCount > 0 || _adopted)
        {
            Sweep();
        }

        // A counter rather than a flag, because a callback may call Kill or KillAll inside this
        // loop and their decrement must not unlock sweeping for the outer loop.
        _busy++;
        try
        {
            int frame = Time.FrameCount;
            // _activeCount is read on each pass, so a tween created by a callback in this loop is
            // reached in the same update. It then gets a step of zero and, without a delay, starts
            // at once.
            for (int i = 0; i < _activeCount; i++)
            {
                int s = _active[i];
                ref TweenData d = ref _slots[s];
                // Dead slots and adopted children stay in the list until the next sweep. Children
                // must be skipped, as their sequence sets their time; otherwise they would advance
                // twice.
                if (!d.Alive || d.Parent >= 0)
                {
                    continue;
                }

                if (IsLinkDead(ref d))
                {
                    Destroy(s, false);
                    continue;
                }

                if (d.Paused)
                {
                    continue;
                }

                // In its first frame the clock stands still: the time before the tween existed
                // must not count. A tween created in a frame of 0.1 s is rendered at 0 there and
                // moves on from the next frame.
                float step = d.CreatedFrame == frame ? 0f : d.IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
                // No time has passed, so the value is already right. An unstarted tween goes on
                // even with a zero step, because its start value and OnStart are still due.
                if (step <= 0f && d.Started)
                {
                    continue;
                }

                // Taken before rendering: callbacks may kill this tween, and the generation is
                // what tells afterwards whether the slot still holds the same one.
                int gen = d.Generation;
                bool rendered = IsSteady(ref d) ? RenderSteady(s, ref d, d.Elapsed + step) : Render(s, d.Elapsed + step, RenderMode.Normal);
                // Completed is read through _slots[s] and not d, which may refer to an old array
                // after callbacks. Destroying only here lets OnComplete run before OnKill.
                if (rendered && IsAlive(s, gen) && _slots[s].Completed)
                {
                    Destroy(s, true);
                }
            }
        }
        finally
        {
            _busy--;
        }
    }

    /// <summary>
    /// Destroys the roots without callbacks; Destroy takes their children along. If it is called
    /// from inside an update, the slots stay marked dead and the sweep is left out.
    /// </summary>
    public override void Shutdown()
    {
        for (int i = 0; i < _activeCount; i++)
        {
            int s = _active[i];
            if (_slots[s].Alive && _slots[s].Parent < 0)
            {
                Destroy(s, false);
            }
        }

        if (_busy == 0)
        {
            Sweep();
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (a scene object and its transform count as one).</summary>
    /// <returns>How many were killed.</returns>
    public int KillAll(object target, bool complete = false)
    {
        int killed = 0;
        // The count is fixed up front, so tweens that callbacks create during the loop survive.
        // Raising _busy keeps Sweep from compacting the list under the index.
        int count = _activeCount;
        _busy++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                int s = _active[i];
                ref TweenData d = ref _slots[s];
                if (d.Alive && d.Parent < 0 && Matches(d.Target, target))
                {
                    Kill(s, d.Generation, complete);
                    killed++;
                }
            }
        }
        finally
        {
            _busy--;
        }

        return killed;
    }

    /// <summary>Kills every tween, sequence and delayed call.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        // As in the other overload, tweens created by callbacks while this runs lie beyond the
        // count and are not killed.
        int count = _activeCount;
        _busy++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                int s = _active[i];
                if (_slots[s].Alive && _slots[s].Parent < 0)
                {
                    Kill(s, _slots[s].Generation, complete);
                    killed++;
                }
            }
        }
        finally
        {
            _busy--;
        }

        return killed;
    }

    /// <summary>Whether a tween of <paramref name="target"/> is alive and not paused.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _activeCount; i++)
        {
            ref TweenData d = ref _slots[_active[i]];
            if (d.Alive && d.Parent < 0 && !d.Paused && Matches(d.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public int PauseAll(object target) => SetPausedAll(target, true);

    public int PlayAll(object target) => SetPausedAll(target, false);

    /// <summary>
    /// The unsigned comparison rejects negative and too large slot numbers in one test. The
    /// generation rejects a handle whose slot has since been given to another tween.
    /// </summary>
    internal bool IsAlive(int s, int gen) => (uint)s < (uint)_slots.Length && _slots[s].Alive && _slots[s].Generation == gen;

    /// <summary>
    /// Valid only until the next call that can create a tween. No check is made here; callers test
    /// IsAlive first.
    /// </summary>
    internal ref TweenData Slot(int s) => ref _slots[s];

    internal bool IsPlaying(int s, int gen)
    {
        if (!IsAlive(s, gen))
        {
            return false;
        }

        // Walks up through the parents, because pausing a sequence stops its children without
        // setting their own Paused. A root has parent -1, which ends the walk.
        for (int p = s; p >= 0; p = _slots[p].Parent)
        {
            if (_slots[p].Paused)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Takes a slot and fills in the defaults. Fields not set here are zero, as Sweep resets a slot
    /// before it becomes free. May replace the slot array, so callers must not keep a ref across
    /// it.
    /// </summary>
    internal Tween Create(TweenKind kind, float duration, object? target)
    {
        if (_freeCount == 0)
        {
            // Recycling dead slots is tried before growing, but only when no loop runs over the
            // update list. Inside a callback the pool grows instead, for example from 256 to 512.
            if (_busy == 0 && _deadCount > 0)
            {
                Sweep();
            }

            if (_freeCount == 0)
            {
                Grow(_slots.Length * 2);
            }
        }

        int s = _free[--_freeCount];
        ref TweenData d = ref _slots[s];
        d.Alive = true;
        d.Kind = kind;
        d.Parent = -1;
        d.CreatedFrame = Time.FrameCount;
        // NaN, infinite and negative durations become 0, so the loop arithmetic further down can
        // rely on a finite, non-negative number.
        d.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        d.Loops = 1;
        d.Ease = kind is TweenKind.Sequence or TweenKind.PunchScale or TweenKind.PunchPosition or TweenKind.Delay ? Ease.Linear : DefaultEase;
        // NaN stands for "not given", the same value the short SetEase overload passes.
        d.EaseParameter = float.NaN;
        // Before the start, not at it: a callback placed at time 0 counts as passed only when the
        // playhead comes from below 0.
        d.SequencePosition = -1;
        SetTarget(ref d, target);
        _active[_activeCount++] = s;
        ActiveCount++;
        return new Tween(this, s, d.Generation);
    }

    /// <summary>
    /// Sets the target and derives both links that IsLinkDead watches. Both are overwritten on each
    /// call, so a new target, or null, also ends the tie to the old object.
    /// </summary>
    internal static void SetTarget(ref TweenData d, object? target)
    {
        d.Target = target;
        d.LinkObject = target switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            _ => null,
        };
        d.LinkComponent = target as Component;
    }

    internal void Kill(int s, int gen, bool complete)
    {
        // Children of a sequence cannot be killed on their own; they go with their sequence. A
        // stale handle ends here too, which makes a second Kill do nothing.
        if (!IsAlive(s, gen) || _slots[s].Parent >= 0)
        {
            return;
        }

        _busy++;
        try
        {
            if (complete)
            {
                ref TweenData d = ref _slots[s];
                // Completing would write to a destroyed object, so the tween is dropped instead,
                // without callbacks.
                if (IsLinkDead(ref d))
                {
                    Destroy(s, false);
                    return;
                }

                // Render fires OnStepComplete and OnComplete. It returns false when the tween died
                // on the way, for instance because a callback killed it, and then Destroy has
                // already run.
                if (!Render(s, EndElapsed(ref d), RenderMode.Complete) || !IsAlive(s, gen))
                {
                    return;
                }
            }

            Destroy(s, true);
        }
        finally
        {
            _busy--;
        }
    }

    /// <summary>Applies a "from" value now: the target jumps there and the tween plays back to where it was.</summary>
    internal void ApplyFrom(int s, bool relative)
    {
        ref TweenData d = ref _slots[s];
        // Only before the start and only once: after the first call ValuesReady is set, and a
        // second one would take the jumped-to value for the current one. The listed kinds have no
        // single current value to swap with a given one.
        if (d.Started || d.ValuesReady || d.Kind is TweenKind.FloatFromTo or TweenKind.Delay or TweenKind.Sequence
            or TweenKind.PunchScale or TweenKind.PunchPosition or TweenKind.Path or TweenKind.LocalPath)
        {
            return;
        }

        try
        {
            if (d.Kind is TweenKind.Rotation or TweenKind.LocalRotation)
            {
                if (d.RotateMode is RotateMode.LocalAxisAdd or RotateMode.WorldAxisAdd)
                {
                    return;
                }

                // The current rotation becomes the end, as angles for RotateMode.Full and as a
                // quaternion for the shortest way. Both forms are filled so that RotationAt can
                // use either.
                Quaternion current = d.Kind == TweenKind.Rotation ? d.Transform!.Rotation : d.Transform!.LocalRotation;
                Vector3 euler = MathX.ToEuler(current);
                Vector3 from = relative ? euler + AsVector3(d.Argument) : AsVector3(d.Argument);
                d.Start = new Vector4(from, 0f);
                d.End = new Vector4(euler, 0f);
                d.Change = d.End - d.Start;
                d.StartRotation = MathX.Euler(from);
                d.EndRotation = current;
                // Keeps StartUp from capturing values again; it would read the target after the
                // jump and find start and end the same.
                d.ValuesReady = true;
                WriteRotation(ref d, d.StartRotation);
                return;
            }

            // ReadValue may run the caller's getter, which can create tweens and replace the
            // array, so d is fetched again. With a current value of 10 and a relative argument of
            // 5, Start is 15, End is 10 and Change is -5.
            Vector4 value = ReadValue(s);
            d = ref _slots[s];
            d.End = value;
            d.Start = relative ? value + d.Argument : d.Argument;
            d.Change = d.End - d.Start;
            d.ValuesReady = true;
            WriteValue(ref d, d.Start);
        }
        catch (Exception e)
        {
            // A getter or setter that throws ends the tween without callbacks, as in StartUp and
            // Apply.
            Log.Exception(e);
            Destroy(s, false);
        }
    }

    /// <summary>
    /// Index 0 is left open for the object's own position, which CaptureValues fills in at the
    /// start. Three waypoints therefore give PathCount 4.
    /// </summary>
    internal void SetPath(int s, ReadOnlySpan<Vector3> waypoints)
    {
        ref TweenData d = ref _slots[s];
        d.Path = _pointBuffers.Rent(waypoints.Length + 1);
        waypoints.CopyTo(d.Path.AsSpan(1));
        d.PathCount = waypoints.Length + 1;
    }

    /// <summary>
    /// Hands the child's clock to the sequence. The checks come before any change, so a call that
    /// throws leaves both tweens as they were. A dead sequence or child is ignored without an
    /// exception.
    /// </summary>
    internal void AddToSequence(int s, int gen, int child, int childGen, SequencePlacement placement, double at)
    {
        if (!IsAlive(s, gen))
        {
            return;
        }

        ref TweenData seq = ref _slots[s];
        if (seq.Started)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        }

        if (!IsAlive(child, childGen))
        {
            return;
        }

        if (child == s)
        {
            throw new ArgumentException("A sequence cannot contain itself.");
        }

        ref TweenData c = ref _slots[child];
        if (c.Parent >= 0)
        {
            throw new ArgumentException("This tween already belongs to a sequence.");
        }

        if (c.Started)
        {
            throw new ArgumentException("A tween that has already started cannot join a sequence; add it in the frame it is created.");
        }

        // Looks for the child among the sequence's ancestors. A ring of parents would make the
        // walk in IsPlaying, and the recursion in Render, run without end.
        for (int p = seq.Parent; p >= 0; p = _slots[p].Parent)
        {
            if (p == child)
            {
                throw new ArgumentException("A sequence cannot contain one of its own parents.");
            }
        }

        // An endless child plays once in a sequence, in line with EffectiveLoops. The length
        // covers delay and loops: a delay of 0.5, a duration of 1 and 3 loops give 3.5.
        // TweenSettings refuses to change either once Parent is set.
        int loops = c.Loops < 0 ? 1 : Math.Max(1, c.Loops);
        double length = c.Delay + ((double)c.Duration * loops);
        c.Parent = s;
        // Makes the next update sweep even if nothing has died, so the child leaves the update
        // list.
        _adopted = true;
        double position = PlaceItem(ref seq, placement, at, length);
        AddItem(s, new SequenceItem { At = position, Length = length, Slot = child, Generation = childGen });
    }

    internal void AddCallbackToSequence(int s, int gen, TweenCallback callback, SequencePlacement placement, double at)
    {
        if (!IsAlive(s, gen) || !callback.IsSet)
        {
            return;
        }

        ref TweenData seq = ref _slots[s];
        if (seq.Started)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        }

        double position = PlaceItem(ref seq, placement, at, 0);
        // Callbacks take no time, so their length is 0 and Slot is -1, which IsAlive rejects.
        // Placed beyond the end, one still extends the sequence up to its position.
        AddItem(s, new SequenceItem { At = position, IsCallback = true, Callback = callback, Slot = -1 });
    }

    internal void AddInterval(int s, int gen, float seconds, bool prepend)
    {
        // Written as a negated comparison so that NaN is turned away together with zero and
        // negative values.
        if (!IsAlive(s, gen) || !(seconds > 0f))
        {
            return;
        }

        ref TweenData seq = ref _slots[s];
        if (seq.Started)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        }

        if (prepend)
        {
            ShiftItems(ref seq, seconds);
        }
        else
        {
            // A Join after an appended interval starts together with the interval: with a duration
            // of 2 and an interval of 1, it is placed at 2 and not at 3.
            seq.LastItemAt = seq.Duration;
        }

        seq.Duration += seconds;
    }

    /// <summary>
    /// A tween with neither link is never considered dead, so one with a plain object as target
    /// runs until it ends or is killed.
    /// </summary>
    internal static bool IsLinkDead(ref TweenData d) =>
        (d.LinkObject != null && d.LinkObject.Destroyed) || (d.LinkComponent != null && d.LinkComponent.Destroyed);

    /// <summary>
    /// Works from the clock alone, with no stored counter. Unstarted tweens return 0 first, as
    /// their delay may not be over.
    /// </summary>
    internal long CompletedLoops(ref TweenData d) => d.Started ? Steps(d.Elapsed - d.Delay, d.Duration, EffectiveLoops(ref d)) : 0;

    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget == null)
        {
            return false;
        }

        if (ReferenceEquals(tweenTarget, target))
        {
            return true;
        }

        // Scene object and transform match in both directions. Other targets, components included,
        // match only by reference.
        return (target is SceneObject o && tweenTarget is Transform t && t.SceneObject == o)
            || (target is Transform tr && tweenTarget is SceneObject so && tr.SceneObject == so);
    }

    /// <summary>
    /// The number of loops actually played, at least 1, or -1 for endless. The result is -1 only
    /// for a root with a duration above zero, so callers may divide by the duration in that case.
    /// </summary>
    private static long EffectiveLoops(ref TweenData d)
    {
        if (d.Loops >= 0)
        {
            return Math.Max(1, d.Loops);
        }

        // Endless loops inside a sequence, or of a zero-length tween, play once.
        return d.Parent >= 0 || d.Duration <= 0f ? 1 : -1;
    }

    /// <summary>
    /// Counts the loop ends at or before time p, measured after the delay. With a duration of 0.5,
    /// p = 1.2 gives 2. The limit applies only when loops is positive; a zero duration reports all
    /// its loops at once.
    /// </summary>
    private static long Steps(double p, double duration, long loops)
    {
        if (p < -Epsilon)
        {
            return 0;
        }

        if (duration <= 0)
        {
            return loops > 0 ? loops : 1;
        }

        long n = (long)Math.Floor((p + Epsilon) / duration);
        return loops > 0 ? Math.Min(n, loops) : n;
    }

    /// <summary>
    /// The clock value that Kill passes when it completes a tween: the end of the last loop, or for
    /// an endless one the end of the current loop. With a duration of 2 and p = 3 that is 4 plus
    /// the delay.
    /// </summary>
    private static double EndElapsed(ref TweenData d)
    {
        long loops = EffectiveLoops(ref d);
        if (loops > 0)
        {
            return d.Delay + ((double)d.Duration * loops);
        }

        double p = Math.Max(0, d.Elapsed - d.Delay);
        return d.Delay + ((Math.Floor((p + Epsilon) / d.Duration) + 1) * d.Duration);
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Turns a placement into a start time and widens the sequence to hold the item. Append 1 s,
    /// then 2 s: they start at 0 and 1, and the duration is 3. A Join of 3 s then also starts at 1
    /// and makes the duration 4.
    /// </summary>
    private static double PlaceItem(ref TweenData seq, SequencePlacement placement, double at, double length)
    {
        double position;
        switch (placement)
        {
            case SequencePlacement.Append:
                position = seq.Duration;
                break;
            case SequencePlacement.Join:
                position = seq.LastItemAt;
                break;
            case SequencePlacement.Prepend:
                // Existing items move back first, so the new one fits in front. The duration grows
                // by the same amount, since the last item's end has moved too.
                ShiftItems(ref seq, length);
                seq.Duration += (float)length;
                position = 0;
                break;
            default:
                // An explicit position before the start is moved to 0.
                position = Math.Max(0, at);
                break;
        }

        // What the next Join lines up with, whichever placement was used here.
        seq.LastItemAt = position;
        seq.Duration = (float)Math.Max(seq.Duration, position + length);
        return position;
    }

    private static void ShiftItems(ref TweenData seq, double by)
    {
        // Moves all items by the same amount, which keeps their distances. The join position moves
        // along; PlaceItem then overwrites it, while AddInterval relies on it.
        for (int i = 0; i < seq.ItemCount; i++)
        {
            seq.Items![i].At += by;
        }

        seq.LastItemAt += by;
    }

    private void AddItem(int s, SequenceItem item)
    {
        // Appends in the order of the calls, not by time; StartUp sorts the items once before
        // playing. The buffer starts at a request for 8 and doubles when full.
        ref TweenData seq = ref _slots[s];
        if (seq.Items == null || seq.ItemCount == seq.Items.Length)
        {
            SequenceItem[] bigger = _itemBuffers.Rent(seq.Items == null ? 8 : seq.Items.Length * 2);
            if (seq.Items != null)
            {
                Array.Copy(seq.Items, bigger, seq.ItemCount);
                _itemBuffers.Return(seq.Items, seq.ItemCount);
            }

            seq.Items = bigger;
        }

        seq.Items[seq.ItemCount++] = item;
    }

    private int SetPausedAll(object target, bool paused)
    {
        int changed = 0;
        for (int i = 0; i < _activeCount; i++)
        {
            ref TweenData d = ref _slots[_active[i]];
            // Children are left out, as the pause of their sequence governs them. The result
            // counts only tweens whose state really changed.
            if (d.Alive && d.Parent < 0 && d.Paused != paused && Matches(d.Target, target))
            {
                d.Paused = paused;
                changed++;
            }
        }

        return changed;
    }

    /// <summary>
    /// Moves a tween's clock to <paramref name="elapsed"/>, applies its value and fires the callbacks the move
    /// crosses. Returns false when the tween died on the way.
    /// </summary>
    private bool Render(int s, double elapsed, RenderMode mode)
    {
        // The steps are: store the clock, start up if due, find loop and progress, write the
        // value, report. After a step that runs user code, the slot is checked for life and
        // fetched again.
        ref TweenData d = ref _slots[s];
        int gen = d.Generation;
        bool silent = mode == RenderMode.Silent;
        bool jump = mode == RenderMode.Complete;
        double old = d.Elapsed;
        bool wasStarted = d.Started;
        d.Elapsed = elapsed;
        double p = elapsed - d.Delay;
        if (!wasStarted)
        {
            // Still in the delay: the clock has been stored, but nothing is read or written. A
            // jump to the end ignores the delay.
            if (p < -Epsilon && !jump)
            {
                return true;
            }

            // Set before user code runs, so settings that need an unstarted tween are already
            // refused inside OnStart.
            d.Started = true;
            if (!StartUp(s) || (!silent && !Fire(s, gen, _slots[s].OnStart)))
            {
                return false;
            }

            d = ref _slots[s];
        }

        // Read only now, because StartUp replaces the duration of a speed-based tween, which held
        // a speed until then.
        double duration = d.Duration;
        long loops = EffectiveLoops(ref d);
        bool finite = loops > 0;
        double total = finite ? duration * loops : double.PositiveInfinity;
        long k;
        double u;
        bool done;
        // A started tween is moved in front of its start when a sequence plays backwards or
        // rewinds. It then shows the start of its first loop.
        if (p < 0 && !jump)
        {
            k = 0;
            u = 0;
            done = false;
        }
        else if (finite && (jump || p >= total - Epsilon))
        {
            // Past the end the progress is exactly 1 of the last loop, whatever the overshoot.
            // Zero-length tweens end up here as well, so the divisions below never meet a zero
            // duration.
            k = loops - 1;
            u = 1;
            done = true;
        }
        else if (jump)
        {
            // The jump target is the end of a loop: that loop is the one just before the boundary.
            k = Math.Max(0, (long)Math.Ceiling((p - Epsilon) / duration) - 1);
            u = 1;
            done = true;
        }
        else
        {
            // With a duration of 0.5, p = 1.25 gives loop 2 at progress 0.5. The tolerance may
            // round up into the next loop while p is still a hair below it; the clamp then turns
            // the tiny negative progress into 0.
            k = (long)Math.Floor((p + Epsilon) / duration);
            u = Math.Clamp((p - (k * duration)) / duration, 0, 1);
            done = false;
        }

        // Apply may have run a setter, or a whole sequence with callbacks, and any of these can
        // kill this tween.
        if (!Apply(s, k, u, silent) || !IsAlive(s, gen))
        {
            return false;
        }

        // Silent moves only put values in place. Completed is not set either, so a rewound child
        // can complete again in the next loop.
        if (silent)
        {
            return true;
        }

        d = ref _slots[s];
        if (d.OnUpdate.IsSet && !Fire(s, gen, d.OnUpdate))
        {
            return false;
        }

        // An endless tween that nobody asked about its loop ends has no step or completion to report.
        bool reports = finite || jump || _slots[s].OnStepComplete.IsSet;
        // Moving backwards reports nothing. The first render always passes, because a zero-length
        // tween is finished without any time having gone by.
        if (reports && (jump || elapsed > old || !wasStarted))
        {
            // The loop ends crossed are the difference between two counts. With a duration of 1
            // and 3 loops, going from 0.9 to 2.1 gives 2 - 0, so two calls. A jump reports at most
            // one.
            double oldP = old - _slots[s].Delay;
            long before = wasStarted ? Steps(oldP, duration, loops) : 0;
            long after = done ? (finite ? loops : k + 1) : Steps(p, duration, loops);
            long n = Math.Min(after - before, jump ? 1 : MaxStepCallbacksPerUpdate);
            // A tween that stood at its end before this move has already fired OnComplete, and
            // must not do so again when rendered there once more.
            bool wasDone = wasStarted && finite && oldP >= total - Epsilon;
            for (long i = 0; i < n; i++)
            {
                if (!Fire(s, gen, _slots[s].OnStepComplete))
                {
                    return false;
                }
            }

            if (done && !wasDone)
            {
                // Set before the callback, so the mark is there whatever the callback does.
                // UpdateTweens acts on it for roots; a finished child stays alive until its
                // sequence goes, since the next loop may need it.
                _slots[s].Completed = true;
                if (!Fire(s, gen, _slots[s].OnComplete))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// A started endless loop that nobody listens to (the coin's spin and bob, a swinging knife): a frame of it is
    /// only its new value, with no start, step or completion to report.
    /// </summary>
    private static bool IsSteady(ref TweenData d) =>
        d.Started && d.Loops < 0 && d.Duration > 0f && !d.OnUpdate.IsSet && !d.OnStepComplete.IsSet;

    /// <summary>What <see cref="Render"/> does for a steady tween, step for step, without the bookkeeping it skips.</summary>
    private bool RenderSteady(int s, ref TweenData d, double elapsed)
    {
        // Must stay in step with Render's arithmetic, or the value would jump when a callback is
        // added or removed mid-play. A finished state cannot arise, as such a tween has no last
        // loop.
        d.Elapsed = elapsed;
        double p = elapsed - d.Delay;
        double duration = d.Duration;
        long k;
        double u;
        if (p < 0)
        {
            k = 0;
            u = 0;
        }
        else
        {
            k = (long)Math.Floor((p + Epsilon) / duration);
            u = Math.Clamp((p - (k * duration)) / duration, 0, 1);
        }

        return Apply(s, k, u, false);
    }

    /// <summary>
    /// Runs once, on the first render after the delay. The order matters: the path table needs the
    /// start position from CaptureValues, and the speed conversion needs that table.
    /// </summary>
    private bool StartUp(int s)
    {
        try
        {
            if (!_slots[s].ValuesReady)
            {
                CaptureValues(s);
            }

            ref TweenData d = ref _slots[s];
            d.ValuesReady = true;
            if (d.Kind is TweenKind.Path or TweenKind.LocalPath)
            {
                BuildPath(ref d);
            }
            else if (d.Kind == TweenKind.Sequence)
            {
                SortItems(ref d);
            }

            // A distance of 10 at speed 5 becomes a duration of 2 per loop; a speed of 0 gives a
            // zero-length tween that goes straight to its end. Children are left out because their
            // length in the sequence was fixed when they were added.
            if (d.SpeedBased && d.Parent < 0 && d.Kind is not (TweenKind.Sequence or TweenKind.Delay or TweenKind.PunchScale or TweenKind.PunchPosition))
            {
                float speed = d.Duration;
                d.Duration = speed > 0f ? Distance(ref d) / speed : 0f;
            }

            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Destroy(s, false);
            return false;
        }
    }

    /// <summary>
    /// Reads the target at the moment playing starts, not at creation, and derives Start, End and
    /// Change. A relative tween from 10 with argument 5 ends at 15; an absolute one ends at 5, with
    /// a Change of -5.
    /// </summary>
    private void CaptureValues(int s)
    {
        ref TweenData d = ref _slots[s];
        switch (d.Kind)
        {
            case TweenKind.FloatFromTo:
            case TweenKind.Delay:
            case TweenKind.Sequence:
                return;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
            {
                Quaternion q = d.Kind == TweenKind.Rotation ? d.Transform!.Rotation : d.Transform!.LocalRotation;
                Vector3 euler = MathX.ToEuler(q);
                d.StartRotation = q;
                d.Start = new Vector4(euler, 0f);
                // These modes have an end to reach. The axis-add modes have none and use only
                // Change, the angles to turn per loop.
                if (d.RotateMode is RotateMode.Shortest or RotateMode.Full)
                {
                    Vector3 end = d.Relative ? euler + AsVector3(d.Argument) : AsVector3(d.Argument);
                    d.End = new Vector4(end, 0f);
                    d.Change = d.End - d.Start;
                    d.EndRotation = MathX.Euler(end);
                }
                else
                {
                    d.Change = d.Argument;
                }

                return;
            }

            case TweenKind.PunchScale:
            case TweenKind.PunchPosition:
                d.Start = new Vector4(d.Kind == TweenKind.PunchScale ? d.Transform!.LocalScale : d.Transform!.LocalPosition, 0f);
                // A punch swings around its start and returns there, so both ends are equal.
                // Change holds the strength and not a difference.
                d.End = d.Start;
                d.Change = d.Argument;
                return;
            case TweenKind.Path:
            case TweenKind.LocalPath:
            {
                Vector3 here = d.Kind == TweenKind.Path ? d.Transform!.Position : d.Transform!.LocalPosition;
                // Fills the entry that SetPath left open, so the path begins where the object is
                // now.
                d.Path![0] = here;
                d.Start = new Vector4(here, 0f);
                d.End = new Vector4(d.Path[d.PathCount - 1], 0f);
                d.Change = d.End - d.Start;
                return;
            }
        }

        // The getter may have replaced the slot array, so the values must go into the slot fetched
        // afterwards.
        Vector4 current = ReadValue(s);
        d = ref _slots[s];
        d.Start = current;
        d.End = d.Relative ? current + d.Argument : d.Argument;
        d.Change = d.End - d.Start;
    }

    /// <summary>
    /// The length of one loop, used for speed-based tweens. Shortest measures the angle really
    /// turned; the other rotation modes take the length of the angle change, so 720 degrees about
    /// one axis count in full.
    /// </summary>
    private float Distance(ref TweenData d)
    {
        switch (d.Kind)
        {
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                return d.RotateMode == RotateMode.Shortest ? MathX.Angle(d.StartRotation, d.EndRotation) : AsVector3(d.Change).Length();
            case TweenKind.Path:
            case TweenKind.LocalPath:
                return d.PathCount < 2 ? 0f : d.PathLengths![d.PathSamples];
            default:
                return d.Change.Length();
        }
    }

    /// <summary>
    /// Four points at resolution 10 make 3 segments, 30 samples and 31 table entries, the first
    /// being 0. A path with only the start point gets a single entry.
    /// </summary>
    private void BuildPath(ref TweenData d)
    {
        int resolution = Math.Max(1, d.PathResolution);
        d.PathResolution = resolution;
        int segments = Math.Max(0, d.PathCount - 1);
        d.PathSamples = segments * resolution;
        d.PathLengths = _lengthBuffers.Rent(d.PathSamples + 1);
        TweenPaths.BuildLengths(d.Path.AsSpan(0, d.PathCount), d.PathType, resolution, d.PathLengths);
    }

    private static void SortItems(ref TweenData d)
    {
        SequenceItem[]? items = d.Items;
        // Insertion sort by start time. Only a strictly later item is moved, so items with the
        // same start keep the order in which they were added, and so do their callbacks.
        for (int i = 1; i < d.ItemCount; i++)
        {
            SequenceItem item = items![i];
            int j = i - 1;
            while (j >= 0 && items[j].At > item.At)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    /// <summary>
    /// A curve wins over a function, and both win over the named ease. The result may leave 0..1,
    /// as with overshooting eases, and the callers pass it on unclamped.
    /// </summary>
    private float EaseOf(ref TweenData d, float t)
    {
        if (d.EaseCurve != null)
        {
            return d.EaseCurve.Evaluate(t);
        }

        if (d.EaseFunction != null)
        {
            return d.EaseFunction(t);
        }

        // A steady spin's ease: what the formula gives back, without the call.
        return d.Ease == Ease.Linear ? t : Easing.Evaluate(d.Ease, t, d.EaseParameter, d.EasePeriod);
    }

    /// <summary>Puts the tween's value for loop <paramref name="k"/> at loop progress <paramref name="u"/> on its target.</summary>
    private bool Apply(int s, long k, double u, bool silent)
    {
        // Odd Yoyo loops run backwards: progress 0.25 in loop 1 reads the ease at 0.75.
        // Incremental loops add one full Change per finished loop through offset.
        try
        {
            ref TweenData d = ref _slots[s];
            bool forward = d.LoopType != LoopType.Yoyo || (k & 1) == 0;
            double t = forward ? u : 1 - u;
            long offset = d.LoopType == LoopType.Incremental ? k : 0;
            switch (d.Kind)
            {
                case TweenKind.Delay:
                    return true;
                case TweenKind.Sequence:
                    // Leaves before the easing below, because ApplySequence eases its own
                    // playhead.
                    return ApplySequence(s, k, t, silent);
            }

            float e = EaseOf(ref d, (float)t);
            switch (d.Kind)
            {
                case TweenKind.Rotation:
                case TweenKind.LocalRotation:
                    WriteRotation(ref d, RotationAt(ref d, offset, e));
                    return true;
                case TweenKind.PunchScale:
                case TweenKind.PunchPosition:
                {
                    float wave = PunchWave.Evaluate(e, d.Vibrato, d.Elasticity, d.Duration);
                    // Built from the start each time, not from the current scale or position, so
                    // swings do not add up. The loop offset is not used here.
                    Vector3 v = AsVector3(d.Start) + (AsVector3(d.Argument) * wave);
                    if (d.Kind == TweenKind.PunchScale)
                    {
                        d.Transform!.LocalScale = v;
                    }
                    else
                    {
                        d.Transform!.LocalPosition = v;
                    }

                    return true;
                }

                case TweenKind.Path:
                case TweenKind.LocalPath:
                    ApplyPath(ref d, offset, e);
                    return true;
            }

            // Exact ends are taken from Start and End, as Start plus Change can differ from End by
            // rounding. Incremental example: Start 0, Change 10, loop 2, eased 0.5 gives 25.
            Vector4 value = offset == 0
                ? (e == 1f ? d.End : e == 0f ? d.Start : d.Start + (d.Change * e))
                : d.Start + (d.Change * (offset + e));
            WriteValue(ref d, value);
            return true;
        }
        catch (Exception e)
        {
            // Covers the getter, setter and ease function of the caller. The tween is dropped,
            // since the same exception would probably return every frame.
            Log.Exception(e);
            Destroy(s, false);
            return false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion RotationAt(ref TweenData d, long offset, float e)
    {
        // Full blends angles, so 0 to 720 really turns twice. The two axis modes differ in the
        // order of the product: the added turn on the right acts about the object's own axes, on
        // the left about the fixed ones.
        switch (d.RotateMode)
        {
            case RotateMode.Full:
                return MathX.Euler(AsVector3(d.Start + (d.Change * (offset + e))));
            case RotateMode.LocalAxisAdd:
                return d.StartRotation * MathX.Euler(AsVector3(d.Change * (offset + e)));
            case RotateMode.WorldAxisAdd:
                return MathX.Euler(AsVector3(d.Change * (offset + e))) * d.StartRotation;
            default:
            {
                // RotationLoop starts at 0 and offset is not 0 here, so the first shifted loop
                // always fills the cache.
                if (offset != 0 && d.RotationLoop != offset)
                {
                    // An endless spin turns the same loop ends into quaternions every frame: once per loop is enough.
                    d.LoopStartRotation = MathX.Euler(AsVector3(d.Start + (d.Change * offset)));
                    d.LoopEndRotation = MathX.Euler(AsVector3(d.End + (d.Change * offset)));
                    d.RotationLoop = offset;
                }

                Quaternion from = offset == 0 ? d.StartRotation : d.LoopStartRotation;
                Quaternion to = offset == 0 ? d.EndRotation : d.LoopEndRotation;
                // Exact ends skip the blend. An overshooting ease goes through Slerp with an
                // amount outside 0..1 and turns past the end.
                return e == 1f ? to : e == 0f ? from : Slerp(ref d, from, to, e);
            }
        }
    }

    /// <summary>
    /// <see cref="Quaternion.Slerp"/> step for step (so the same bits), with the angle between the ends kept from
    /// the last frame: a spin or a swing plays between the same two ends for a whole loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion Slerp(ref TweenData d, Quaternion from, Quaternion to, float amount)
    {
        // The cached angle holds only for exactly these two ends, so any changed bit causes a new
        // calculation.
        if (!d.SlerpReady || !SameBits(from, d.SlerpFrom) || !SameBits(to, d.SlerpTo))
        {
            float cosOmega = Quaternion.Dot(from, to);
            float sign = 1f;
            // A quaternion and its negative are the same rotation. A negative dot product means
            // the blend would take the long way round, so the second end is flipped through the
            // sign.
            if (cosOmega < 0f)
            {
                cosOmega = -cosOmega;
                sign = -1f;
            }

            d.SlerpFrom = from;
            d.SlerpTo = to;
            d.SlerpSign = sign;
            // The sine of the angle is close to zero here and dividing by it would blow up, so its
            // inverse is not computed at all.
            d.SlerpNear = cosOmega > 1f - SlerpEpsilon;
            if (!d.SlerpNear)
            {
                d.SlerpOmega = MathF.Acos(cosOmega);
                d.SlerpInverseSine = 1f / MathF.Sin(d.SlerpOmega);
            }

            d.SlerpReady = true;
        }

        float s1;
        float s2;
        if (d.SlerpNear)
        {
            s1 = 1f - amount;
            s2 = amount * d.SlerpSign;
        }
        else
        {
            float omega = d.SlerpOmega;
            float inverseSine = d.SlerpInverseSine;
            s1 = MathF.Sin((1f - amount) * omega) * inverseSine;
            s2 = MathF.Sin(amount * omega) * inverseSine * d.SlerpSign;
        }

        return (from * s1) + (to * s2);
    }

    /// <summary>
    /// Compares bits and not numbers: 0 and -0 count as different, and NaN equals itself.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) => a.AsVector128().AsUInt32() == b.AsVector128().AsUInt32();

    private static void WriteRotation(ref TweenData d, Quaternion q)
    {
        if (d.Kind == TweenKind.Rotation)
        {
            d.Transform!.Rotation = q;
        }
        else
        {
            d.Transform!.LocalRotation = q;
        }
    }

    private static void ApplyPath(ref TweenData d, long offset, float e)
    {
        ReadOnlySpan<Vector3> points = d.Path.AsSpan(0, d.PathCount);
        ReadOnlySpan<float> lengths = d.PathLengths.AsSpan(0, d.PathSamples + 1);
        // Incremental loops lay copies of the path end to end: each one is moved by the way from
        // the first point to the last.
        Vector3 shift = offset == 0 ? Vector3.Zero : (points[^1] - points[0]) * offset;
        Vector3 position = TweenPaths.PointAtDistance(points, d.PathType, d.PathResolution, lengths, e) + shift;
        bool world = d.Kind == TweenKind.Path;
        if (d.LookAhead > 0f && points.Length > 1)
        {
            // Near the end there is no point further ahead, so the direction is taken from a point
            // behind. With a look-ahead of 0.01 at 0.995, it runs from 0.985 to the current
            // position. The shift is removed there, as the table knows only the first loop.
            Vector3 direction = e + d.LookAhead <= 1f
                ? TweenPaths.PointAtDistance(points, d.PathType, d.PathResolution, lengths, e + d.LookAhead) + shift - position
                : position - shift - TweenPaths.PointAtDistance(points, d.PathType, d.PathResolution, lengths, e - d.LookAhead);
            if (d.PathMode == PathMode.TopDown)
            {
                direction.Y = 0f;
            }

            // Shorter than a millionth of a unit, a direction says nothing reliable. The object is
            // then moved without turning and keeps its last rotation.
            if (direction.LengthSquared() > 1e-12f)
            {
                Quaternion look = MathX.LookRotation(direction);
                if (world)
                {
                    d.Transform!.SetPositionAndRotation(position, look);
                }
                else
                {
                    d.Transform!.SetLocalPositionAndRotation(position, look);
                }

                return;
            }
        }

        if (world)
        {
            d.Transform!.Position = position;
        }
        else
        {
            d.Transform!.LocalPosition = position;
        }
    }

    /// <summary>
    /// Reads the target's current value, packed into a vector: single numbers use X only. With a
    /// ValueInvoker the getter also receives ValueState; otherwise it is called as a plain
    /// delegate.
    /// </summary>
    private Vector4 ReadValue(int s)
    {
        ref TweenData d = ref _slots[s];
        switch (d.Kind)
        {
            case TweenKind.Float:
                return new Vector4(d.ValueInvoker != null ? d.ValueInvoker.GetFloat(d.Getter!, d.ValueState!) : ((Func<float>)d.Getter!)(), 0, 0, 0);
            case TweenKind.Vector3:
                return new Vector4(d.ValueInvoker != null ? d.ValueInvoker.GetVector3(d.Getter!, d.ValueState!) : ((Func<Vector3>)d.Getter!)(), 0);
            case TweenKind.Color:
                return ToVector(d.ValueInvoker != null ? d.ValueInvoker.GetColor(d.Getter!, d.ValueState!) : ((Func<Color>)d.Getter!)());
            case TweenKind.Alpha:
                return new Vector4(((IAlphaTarget)d.ValueTarget!).Alpha, 0, 0, 0);
            case TweenKind.ShapeColor:
                return ToVector(((ShapeRenderer)d.ValueTarget!).Color);
            case TweenKind.ShapeAlpha:
                return new Vector4(((ShapeRenderer)d.ValueTarget!).Color.A, 0, 0, 0);
            case TweenKind.Position:
                return new Vector4(d.Transform!.Position, 0);
            case TweenKind.LocalPosition:
                return new Vector4(d.Transform!.LocalPosition, 0);
            case TweenKind.PositionAxis:
                return new Vector4(Component(d.Transform!.Position, d.Axis), 0, 0, 0);
            case TweenKind.LocalPositionAxis:
                return new Vector4(Component(d.Transform!.LocalPosition, d.Axis), 0, 0, 0);
            case TweenKind.Scale:
                return new Vector4(d.Transform!.LocalScale, 0);
            // Kinds without a case of their own give back the stored start, so nothing is read
            // from a target.
            default:
                return d.Start;
        }
    }

    /// <summary>Writes a value to the tween's target; the caller's setter, if any, runs last.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteValue(ref TweenData d, Vector4 v)
    {
        // The counterpart of ReadValue, with the same packing. Kinds not listed, such as
        // rotations, paths and punches, are written elsewhere in Apply.
        switch (d.Kind)
        {
            case TweenKind.Float:
            case TweenKind.FloatFromTo:
                if (d.ValueInvoker != null)
                {
                    d.ValueInvoker.SetFloat(d.Setter!, d.ValueState!, v.X);
                }
                else
                {
                    ((Action<float>)d.Setter!)(v.X);
                }

                return;
            case TweenKind.Vector3:
                if (d.ValueInvoker != null)
                {
                    d.ValueInvoker.SetVector3(d.Setter!, d.ValueState!, AsVector3(v));
                }
                else
                {
                    ((Action<Vector3>)d.Setter!)(AsVector3(v));
                }

                return;
            case TweenKind.Color:
                if (d.ValueInvoker != null)
                {
                    d.ValueInvoker.SetColor(d.Setter!, d.ValueState!, ToColor(v));
                }
                else
                {
                    ((Action<Color>)d.Setter!)(ToColor(v));
                }

                return;
            case TweenKind.Alpha:
                ((IAlphaTarget)d.ValueTarget!).Alpha = v.X;
                return;
            case TweenKind.ShapeColor:
                ((ShapeRenderer)d.ValueTarget!).Color = ToColor(v);
                return;
            case TweenKind.ShapeAlpha:
            {
                var shape = (ShapeRenderer)d.ValueTarget!;
                // Reads the colour afresh and replaces only its alpha, so another tween may change
                // the rest at the same time.
                shape.Color = shape.Color with { A = v.X };
                return;
            }

            case TweenKind.Position:
                d.Transform!.Position = AsVector3(v);
                return;
            case TweenKind.LocalPosition:
                d.Transform!.LocalPosition = AsVector3(v);
                return;
            case TweenKind.PositionAxis:
                // Starts from the current position, so separate tweens can drive X, Y and Z of one
                // object without undoing each other.
                d.Transform!.Position = WithComponent(d.Transform.Position, d.Axis, v.X);
                return;
            case TweenKind.LocalPositionAxis:
                d.Transform!.LocalPosition = WithComponent(d.Transform.LocalPosition, d.Axis, v.X);
                return;
            case TweenKind.Scale:
                d.Transform!.LocalScale = AsVector3(v);
                return;
        }
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Axis 0 is X and 1 is Y; any other number means Z, here and in WithComponent.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else if (axis == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }

        return v;
    }

    /// <summary>Moves a sequence's playhead to progress <paramref name="t"/> of loop <paramref name="k"/>.</summary>
    private bool ApplySequence(int s, long k, double t, bool silent)
    {
        ref TweenData d = ref _slots[s];
        double length = d.Duration;
        // A linear sequence keeps double precision; only a real ease goes through float. The eased
        // result is a time on the timeline, so an overshooting ease can move the playhead past
        // either end.
        double target = d.Ease == Ease.Linear && d.EaseCurve == null && d.EaseFunction == null ? t * length : EaseOf(ref d, (float)t) * length;
        RenderMode mode = silent ? RenderMode.Silent : RenderMode.Normal;
        if (k < d.SequenceLoop)
        {
            // Only a yoyo parent plays a looping child backwards across its loops; values only.
            d.SequenceLoop = k;
            return MoveItems(s, d.SequencePosition, target, RenderMode.Silent);
        }

        // Plays out each loop that lies before k, so that no callback is skipped. Length 3,
        // playhead at 2.5, now loop 1 at 1: move to 3, rewind to -1, then go on to 1.
        while (_slots[s].SequenceLoop < k)
        {
            d = ref _slots[s];
            long loop = d.SequenceLoop;
            bool wasForward = d.LoopType != LoopType.Yoyo || (loop & 1) == 0;
            // Finishes the current loop first. A backward Yoyo loop ends at 0, from where the next
            // one goes forward again without a rewind.
            if (!MoveItems(s, d.SequencePosition, wasForward ? length : 0, mode))
            {
                return false;
            }

            d = ref _slots[s];
            d.SequenceLoop = loop + 1;
            if (d.LoopType != LoopType.Yoyo)
            {
                // Puts the children back to their start values, last item first, so that where
                // several change the same value the earliest one has the final say.
                if (!MoveItems(s, length, -1, RenderMode.Silent))
                {
                    return false;
                }

                _slots[s].SequencePosition = -1;
            }
        }

        return MoveItems(s, _slots[s].SequencePosition, target, mode);
    }

    /// <summary>
    /// Plays a sequence's timeline from <paramref name="from"/> to <paramref name="to"/> (either direction): children
    /// in start order (reverse order going back), callbacks as the playhead passes them. -1 means before the start.
    /// </summary>
    private bool MoveItems(int s, double from, double to, RenderMode mode)
    {
        // The local copy of the item array stays valid through the callbacks: a started sequence
        // refuses new items, and buffers are returned only by Sweep, which waits for _busy.
        ref TweenData d = ref _slots[s];
        int gen = d.Generation;
        SequenceItem[]? items = d.Items;
        int count = d.ItemCount;
        bool callbacks = mode != RenderMode.Silent;
        RenderMode childMode = mode == RenderMode.Silent ? RenderMode.Silent : RenderMode.Normal;
        if (to >= from)
        {
            for (int i = 0; i < count; i++)
            {
                ref SequenceItem item = ref items![i];
                if (item.IsCallback)
                {
                    // The range leaves out from and includes to. A callback at 2 fires on the move
                    // from 1 to 2 and not again on the move from 2 to 3.
                    if (callbacks && item.At > from && item.At <= to && !Invoke(s, gen, item.Callback))
                    {
                        return false;
                    }
                }
                else if (item.At <= to && item.At + item.Length > from && !RenderChild(s, gen, ref item, Math.Min(to - item.At, item.Length), childMode))
                {
                    return false;
                }
            }
        }
        else
        {
            for (int i = count - 1; i >= 0; i--)
            {
                ref SequenceItem item = ref items![i];
                if (item.IsCallback)
                {
                    // Going back, the range includes to and leaves out from. A callback at the
                    // very end thus fires once at a Yoyo turn, on the way there.
                    if (callbacks && item.At >= to && item.At < from && !Invoke(s, gen, item.Callback))
                    {
                        return false;
                    }
                }
                else if (item.At <= from && item.At + item.Length >= to && !RenderChild(s, gen, ref item, to - item.At < 0 ? -1 : to - item.At, childMode))
                {
                    return false;
                }
            }
        }

        _slots[s].SequencePosition = to;
        return true;
    }

    private bool RenderChild(int s, int gen, ref SequenceItem item, double local, RenderMode mode)
    {
        // Children that died or lost their object are passed over, and the rest of the sequence
        // plays on. Only the sequence's own survival is returned, so one failing child does not
        // stop it.
        if (IsAlive(item.Slot, item.Generation) && !IsLinkDead(ref _slots[item.Slot]))
        {
            Render(item.Slot, local, mode);
        }

        return IsAlive(s, gen);
    }

    /// <summary>
    /// Runs one callback and tells whether the tween is still alive afterwards, since the callback
    /// may have killed it. Callers must stop on false. An exception is logged and does not count as
    /// death.
    /// </summary>
    private bool Fire(int s, int gen, TweenCallback callback)
    {
        if (!callback.IsSet)
        {
            return true;
        }

        try
        {
            callback.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        return IsAlive(s, gen);
    }

    private bool Invoke(int s, int gen, TweenCallback callback) => Fire(s, gen, callback);

    /// <summary>Marks a slot dead (its handles go stale at once) and fires OnKill; the slot is recycled at the next sweep.</summary>
    private void Destroy(int s, bool callbacks)
    {
        ref TweenData d = ref _slots[s];
        // Also stops a second entry into the dead list, which would put the same slot on the free
        // stack twice.
        if (!d.Alive)
        {
            return;
        }

        // Death is marked before any callback runs, so a Kill on the same handle from inside
        // OnKill finds nothing to do. The generation wraps to 1, so 0 never belongs to a live
        // tween.
        d.Alive = false;
        d.Generation = d.Generation == int.MaxValue ? 1 : d.Generation + 1;
        _dead[_deadCount++] = s;
        ActiveCount--;
        // Copied before user code runs: a callback that creates tweens may replace the slot array
        // and leave d pointing into the old one.
        TweenCallback onKill = d.OnKill;
        SequenceItem[]? items = d.Items;
        int count = d.ItemCount;
        for (int i = 0; i < count; i++)
        {
            SequenceItem item = items![i];
            if (!item.IsCallback && IsAlive(item.Slot, item.Generation))
            {
                // Children go first, so their OnKill comes before that of the sequence. Nested
                // sequences are taken down the same way.
                Destroy(item.Slot, callbacks);
            }
        }

        if (callbacks && onKill.IsSet)
        {
            try
            {
                onKill.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Recycles dead slots and drops them (and sequence children) from the update list. Never during an update.</summary>
    private void Sweep()
    {
        // Compacts in place and keeps the order, so tweens still update in the order they were
        // created.
        int kept = 0;
        for (int i = 0; i < _activeCount; i++)
        {
            int s = _active[i];
            if (_slots[s].Alive && _slots[s].Parent < 0)
            {
                _active[kept++] = s;
            }
        }

        _activeCount = kept;
        _adopted = false;
        for (int i = 0; i < _deadCount; i++)
        {
            int s = _dead[i];
            ref TweenData d = ref _slots[s];
            _itemBuffers.Return(d.Items, d.ItemCount);
            _pointBuffers.Return(d.Path, d.PathCount);
            _lengthBuffers.Return(d.PathLengths, d.PathSamples + 1);
            // Clears the slot, which also lets go of its target and callbacks. Only the generation
            // is carried over, so that old handles stay invalid after the slot is reused.
            d = new TweenData { Generation = d.Generation };
            _free[_freeCount++] = s;
        }

        _deadCount = 0;
    }

    private void Grow(int capacity)
    {
        // Copies all four arrays to the new size and keeps their contents. The lists need no
        // checks when they are appended to, because each has room for every slot.
        int old = _slots.Length;
        Array.Resize(ref _slots, capacity);
        Array.Resize(ref _free, capacity);
        Array.Resize(ref _active, capacity);
        Array.Resize(ref _dead, capacity);
        // Pushed from high to low, so the lowest new number is handed out first: after the first
        // call with 256, Create takes slot 0, then 1.
        for (int s = capacity - 1; s >= old; s--)
        {
            _slots[s].Generation = 1;
            _free[_freeCount++] = s;
        }
    }
}

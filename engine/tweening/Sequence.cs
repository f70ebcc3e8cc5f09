namespace Hearth;

/// <summary>
/// A handle of a tween sequence: a timeline of tweens, nested sequences, intervals and callbacks that plays as one
/// tween (with its own delay, loops, ease and callbacks). Build it in the frame it is made; once it has started
/// playing it cannot change. Its children are driven by it alone: their own pause, time-scale and endless-loop
/// settings do not apply (an endless child plays once), and killing them by handle or target does nothing.
/// </summary>
/// <remarks>
/// Within one update the entries the playhead passes are handled in the order of their start times. A callback fires
/// each time the playhead passes its time, in either direction (a yoyo loop plays it again on the way back); a
/// child's OnComplete fires each time the playhead passes its end going forward. Incremental loops of a sequence
/// play like Restart. Completing a sequence early plays the rest of its timeline at once, callbacks included.
/// </remarks>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(Tween tween) => _tween = tween;

    public Tween Handle => _tween;

    public bool IsActive => _tween.IsActive;

    public bool IsPlaying => _tween.IsPlaying;

    public float Elapsed => _tween.Elapsed;

    /// <summary>Length of one loop of the timeline.</summary>
    public float Duration => _tween.Duration;

    public long CompletedLoops => _tween.CompletedLoops;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    /// <summary>Adds a tween (or sequence) at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(tween, SequencePlacement.Append, 0);

    /// <summary>Adds a tween that starts together with the last entry added.</summary>
    public Sequence Join(Tween tween) => Add(tween, SequencePlacement.Join, 0);

    /// <summary>Adds a tween at a time of the timeline (seconds from its start).</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(tween, SequencePlacement.Insert, atTime);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween) => Add(tween, SequencePlacement.Prepend, 0);

    public Sequence AppendInterval(float seconds)
    {
        _tween.System?.AddInterval(_tween.Slot, _tween.Generation, seconds, prepend: false);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        _tween.System?.AddInterval(_tween.Slot, _tween.Generation, seconds, prepend: true);
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(TweenCallback.Of(callback), SequencePlacement.Append, 0);

    public Sequence AppendCallback<TState>(TState state, Action<TState> callback)
        where TState : class => AddCallback(TweenCallback.Of(state, callback), SequencePlacement.Append, 0);

    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(TweenCallback.Of(callback), SequencePlacement.Insert, atTime);

    public Sequence InsertCallback<TState>(float atTime, TState state, Action<TState> callback)
        where TState : class => AddCallback(TweenCallback.Of(state, callback), SequencePlacement.Insert, atTime);

    public Sequence JoinCallback(Action callback) => AddCallback(TweenCallback.Of(callback), SequencePlacement.Join, 0);

    public bool Equals(Sequence other) => _tween.Equals(other._tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _tween.GetHashCode();

    private Sequence Add(Tween tween, SequencePlacement placement, float at)
    {
        if (_tween.System != null && tween.System != null)
        {
            if (tween.System != _tween.System)
            {
                throw new ArgumentException("The tween belongs to another engine.", nameof(tween));
            }

            _tween.System.AddToSequence(_tween.Slot, _tween.Generation, tween.Slot, tween.Generation, placement, at);
        }

        return this;
    }

    private Sequence AddCallback(TweenCallback callback, SequencePlacement placement, float at)
    {
        _tween.System?.AddCallbackToSequence(_tween.Slot, _tween.Generation, callback, placement, at);
        return this;
    }
}

using System.Numerics;

namespace Hearth;

/// <summary>
/// A handle of one running tween (or sequence, or delayed call), and the entry point for making them:
/// <c>Tween.To(...)</c>, <c>Tween.Float(...)</c>, <c>Tween.Delay(...)</c>, <c>Tween.Sequence()</c>; transform, alpha and
/// shape tweens are extension methods (<c>transform.TweenPosition(...)</c>). Settings are in <see cref="TweenSettings"/>.
/// </summary>
/// <remarks>
/// A handle is a small value: copy it, keep it in a field, compare it. <c>default</c> and the handle of a finished or
/// killed tween are inactive, and every call on them does nothing; a recycled slot never answers for an old handle.
/// Tweens start on the next tween update (the one of the current frame when made before it). Timing settings
/// (delay, loops, speed) must be set in the frame the tween is made. Overloads taking a state object and an
/// <c>Action&lt;T&gt;</c> let callers pass a static lambda instead of a capturing closure; the state also becomes the
/// tween's target, so <see cref="KillAll(object, bool)"/> on it finds the tween and a destroyed component or scene
/// object as state stops it.
/// </remarks>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    internal readonly TweenSystem? System;
    internal readonly int Slot;
    internal readonly int Generation;

    internal Tween(TweenSystem system, int slot, int generation)
    {
        System = system;
        Slot = slot;
        Generation = generation;
    }

    Tween ITweenHandle.Handle => this;

    /// <summary>Alive: not yet finished or killed (also while paused or waiting for its delay).</summary>
    public bool IsActive => System != null && System.IsAlive(Slot, Generation);

    /// <summary>Alive and not paused (a tween in its delay counts as playing).</summary>
    public bool IsPlaying => System != null && System.IsPlaying(Slot, Generation);

    /// <summary>Seconds played after the delay, loops included.</summary>
    public float Elapsed => IsActive ? (float)Math.Max(0, System!.Slot(Slot).Elapsed - System.Slot(Slot).Delay) : 0f;

    /// <summary>Length of one loop in seconds (for speed-based tweens, known once started).</summary>
    public float Duration => IsActive ? System!.Slot(Slot).Duration : 0f;

    public long CompletedLoops => IsActive ? System!.CompletedLoops(ref System.Slot(Slot)) : 0;

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    /// <summary>Tweens a float through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        Tween t = Make(TweenKind.Float, duration, null, out TweenSystem system);
        ref TweenData d = ref system.Slot(t.Slot);
        d.Getter = getter;
        d.Setter = setter;
        d.Argument = new Vector4(endValue, 0, 0, 0);
        return t;
    }

    /// <summary>Tweens a float of <paramref name="state"/>, which is also the tween's target.</summary>
    public static Tween To<TState>(TState state, Func<TState, float> getter, Action<TState, float> setter, float endValue, float duration)
        where TState : class
    {
        Tween t = Make(TweenKind.Float, duration, state, out TweenSystem system);
        SetStateAccessors(ref system.Slot(t.Slot), state, getter, setter);
        system.Slot(t.Slot).Argument = new Vector4(endValue, 0, 0, 0);
        return t;
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        Tween t = Make(TweenKind.Vector3, duration, null, out TweenSystem system);
        ref TweenData d = ref system.Slot(t.Slot);
        d.Getter = getter;
        d.Setter = setter;
        d.Argument = new Vector4(endValue, 0);
        return t;
    }

    public static Tween To<TState>(TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 endValue, float duration)
        where TState : class
    {
        Tween t = Make(TweenKind.Vector3, duration, state, out TweenSystem system);
        SetStateAccessors(ref system.Slot(t.Slot), state, getter, setter);
        system.Slot(t.Slot).Argument = new Vector4(endValue, 0);
        return t;
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        Tween t = Make(TweenKind.Color, duration, null, out TweenSystem system);
        ref TweenData d = ref system.Slot(t.Slot);
        d.Getter = getter;
        d.Setter = setter;
        d.Argument = new Vector4(endValue.R, endValue.G, endValue.B, endValue.A);
        return t;
    }

    public static Tween To<TState>(TState state, Func<TState, Color> getter, Action<TState, Color> setter, Color endValue, float duration)
        where TState : class
    {
        Tween t = Make(TweenKind.Color, duration, state, out TweenSystem system);
        SetStateAccessors(ref system.Slot(t.Slot), state, getter, setter);
        system.Slot(t.Slot).Argument = new Vector4(endValue.R, endValue.G, endValue.B, endValue.A);
        return t;
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/> and hands each value to <paramref name="onValue"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        Tween t = Make(TweenKind.FloatFromTo, duration, null, out TweenSystem system);
        SetFromTo(ref system.Slot(t.Slot), from, to);
        system.Slot(t.Slot).Setter = onValue;
        return t;
    }

    public static Tween Float<TState>(TState state, float from, float to, float duration, Action<TState, float> onValue)
        where TState : class
    {
        Tween t = Make(TweenKind.FloatFromTo, duration, state, out TweenSystem system);
        ref TweenData d = ref system.Slot(t.Slot);
        SetFromTo(ref d, from, to);
        d.Setter = onValue;
        d.ValueState = state;
        d.ValueInvoker = TypedInvoker<TState>.Instance;
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time (or real time).</summary>
    public static Tween Delay(float seconds, Action callback, bool ignoreTimeScale = false)
    {
        Tween t = Make(TweenKind.Delay, seconds, null, out TweenSystem system);
        ref TweenData d = ref system.Slot(t.Slot);
        d.OnComplete = TweenCallback.Of(callback);
        d.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>A delayed call with state; the state is its target, so the call dies with a destroyed component.</summary>
    public static Tween Delay<TState>(TState state, float seconds, Action<TState> callback, bool ignoreTimeScale = false)
        where TState : class
    {
        Tween t = Make(TweenKind.Delay, seconds, state, out TweenSystem system);
        ref TweenData d = ref system.Slot(t.Slot);
        d.OnComplete = TweenCallback.Of(state, callback);
        d.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence() => new(Make(TweenKind.Sequence, 0f, null, out _));

    /// <summary>Kills every tween whose target is <paramref name="target"/>; a scene object and its transform count as one.</summary>
    public static int KillAll(object target, bool complete = false) => TweenSystem.Of().KillAll(target, complete);

    public static int KillAll(bool complete = false) => TweenSystem.Of().KillAll(complete);

    public static bool IsTweening(object target) => TweenSystem.Of().IsTweening(target);

    public static int PauseAll(object target) => TweenSystem.Of().PauseAll(target);

    public static int PlayAll(object target) => TweenSystem.Of().PlayAll(target);

    public bool Equals(Tween other) => System == other.System && Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    internal static Tween Make(TweenKind kind, float duration, object? target, out TweenSystem system)
    {
        system = TweenSystem.Of();
        return system.Create(kind, duration, target);
    }

    private static void SetStateAccessors<TState>(ref TweenData d, TState state, Delegate getter, Delegate setter)
        where TState : class
    {
        d.Getter = getter;
        d.Setter = setter;
        d.ValueState = state;
        d.ValueInvoker = TypedInvoker<TState>.Instance;
    }

    private static void SetFromTo(ref TweenData d, float from, float to)
    {
        d.Start = new Vector4(from, 0, 0, 0);
        d.End = new Vector4(to, 0, 0, 0);
        d.Change = d.End - d.Start;
        d.Argument = d.End;
        d.ValuesReady = true;
    }
}

namespace Hearth;

/// <summary>
/// Fluent settings and controls for tweens and sequences; each returns the handle it was given. On an inactive handle
/// they do nothing. Delay, loops, relative, speed-based and From only take effect before the tween has started.
/// Each callback setter replaces the earlier callback of the same kind.
/// </summary>
public static class TweenSettings
{
    /// <summary>The default of tweens is <see cref="TweenSystem.DefaultEase"/>; sequences, punches and delays run linear.</summary>
    public static T SetEase<T>(this T handle, Ease ease)
        where T : struct, ITweenHandle => SetEase(handle, ease, float.NaN, 0f);

    /// <param name="parameter">Overshoot for the Back eases, amplitude for the Elastic ones.</param>
    /// <param name="period">Period of the Elastic eases (0: default).</param>
    public static T SetEase<T>(this T handle, Ease ease, float parameter, float period = 0f)
        where T : struct, ITweenHandle
    {
        if (TryGet(handle, out TweenSystem? system, out int slot))
        {
            ref TweenData d = ref system.Slot(slot);
            d.Ease = ease;
            d.EaseParameter = parameter;
            d.EasePeriod = period;
            d.EaseCurve = null;
            d.EaseFunction = null;
        }

        return handle;
    }

    /// <summary>Eases by a designer curve read over time 0..1.</summary>
    public static T SetEase<T>(this T handle, AnimationCurve curve)
        where T : struct, ITweenHandle
    {
        if (TryGet(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).EaseCurve = curve;
            system.Slot(slot).EaseFunction = null;
        }

        return handle;
    }

    /// <summary>Eases by a function of progress 0..1 (0 at 0 and 1 at 1 for clean ends).</summary>
    public static T SetEase<T>(this T handle, Func<float, float> ease)
        where T : struct, ITweenHandle
    {
        if (TryGet(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).EaseFunction = ease;
            system.Slot(slot).EaseCurve = null;
        }

        return handle;
    }

    /// <param name="loops">How many times to play (a Yoyo loop is one direction); -1 (any negative) plays for ever; 0 plays once.</param>
    public static T SetLoops<T>(this T handle, int loops, LoopType loopType = LoopType.Restart)
        where T : struct, ITweenHandle
    {
        if (TryGetUnstarted(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).Loops = loops < 0 ? -1 : Math.Max(1, loops);
            system.Slot(slot).LoopType = loopType;
        }

        return handle;
    }

    /// <summary>Waits this long before starting; start values are read when the delay is over.</summary>
    public static T SetDelay<T>(this T handle, float seconds)
        where T : struct, ITweenHandle
    {
        if (TryGetUnstarted(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        }

        return handle;
    }

    /// <summary>The end value is an offset from the start value (for rotations: angles added to the start angles).</summary>
    public static T SetRelative<T>(this T handle, bool relative = true)
        where T : struct, ITweenHandle
    {
        if (TryGetUnstarted(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).Relative = relative;
        }

        return handle;
    }

    /// <summary>The duration given at creation is a speed: units (or degrees) per second. Ignored inside sequences.</summary>
    public static T SetSpeedBased<T>(this T handle, bool speedBased = true)
        where T : struct, ITweenHandle
    {
        if (TryGetUnstarted(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).SpeedBased = speedBased;
        }

        return handle;
    }

    /// <summary>Runs on real time, whatever the time scale (also while the game is paused at time scale 0).</summary>
    public static T SetIgnoreTimeScale<T>(this T handle, bool ignoreTimeScale = true)
        where T : struct, ITweenHandle
    {
        if (TryGet(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).IgnoreTimeScale = ignoreTimeScale;
        }

        return handle;
    }

    /// <summary>The id that <see cref="Tween.KillAll(object, bool)"/> finds; a scene object or component also ends the tween when destroyed.</summary>
    public static T SetTarget<T>(this T handle, object? target)
        where T : struct, ITweenHandle
    {
        if (TryGet(handle, out TweenSystem? system, out int slot))
        {
            TweenSystem.SetTarget(ref system.Slot(slot), target);
        }

        return handle;
    }

    /// <summary>
    /// Plays from the given value back to the current one: the target jumps to the given value now. With
    /// <paramref name="relative"/> the given value is an offset from the current one. Not for punches, paths,
    /// by-angle rotations, sequences or delayed calls.
    /// </summary>
    public static T From<T>(this T handle, bool relative = false)
        where T : struct, ITweenHandle
    {
        if (TryGetUnstarted(handle, out TweenSystem? system, out int slot))
        {
            system.ApplyFrom(slot, relative);
        }

        return handle;
    }

    /// <summary>A path tween turns its object to face this far ahead along the path (fraction of its length).</summary>
    public static T SetLookAlongPath<T>(this T handle, float lookAhead = 0.01f)
        where T : struct, ITweenHandle
    {
        if (TryGet(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).LookAhead = Math.Clamp(lookAhead, 0.0001f, 0.5f);
        }

        return handle;
    }

    /// <summary>Once, when the tween begins playing (after its delay).</summary>
    public static T OnStart<T>(this T handle, Action callback)
        where T : struct, ITweenHandle => SetCallback(handle, 0, TweenCallback.Of(callback));

    public static T OnStart<T, TState>(this T handle, TState state, Action<TState> callback)
        where T : struct, ITweenHandle
        where TState : class => SetCallback(handle, 0, TweenCallback.Of(state, callback));

    /// <summary>After every update of the value, the last one included.</summary>
    public static T OnUpdate<T>(this T handle, Action callback)
        where T : struct, ITweenHandle => SetCallback(handle, 1, TweenCallback.Of(callback));

    public static T OnUpdate<T, TState>(this T handle, TState state, Action<TState> callback)
        where T : struct, ITweenHandle
        where TState : class => SetCallback(handle, 1, TweenCallback.Of(state, callback));

    /// <summary>At the end of every loop (a Yoyo loop is one direction), the last one included.</summary>
    public static T OnStepComplete<T>(this T handle, Action callback)
        where T : struct, ITweenHandle => SetCallback(handle, 2, TweenCallback.Of(callback));

    public static T OnStepComplete<T, TState>(this T handle, TState state, Action<TState> callback)
        where T : struct, ITweenHandle
        where TState : class => SetCallback(handle, 2, TweenCallback.Of(state, callback));

    /// <summary>Once, when the last loop ends or the tween is completed early; not when it is killed without completing.</summary>
    public static T OnComplete<T>(this T handle, Action callback)
        where T : struct, ITweenHandle => SetCallback(handle, 3, TweenCallback.Of(callback));

    public static T OnComplete<T, TState>(this T handle, TState state, Action<TState> callback)
        where T : struct, ITweenHandle
        where TState : class => SetCallback(handle, 3, TweenCallback.Of(state, callback));

    /// <summary>Once, when the tween goes away for any reason other than a destroyed target (after OnComplete).</summary>
    public static T OnKill<T>(this T handle, Action callback)
        where T : struct, ITweenHandle => SetCallback(handle, 4, TweenCallback.Of(callback));

    public static T OnKill<T, TState>(this T handle, TState state, Action<TState> callback)
        where T : struct, ITweenHandle
        where TState : class => SetCallback(handle, 4, TweenCallback.Of(state, callback));

    public static T Pause<T>(this T handle)
        where T : struct, ITweenHandle
    {
        if (TryGet(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).Paused = true;
        }

        return handle;
    }

    public static T Play<T>(this T handle)
        where T : struct, ITweenHandle
    {
        if (TryGet(handle, out TweenSystem? system, out int slot))
        {
            system.Slot(slot).Paused = false;
        }

        return handle;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value (an endless tween: to the
    /// end of its current loop) and fires OnStepComplete and OnComplete once. OnKill fires in both cases. Safe on a
    /// finished or killed handle.
    /// </summary>
    public static void Kill<T>(this T handle, bool complete = false)
        where T : struct, ITweenHandle
    {
        Tween t = handle.Handle;
        t.System?.Kill(t.Slot, t.Generation, complete);
    }

    /// <summary>Jumps to the end and finishes: the same as <c>Kill(true)</c>.</summary>
    public static void Complete<T>(this T handle)
        where T : struct, ITweenHandle => Kill(handle, true);

    private static bool TryGet<T>(T handle, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TweenSystem? system, out int slot)
        where T : struct, ITweenHandle
    {
        Tween t = handle.Handle;
        system = t.System;
        slot = t.Slot;
        return system != null && system.IsAlive(t.Slot, t.Generation);
    }

    private static bool TryGetUnstarted<T>(T handle, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TweenSystem? system, out int slot)
        where T : struct, ITweenHandle =>
        TryGet(handle, out system, out slot) && !system.Slot(slot).Started && system.Slot(slot).Parent < 0;

    private static T SetCallback<T>(T handle, int which, TweenCallback callback)
        where T : struct, ITweenHandle
    {
        if (TryGet(handle, out TweenSystem? system, out int slot))
        {
            ref TweenData d = ref system.Slot(slot);
            switch (which)
            {
                case 0:
                    d.OnStart = callback;
                    break;
                case 1:
                    d.OnUpdate = callback;
                    break;
                case 2:
                    d.OnStepComplete = callback;
                    break;
                case 3:
                    d.OnComplete = callback;
                    break;
                default:
                    d.OnKill = callback;
                    break;
            }
        }

        return handle;
    }
}

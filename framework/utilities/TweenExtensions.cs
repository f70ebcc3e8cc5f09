using Hearth;

namespace Tamsel;

/// <summary>Helpers over the engine's tween handles.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Kills a playing tween (jumping to its end first when <paramref name="complete"/>) and says whether it did;
    /// no tween, or one that is paused, finished or was never started, is left alone.
    /// </summary>
    public static bool KillIfPlaying<T>(this T? tween, bool complete = false)
        where T : struct, ITweenHandle
    {
        if (tween is not { } handle || !handle.Handle.IsPlaying)
        {
            return false;
        }

        handle.Kill(complete);
        return true;
    }

    /// <inheritdoc cref="KillIfPlaying{T}(T?, bool)"/>
    public static bool KillIfPlaying<T>(this T tween, bool complete = false)
        where T : struct, ITweenHandle => KillIfPlaying((T?)tween, complete);
}

/*
 * Changes the volume, mute, pause or fade of whatever settings layer a container holds. Each call
 * finds the layer through LayerOf, changes it if there is one, and returns the reference it was
 * given, null included, so a chain runs on past a missing container. Such a chain changes nothing
 * and logs one warning per call: three calls on null log three.
 */
using Hearth;

namespace Tamsel;

/// <summary>Fluent changes to any container's settings layer; each gives back the container it was given.</summary>
public static class AudioContainerExtensions
{
    public const string ContainerNotFound = "Container not found.";

    public static T? SetVolume<T>(this T? container, float volume)
        where T : class, IAudioSettingsContainer
    {
        AudioSettingsLayer? layer = LayerOf(container);
        if (layer != null)
        {
            // The setter ends a running fade first and notifies subscribers even when the value is
            // the same.
            layer.Volume = volume;
        }

        return container;
    }

    public static T? SetMute<T>(this T? container, bool mute)
        where T : class, IAudioSettingsContainer
    {
        AudioSettingsLayer? layer = LayerOf(container);
        if (layer != null)
        {
            layer.Mute = mute;
        }

        return container;
    }

    public static T? SetPause<T>(this T? container, bool pause)
        where T : class, IAudioSettingsContainer
    {
        AudioSettingsLayer? layer = LayerOf(container);
        if (layer != null)
        {
            layer.Pause = pause;
        }

        return container;
    }

    /// <summary>Starts a fade of the layer's volume and hands the new tween to <paramref name="tweenerAction"/> for easing, delay or callbacks.</summary>
    public static T? TweenVolume<T>(this T? container, float volume, float duration, Action<Tween>? tweenerAction = null)
        where T : class, IAudioSettingsContainer
    {
        AudioSettingsLayer? layer = LayerOf(container);
        if (layer != null)
        {
            Tween tween = layer.TweenVolume(volume, duration);
            // Runs once the layer has stored the new fade, and is skipped when the container is
            // missing.
            tweenerAction?.Invoke(tween);
        }

        return container;
    }

    public static T? StopTween<T>(this T? container)
        where T : class, IAudioSettingsContainer
    {
        LayerOf(container)?.StopTween();
        return container;
    }

    private static AudioSettingsLayer? LayerOf(IAudioSettingsContainer? container)
    {
        // A destroyed component is still a non-null reference, so it needs its own test.
        if (container is null || container is Component { Destroyed: true })
        {
            Log.Warning(ContainerNotFound);
            return null;
        }

        // Another layer type throws, so unlike a missing container it breaks the chain.
        return container.Settings as AudioSettingsLayer
            ?? throw new InvalidOperationException($"{container.GetType().Name} holds a settings layer of type {container.Settings.GetType().Name}; only {nameof(AudioSettingsLayer)} can be changed.");
    }
}

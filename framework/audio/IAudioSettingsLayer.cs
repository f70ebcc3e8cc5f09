namespace Tamsel;

/// <summary>
/// Read-only view of one volume, mute flag and pause flag with their change events. Changing a layer takes the
/// concrete <see cref="AudioSettingsLayer"/>.
/// </summary>
public interface IAudioSettingsLayer
{
    float Volume { get; }

    bool Mute { get; }

    bool Pause { get; }

    event Action<float>? OnVolumeChanged;

    event Action<bool>? OnMute;

    event Action<bool>? OnPause;
}

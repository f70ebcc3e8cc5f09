namespace Tamsel;

/// <summary>Anything that owns an audio settings layer: the global service, a group, a stream.</summary>
public interface IAudioSettingsContainer
{
    IAudioSettingsLayer Settings { get; }
}

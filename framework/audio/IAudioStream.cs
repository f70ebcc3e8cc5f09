using Hearth;

namespace Tamsel;

/// <summary>One sound being played; <see cref="IAudioSettingsContainer.Settings"/> is the stream's own layer.</summary>
public interface IAudioStream : IAudioSettingsContainer
{
    string? ID { get; }

    bool Loop { get; }

    AudioClip? Clip { get; }

    IAudioGroup? Group { get; }

    OverrideSettingsFlag OverrideGroupFlags { get; }
}

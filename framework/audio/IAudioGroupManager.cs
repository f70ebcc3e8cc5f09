using Hearth;

namespace Tamsel;

/// <summary>The service owning every audio group; it also searches streams across all groups.</summary>
public interface IAudioGroupManager
{
    IAudioGroup DefaultGroup { get; }

    IAudioGroup MusicGroup { get; }

    /// <summary>The group with that identifier, made on first request; none when <paramref name="id"/> is none.</summary>
    IAudioGroup? GetGroup(string? id);

    IAudioStream? GetStream(string? id);

    IAudioStream? GetStreamByClip(AudioClip? clip);

    IAudioStream? GetStreamByClip(string? clipName);

    /// <summary>Matches of every group, groups in creation order; empty (never none) when <paramref name="id"/> is none.</summary>
    IAudioStream[] GetStreams(string? id);

    IAudioStream[] GetStreamsByClip(AudioClip? clip);

    IAudioStream[] GetStreamsByClip(string? clipName);
}

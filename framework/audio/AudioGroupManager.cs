/*
 * Makes and keeps the audio groups, and searches their streams across all of them. Awake registers
 * the first manager as Instance and creates the two starting groups; AudioStream.Builder.Play then
 * takes DefaultGroup from it for streams that chose no group. Searches go through groups in
 * creation order and, within a group, in joining order, so a stream that is in no group is not
 * found. Groups are added by GetGroup and never removed.
 */
using Hearth;

namespace Tamsel;

/// <summary>
/// Owns every audio group, making each on its first request; starts with the music group and then the default
/// group. The first one made becomes <see cref="Instance"/> and outlives scene changes; a later one removes its own
/// scene object.
/// </summary>
public class AudioGroupManager : Component, IAudioGroupManager
{
    private static IAudioGroupManager? _instance;
    /// <summary>
    /// Static fields can outlast the engine host, so the host is remembered with the manager. Once
    /// another host is current, Instance gives null and the next Awake can register a new manager.
    /// </summary>
    private static EngineHost? _instanceHost;

    private readonly List<AudioGroup> _groups = [];

    /// <summary>The running manager, none until the first one is made. Belongs to the engine it was made in.</summary>
    public static IAudioGroupManager? Instance =>
        _instanceHost != null && ReferenceEquals(_instanceHost, EngineHost.Current) ? _instance : null;

    /// <summary>
    /// Null until Awake has run, and it stays null on a surplus manager, which leaves Awake early.
    /// </summary>
    public IAudioGroup MusicGroup { get; private set; } = null!;

    public IAudioGroup DefaultGroup { get; private set; } = null!;

    /// <summary>Every group in creation order.</summary>
    public IReadOnlyList<AudioGroup> Groups => _groups;

    /// <summary>
    /// Asking twice for one identifier gives the same group. The comparison is exact, so "music"
    /// makes a second group beside "Music" instead of failing; null makes nothing.
    /// </summary>
    public IAudioGroup? GetGroup(string? id)
    {
        if (id == null)
        {
            return null;
        }

        foreach (AudioGroup group in _groups)
        {
            if (string.Equals(group.ID, id, StringComparison.Ordinal))
            {
                return group;
            }
        }

        var created = new AudioGroup(id);
        _groups.Add(created);
        return created;
    }

    public IAudioStream? GetStream(string? id)
    {
        if (id == null)
        {
            return null;
        }

        // The first group with a match wins: if both starting groups hold the identifier, the
        // stream in the music group is returned.
        foreach (AudioGroup group in _groups)
        {
            if (group.GetStream(id) is { } stream)
            {
                return stream;
            }
        }

        return null;
    }

    public IAudioStream? GetStreamByClip(AudioClip? clip)
    {
        if (clip == null)
        {
            return null;
        }

        foreach (AudioGroup group in _groups)
        {
            if (group.GetStreamByClip(clip) is { } stream)
            {
                return stream;
            }
        }

        return null;
    }

    public IAudioStream? GetStreamByClip(string? clipName)
    {
        if (clipName == null)
        {
            return null;
        }

        foreach (AudioGroup group in _groups)
        {
            if (group.GetStreamByClip(clipName) is { } stream)
            {
                return stream;
            }
        }

        return null;
    }

    /// <summary>
    /// Unlike the method of the same name on AudioGroup, null gives an empty array here, so callers
    /// need no null check.
    /// </summary>
    public IAudioStream[] GetStreams(string? id)
    {
        if (id == null)
        {
            return [];
        }

        var found = new List<IAudioStream>();
        foreach (AudioGroup group in _groups)
        {
            // The group returns null just for a null identifier, which was ruled out above.
            found.AddRange(group.GetStreams(id)!);
        }

        return found.ToArray();
    }

    public IAudioStream[] GetStreamsByClip(AudioClip? clip)
    {
        if (clip == null)
        {
            return [];
        }

        var found = new List<IAudioStream>();
        foreach (AudioGroup group in _groups)
        {
            found.AddRange(group.GetStreamsByClip(clip)!);
        }

        return found.ToArray();
    }

    public IAudioStream[] GetStreamsByClip(string? clipName)
    {
        if (clipName == null)
        {
            return [];
        }

        var found = new List<IAudioStream>();
        foreach (AudioGroup group in _groups)
        {
            found.AddRange(group.GetStreamsByClip(clipName)!);
        }

        return found.ToArray();
    }

    protected override void Awake()
    {
        // Leaving here keeps the registered manager and its groups as they are; the surplus one
        // creates none.
        if (Instance != null)
        {
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        _instanceHost = EngineHost.Current;
        SceneObject.DontDestroyOnLoad(SceneObject);
        // The order of these two requests puts the music group first in the list and so first in
        // searches.
        MusicGroup = GetGroup(Constants.MusicGroupID)!;
        DefaultGroup = GetGroup(Constants.DefaultGroupID)!;
    }

    /// <summary>Identifiers of the two groups every manager starts with.</summary>
    public static class Constants
    {
        public const string MusicGroupID = "Music";
        public const string DefaultGroupID = "Default";
    }
}

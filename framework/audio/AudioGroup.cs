/*
 * Keeps a list of streams beside the one settings layer they share, and searches that list by
 * identifier, clip or clip name. AudioStream.ChangeGroup does the joining and leaving: it calls
 * Add or Remove and, in the same step, subscribes the stream to the layer or unsubscribes it.
 * Calling Add alone only lists a stream, which then does not follow the layer. Searches read ID
 * and Clip from the streams at the time of the call, so a changed stream needs no re-registration.
 */
using Hearth;

namespace Tamsel;

/// <summary>
/// A named set of streams sharing one settings layer. Streams join and leave by themselves; queries answer in
/// joining order.
/// </summary>
[Serializable]
public sealed class AudioGroup : IAudioGroup
{
    [SerializeField]
    private string _id;

    [SerializeField]
    private AudioSettingsLayer _settings = new();

    /// <summary>
    /// Streams exposes this same list, so a stream joining or leaving during a foreach over it
    /// makes the enumeration throw; the arrays from GetStreams are separate copies.
    /// </summary>
    private readonly List<IAudioStream> _streams = [];

    public AudioGroup(string id)
    {
        _id = id;
    }

    // For copies of an owning object, which fill in the identifier and the layer values.
    private AudioGroup()
    {
        _id = string.Empty;
    }

    public string ID
    {
        get => _id;
        // AudioGroupManager.GetGroup compares this value on each call, so after a rename the old
        // identifier no longer finds this group and a request for it makes a new one.
        set => _id = value;
    }

    public IAudioSettingsLayer Settings => _settings;

    /// <summary>The members in joining order.</summary>
    public IReadOnlyList<IAudioStream> Streams => _streams;

    /// <summary>Appends the stream; a stream added twice is listed twice.</summary>
    public void Add(IAudioStream stream) => _streams.Add(stream);

    /// <summary>Removes the first occurrence and says whether there was one.</summary>
    public bool Remove(IAudioStream stream) => _streams.Remove(stream);

    public IAudioStream? GetStream(string? id)
    {
        if (id == null)
        {
            return null;
        }

        foreach (IAudioStream stream in _streams)
        {
            if (string.Equals(stream.ID, id, StringComparison.Ordinal))
            {
                return stream;
            }
        }

        return null;
    }

    /// <summary>
    /// Matches the very same clip object; a different clip with an equal name is found only by the
    /// overload that takes a name.
    /// </summary>
    public IAudioStream? GetStreamByClip(AudioClip? clip)
    {
        if (clip == null)
        {
            return null;
        }

        foreach (IAudioStream stream in _streams)
        {
            if (ReferenceEquals(stream.Clip, clip))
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

        foreach (IAudioStream stream in _streams)
        {
            if (HasClipNamed(stream, clipName))
            {
                return stream;
            }
        }

        return null;
    }

    /// <summary>
    /// Null means no identifier was given, an empty array means nothing matched. With streams "a",
    /// "b", "a", asking for "a" gives the first and third, while GetStream gives just the first.
    /// </summary>
    public IAudioStream[]? GetStreams(string? id)
    {
        if (id == null)
        {
            return null;
        }

        var found = new List<IAudioStream>();
        foreach (IAudioStream stream in _streams)
        {
            if (string.Equals(stream.ID, id, StringComparison.Ordinal))
            {
                found.Add(stream);
            }
        }

        return found.ToArray();
    }

    public IAudioStream[]? GetStreamsByClip(AudioClip? clip)
    {
        if (clip == null)
        {
            return null;
        }

        var found = new List<IAudioStream>();
        foreach (IAudioStream stream in _streams)
        {
            if (ReferenceEquals(stream.Clip, clip))
            {
                found.Add(stream);
            }
        }

        return found.ToArray();
    }

    public IAudioStream[]? GetStreamsByClip(string? clipName)
    {
        if (clipName == null)
        {
            return null;
        }

        var found = new List<IAudioStream>();
        foreach (IAudioStream stream in _streams)
        {
            if (HasClipNamed(stream, clipName))
            {
                found.Add(stream);
            }
        }

        return found.ToArray();
    }

    public override string ToString() => _id;

    /// <summary>
    /// A stream without a clip matches no name; case counts.
    /// </summary>
    private static bool HasClipNamed(IAudioStream stream, string clipName) =>
        stream.Clip is { } clip && string.Equals(clip.Name, clipName, StringComparison.Ordinal);
}

/*
 * Keeps clips in a dictionary keyed by exact, case-sensitive name, beside a list of the names in
 * the order they were added. Add puts a clip in the dictionary first and throws on a duplicate
 * before it touches the list, so the two stay in step.
 */
namespace Hearth;

/// <summary>Clips by name, made once at start-up and looked up by whoever plays them.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    public IReadOnlyList<string> Names => _names;

    public int Count => _clips.Count;

    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryAdd(clip.Name, clip))
        {
            throw new ArgumentException($"The sound bank already has a clip named '{clip.Name}'.", nameof(clip));
        }

        _names.Add(clip.Name);
    }

    /// <summary>
    /// On a miss clip is null despite its non-nullable type, so check the result first.
    /// </summary>
    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"The sound bank has no clip named '{name}' (it has: {string.Join(", ", _names)}).");
}

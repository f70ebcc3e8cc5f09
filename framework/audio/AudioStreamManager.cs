using Hearth;

namespace Tamsel;

/// <summary>
/// Hands out ready-to-play streams from a pool of ten (more when all are busy; the pool never shrinks). A handed-out
/// stream goes back to the pool by itself when its sound ends, before the caller's completion callbacks run.
/// </summary>
public class AudioStreamManager : Component, IAudioStreamManager
{
    public const string TemplateName = "AudioStream_Template";
    public const string PoolName = "Pool_AudioStreams";
    public const int InitialCount = 10;

    private static IAudioStreamManager? _instance;
    private static EngineHost? _instanceHost;

    private Pool? _audioStreamPool;

    /// <summary>The running manager, none until the first one is made. Belongs to the engine it was made in.</summary>
    public static IAudioStreamManager? Instance =>
        _instanceHost != null && ReferenceEquals(_instanceHost, EngineHost.Current) ? _instance : null;

    /// <summary>The pool of stream objects; none on a manager that gave way to an earlier one.</summary>
    public Pool? AudioStreamPool => _audioStreamPool;

    public AudioStream.Builder GetStreamBuilder()
    {
        if (_audioStreamPool == null)
        {
            throw new InvalidOperationException($"This {nameof(AudioStreamManager)} on '{Name}' is not the running one and has no streams.");
        }

        AudioStream stream = _audioStreamPool.Get<AudioStream>()
            ?? throw new InvalidOperationException($"A copy in '{PoolName}' carries no {nameof(AudioStream)}.");
        var builder = new AudioStream.Builder(stream);

        // First in the list (the builder has just emptied it), so the stream is idle again before the caller hears of the end.
        builder.SetOnComplete(stream.ReturnToPoolCallback);
        return builder;
    }

    protected override void Awake()
    {
        if (Instance != null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        _instanceHost = EngineHost.Current;
        SceneObject.DontDestroyOnLoad(SceneObject);

        var template = new SceneObject();
        AudioSource source = template.AddComponent<AudioSource>();
        AudioStream.CreateFromSource(source);
        template.Name = TemplateName;

        // Pooled sounds have no position: full level wherever the listener is.
        source.SpatialBlend = 0f;
        source.MaxDistance = float.MaxValue;
        source.MinDistance = float.MinValue;

        _audioStreamPool = Pool.Create(template, InitialCount, PoolName);
        SceneObject.DontDestroyOnLoad(_audioStreamPool.SceneObject);
        SceneObject.DontDestroyOnLoad(template);
    }
}

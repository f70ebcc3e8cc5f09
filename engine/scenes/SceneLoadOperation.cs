namespace Hearth;

/// <summary>An asynchronous scene load: progress 0..1 over a few frames, then activation; yield it to wait.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;

    public string SceneName => Definition.Name;

    /// <summary>0 when requested, up to 0.9 while loading, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when a newer load replaced this one before it finished.</summary>
    public bool IsCancelled { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal SceneDefinition Definition { get; }

    internal int FramesLoaded { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/*
 * Keeps a scene's root objects in the order they were added, without duplicates, for SceneSet to
 * search, move and unload.
 */
namespace Hearth;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    /// <summary>
    /// A live view: it changes as roots are added or removed, so copy it before a loop that may do
    /// either.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>
    /// Appends to results without clearing it first.
    /// </summary>
    public void GetRootObjects(List<SceneObject> results) => results.AddRange(_roots);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal List<SceneObject> RootList => _roots;

    public override string ToString() => Name;
}

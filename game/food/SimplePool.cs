using System.Numerics;
using Hearth;

/// <summary>
/// Copies of one template, handed out last in, first out. Nothing is copied while an inactive object waits, and
/// nothing is ever destroyed.
/// </summary>
public class SimplePool : Component
{
    [SerializeField]
    private SceneObject? _template;

    // Copies made before the first level, so the busiest level's first pick-ups copy nothing mid-race.
    [SerializeField]
    private int _prewarm;

    private bool _started;

    private readonly List<SceneObject> _activatedObjects = [];
    private readonly List<SceneObject> _diactivatedObjects = [];
    private readonly List<SceneObject> _made = [];

    public SceneObject? Template => _template;

    public IReadOnlyList<SceneObject> ActivatedObjects => _activatedObjects;

    public IReadOnlyList<SceneObject> DiactivatedObjects => _diactivatedObjects;

    /// <summary>How many copies this pool has made.</summary>
    public int CreatedCount => _made.Count;

    public void SetTemplate(SceneObject template) => _template = template;

    /// <summary>An active object at <paramref name="position"/>, a child of the pool's object.</summary>
    public SceneObject Get(Vector3 position)
    {
        if (_diactivatedObjects.Count > 0)
        {
            SceneObject reused = _diactivatedObjects[^1];
            _activatedObjects.Add(reused);
            _diactivatedObjects.RemoveAt(_diactivatedObjects.Count - 1);
            reused.Transform.Position = position;
            reused.SetActive(true);
            reused.Transform.SetParent(Transform, worldPositionStays: true);
        }
        else
        {
            _activatedObjects.Add(Make(position));
        }

        return _activatedObjects[^1];
    }

    /// <summary>Makes the designer's <c>_prewarm</c> copies once.</summary>
    public void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            Prewarm(_prewarm);
        }
    }

    /// <summary>Makes inactive copies until <paramref name="count"/> wait, so that handing them out later copies nothing.</summary>
    public void Prewarm(int count)
    {
        while (_diactivatedObjects.Count < count)
        {
            SceneObject made = Make(Transform.Position);
            made.SetActive(false);
            _diactivatedObjects.Add(made);
        }
    }

    public T? Get<T>(Vector3 position)
        where T : Component => Get(position).GetComponent<T>();

    /// <summary>Takes one object back; one this pool did not hand out is ignored.</summary>
    public void Return(SceneObject go)
    {
        if (_activatedObjects.Remove(go))
        {
            go.SetActive(false);
            _diactivatedObjects.Add(go);
        }
    }

    /// <summary>Takes every handed-out object back, wherever it is.</summary>
    public void ReturnAll()
    {
        foreach (SceneObject go in _activatedObjects)
        {
            go.Transform.KillTweens();
            go.Transform.SetParent(Transform, worldPositionStays: true);
            go.SetActive(false);
        }

        _activatedObjects.Clear();

        // Waiting in the order they were made, the copies are handed out as in a fresh game, so a level played
        // again takes the same objects for the same parts.
        _diactivatedObjects.Clear();
        _diactivatedObjects.AddRange(_made);
    }

    private SceneObject Make(Vector3 position)
    {
        SceneObject template = _template ?? throw new InvalidOperationException($"{SceneObject.Name}: the pool has no template to copy.");
        SceneObject made = SceneObject.Instantiate(template, position, Quaternion.Identity, Transform);
        _made.Add(made);
        return made;
    }
}

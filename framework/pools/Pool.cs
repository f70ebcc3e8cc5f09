/*
 * Reuses copies of a template instead of making and destroying one per use. A copy is in the full
 * list and in either the active or the idle list; Get and Return move it between those two, and
 * Remove takes it out of the lists and destroys it. Awake and Create both fill the pool through
 * InitializeItems, and Get makes another copy when no live one is on top of the idle list.
 */
using Hearth;

namespace Tamsel;

/// <summary>
/// Copies of one template as children of the pool's object. Idle copies go out last-in, first-out; the pool
/// never shrinks by itself.
/// </summary>
public class Pool : Component, IPool
{
    /// <summary>
    /// Template name, then a count from 0: the third copy of Coin is Pooled_Coin_2.
    /// </summary>
    public const string NameFormat = "Pooled_{0}_{1}";

    [SerializeField]
    private SceneObject? _template;

    [SerializeField]
    private int _initialCount;

    private readonly List<SceneObject> _allItemsList = [];
    private readonly List<SceneObject> _activeItemsList = [];
    private readonly List<SceneObject> _inactiveItemsList = [];
    /// <summary>
    /// Working copy for ReturnAll and RemoveAll, which change the lists they walk; emptied
    /// afterwards so it holds no references.
    /// </summary>
    private readonly List<SceneObject> _snapshot = [];
    private int _copiesMade;

    public SceneObject? Template => _template;

    public int InitialCount => _initialCount;

    public IReadOnlyList<SceneObject> AllItems => _allItemsList;

    public IReadOnlyList<SceneObject> ActiveItems => _activeItemsList;

    public IReadOnlyList<SceneObject> InactiveItems => _inactiveItemsList;

    public static Pool Create(SceneObject template, int initialCount = 4, string name = "Pool")
    {
        ArgumentNullException.ThrowIfNull(template);
        var pool = new SceneObject(name).AddComponent<Pool>();
        pool._template = template;
        pool._initialCount = initialCount;
        // Needed here because the template is set only after AddComponent; an Awake that ran
        // during that call found none and made nothing.
        pool.InitializeItems();
        return pool;
    }

    public SceneObject Get()
    {
        SceneObject item;
        int last = _inactiveItemsList.Count - 1;
        if (last >= 0 && _inactiveItemsList[last].IsAlive)
        {
            item = _inactiveItemsList[last];
            _inactiveItemsList.RemoveAt(last);
            _activeItemsList.Add(item);
            item.SetActive(true);
        }
        else
        {
            // Only the top idle copy is examined: a destroyed one is dropped from the lists and a
            // new copy is made.
            if (last >= 0)
            {
                Forget(_inactiveItemsList[last]);
            }

            item = GetTemplateInstance(activeAfterAdding: true);
        }

        item.GetComponent<IPoolable>()?._OnActivated();
        return item;
    }

    public T? Get<T>()
        where T : class => Get().GetComponent<T>();

    public bool Return(SceneObject item)
    {
        // Membership in the active list is the test, so a second return or another pool's copy
        // gives false and raises nothing.
        if (!_activeItemsList.Remove(item))
        {
            return false;
        }

        _inactiveItemsList.Add(item);
        item.SetActive(false);
        item.GetComponent<IPoolable>()?._OnDeactivated();
        return true;
    }

    public void ReturnAll()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_activeItemsList);
        foreach (SceneObject item in _snapshot)
        {
            Return(item);
        }

        _snapshot.Clear();
    }

    public bool Remove(SceneObject item)
    {
        if (!_allItemsList.Remove(item))
        {
            return false;
        }

        // Gives an active copy its deactivation callback before destruction; for an idle copy this
        // returns false and changes nothing, hence the ignored result.
        Return(item);
        _inactiveItemsList.Remove(item);
        SceneObject.Destroy(item);
        return true;
    }

    public void RemoveAll()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_allItemsList);
        foreach (SceneObject item in _snapshot)
        {
            Remove(item);
        }

        _snapshot.Clear();
    }

    protected override void Awake() => InitializeItems();

    /// <summary>Tops the pool up to its initial count; preparing twice makes nothing new.</summary>
    private void InitializeItems()
    {
        if (_template == null)
        {
            return;
        }

        // With an initial count of 4, one existing copy gives 3 missing and six give -2, raised to
        // 0.
        int missing = Math.Max(_initialCount - _allItemsList.Count, 0);
        for (int i = 0; i < missing; i++)
        {
            GetTemplateInstance(activeAfterAdding: false);
        }
    }

    private SceneObject GetTemplateInstance(bool activeAfterAdding)
    {
        if (_template == null)
        {
            throw new InvalidOperationException($"Pool '{Name}' has no template to copy.");
        }

        SceneObject copy = SceneObject.Instantiate(_template, Transform);

        // A running count, not the list length: copies destroyed by other code must not free their names.
        copy.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, NameFormat, _template.Name, _copiesMade);
        _copiesMade++;
        // Links the copy to this pool so it can return or remove itself.
        copy.AddComponent<PoolableElement>().Pool = this;
        _allItemsList.Add(copy);
        (activeAfterAdding ? _activeItemsList : _inactiveItemsList).Add(copy);
        if (copy.ActiveSelf != activeAfterAdding)
        {
            copy.SetActive(activeAfterAdding);
        }

        return copy;
    }

    // A copy destroyed by other code leaves every list, so it is never handed out again.
    private void Forget(SceneObject item)
    {
        _allItemsList.Remove(item);
        _activeItemsList.Remove(item);
        _inactiveItemsList.Remove(item);
    }
}

/*
 * Routes pool requests by a type text. Awake builds a pool for each accepted template and
 * registers it under the template's type; Get and GetTemplate look pools up by that text, while
 * Return and Remove read it from the item itself. An unknown text throws in the first group and
 * gives false in the second. Lookups succeed only once Awake has run.
 */
using Hearth;

namespace Tamsel;

/// <summary>Makes a pool per listed template at creation and finds them by <see cref="ITypedElement.TypeAsString"/>.</summary>
public class PoolsManager : Component, IPoolsManager
{
    [SerializeField]
    private SceneObject?[] _sceneObjectsForPooling = [];

    [SerializeField]
    private int _initialCountPerType = 4;

    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);
    /// <summary>
    /// Types in registration order, which Dictionary does not promise; it fixes the order of
    /// AvailableTypes, ReturnAll, RemoveAll and the lookup error.
    /// </summary>
    private readonly List<string> _order = [];

    public string[] AvailableTypes => _order.ToArray();

    internal SceneObject?[] SceneObjectsForPooling
    {
        set => _sceneObjectsForPooling = value;
    }

    internal int InitialCountPerType
    {
        set => _initialCountPerType = value;
    }

    public SceneObject Get(string typeAsString) => PoolOf(typeAsString).Get();

    public T? Get<T>(string typeAsString)
        where T : class => PoolOf(typeAsString).Get<T>();

    /// <summary>
    /// The enum member's name is the key, so it must match the declared type text exactly, case
    /// included.
    /// </summary>
    public T? Get<T, TType>(TType type)
        where T : class
        where TType : struct, Enum => Get<T>(type.ToString());

    public SceneObject? GetTemplate(string typeAsString) => PoolOf(typeAsString).Template;

    /// <summary>
    /// False when the item declares no type, its type has no pool, or that pool does not have it
    /// active.
    /// </summary>
    public bool Return(SceneObject item) => TryPoolOf(item, out Pool? pool) && pool.Return(item);

    public bool Remove(SceneObject item) => TryPoolOf(item, out Pool? pool) && pool.Remove(item);

    public void ReturnAll()
    {
        foreach (string type in _order)
        {
            _pools[type].ReturnAll();
        }
    }

    public void RemoveAll()
    {
        foreach (string type in _order)
        {
            _pools[type].RemoveAll();
        }
    }

    protected override void Awake()
    {
        // Existing children leave the manager disabled and without pools, so a later Get throws.
        if (Transform.ChildCount > 0)
        {
            Enabled = false;
            Log.Error("Remove all children from this game object: " + Name);
            return;
        }

        // Duplicates are found by template name, whatever type text the templates declare.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _sceneObjectsForPooling.Length; i++)
        {
            SceneObject? template = _sceneObjectsForPooling[i];
            if (template == null)
            {
                Log.Error($"Pool list of '{Name}' has an empty entry at index {i}; it is skipped.");
                continue;
            }

            if (!names.Add(template.Name))
            {
                Log.Error("SceneObject duplicate detected '" + template.Name + "'");
                continue;
            }

            Pool pool = Pool.Create(template, _initialCountPerType, "Pool");
            string? type = template.GetComponent<ITypedElement>()?.TypeAsString;
            // Covers a missing type and one already registered: the first template to declare a
            // type keeps it.
            if (type == null || _pools.ContainsKey(type))
            {
                Log.Error("No type found on template '" + template.Name + "'");
                continue;
            }

            _pools.Add(type, pool);
            _order.Add(type);
        }
    }

    private Pool PoolOf(string typeAsString)
    {
        if (_pools.TryGetValue(typeAsString, out Pool? pool))
        {
            return pool;
        }

        throw new KeyNotFoundException($"'{Name}' has no pool of type '{typeAsString}'; it has: {string.Join(", ", _order)}.");
    }

    private bool TryPoolOf(SceneObject item, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Pool? pool)
    {
        pool = null;
        string? type = item.GetComponent<ITypedElement>()?.TypeAsString;
        return type != null && _pools.TryGetValue(type, out pool);
    }
}

namespace Hearth;

/// <summary>A stored object of serialized settings (not a scene object), loaded from the resource store.</summary>
public abstract class Asset
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Destroyed assets read as missing to whoever cached them.</summary>
    public bool Destroyed { get; private set; }

    public static T CreateInstance<T>()
        where T : Asset, new() => new() { Name = typeof(T).Name };

    public static void Destroy(Asset? asset)
    {
        if (asset != null)
        {
            asset.Destroyed = true;
        }
    }

    /// <summary>A copy with the same serialized fields.</summary>
    public static T Instantiate<T>(T original)
        where T : Asset => (T)ObjectCloner.CloneAsset(original);
}

/*
 * Forwards each call to the running engine's store, looked up anew through EngineHost.Require
 * every time, so no store is held here.
 */
namespace Hearth;

/// <summary>The running engine's resource store.</summary>
public static class Resources
{
    public static ResourceStore Store => EngineHost.Require().Resources;

    public static T? Load<T>(string name)
        where T : class => Store.Load<T>(name);

    public static List<T> LoadAll<T>(string path = "")
        where T : class => Store.LoadAll<T>(path);

    public static void UnloadUnusedAssets() => Store.UnloadUnused();
}

using Hearth;

namespace Tamsel;

/// <summary>Settings-asset loading shared by the framework's settings.</summary>
public static class EditorExtensions
{
    /// <summary>
    /// The settings asset of <typeparamref name="T"/> stored under <paramref name="resourcesPath"/>, or a fresh one
    /// with its defaults. A broken stored asset is reported (file and problem) and the defaults are used.
    /// <paramref name="assetPath"/> is where authoring tools keep the asset; loading does not need it.
    /// </summary>
    public static T LoadOrCreateSettingsAsset<T>(string assetPath, string resourcesPath)
        where T : Asset
    {
        _ = assetPath;
        try
        {
            if (Resources.Load<T>(resourcesPath) is { } stored)
            {
                return stored;
            }
        }
        catch (ContentException e)
        {
            // A broken asset is not a missing one: the game stops with the message instead of running on defaults
            // nobody chose. The defaults below only keep the callers of this frame going.
            Application.ReportFatalError(e.Message);
        }

        T? created = null;
        try
        {
            created = Activator.CreateInstance(typeof(T), nonPublic: true) as T;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            created = null;
        }

        if (created == null)
        {
            throw new InvalidOperationException($"Resources object of type '{typeof(T).FullName}' doesn't exist at path '{resourcesPath}'");
        }

        created.Name = typeof(T).Name;
        return created;
    }
}

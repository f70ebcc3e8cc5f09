using System.Reflection;

namespace Tamsel;

/// <summary>
/// Puts the framework's process-wide state back to that of a fresh process. Only for tests: the game itself never
/// clears a service's Instance.
/// </summary>
internal static class TamselTestHooks
{
    public static void ResetStatics()
    {
        Initializer.ResetInitialized();
        TamselSettings.ResetCache();
        FrameworkOptions.ResetCurrent();
        SceneManager.ResetInstance();
        AnalyticsManager.ResetStatics();
        NetworkManager.ResetStatics();
        CrossPlatformTaptic.ResetBackend();

        // Services that join the framework later are covered too: every settable static Instance goes back to none.
        foreach (Type type in typeof(TamselTestHooks).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            PropertyInfo? instance = type.GetProperty("Instance", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
            if (instance is { CanWrite: true } && !instance.PropertyType.IsValueType && type != typeof(TamselSettings))
            {
                instance.SetValue(null, null);
            }
        }
    }
}

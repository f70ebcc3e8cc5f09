using Hearth;

namespace Tamsel;

/// <summary>
/// The social platform client: a local layer with nobody to talk to on the desktop; it remembers that it was
/// initialised and logs activations, so the game's calls have somewhere to go.
/// </summary>
public static class SocialPlatform
{
    private static HostLocal<object> _initialized;

    public static bool IsInitialized => _initialized.Value != null;

    public static int Activations { get; private set; }

    public static void Initialize()
    {
        if (!IsInitialized)
        {
            _initialized.Value = new object();
            Activations = 0;
            Log.Info("Social platform client initialised.");
        }
    }

    public static void ActivateApp()
    {
        Activations++;
        Log.Info("Social platform: app activated.");
    }
}

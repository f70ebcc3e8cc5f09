using Hearth;

namespace Tamsel;

/// <summary>Base of the components that talk to one analytics service; found as templates in the resource store.</summary>
public abstract class AnalyticsProvider : Component
{
    /// <summary>The application runs for the first time on this device.</summary>
    public virtual void SendFirstLaunch()
    {
    }

    public virtual void SendAppLaunch()
    {
    }

    public virtual void SendEvent(string eventName, Dictionary<string, string> dictionary)
    {
    }

    public virtual void SendGameStateEvent(AnalyticsGameStateEvent stateEvent, int level)
    {
    }
}

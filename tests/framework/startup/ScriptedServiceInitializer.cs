using Hearth;
using Tamsel;

namespace Tests.Framework.Startup;

/// <summary>Reports loaded from its Nth check on, and counts how often it was asked.</summary>
public sealed class ScriptedServiceInitializer : ServiceInitializer
{
    [SerializeField]
    private int _loadedFromCheck = 1;

    public int Checks { get; private set; }

    public Component? Caller { get; private set; }

    public static void Register(EngineHost host, string name, int loadedFromCheck) =>
        host.Resources.Register(name, Template.Create(name, root => root.AddComponent<ScriptedServiceInitializer>()._loadedFromCheck = loadedFromCheck));

    public override void StartLoad(Component caller) => Caller = caller;

    public override bool IsLoaded() => ++Checks >= _loadedFromCheck;
}

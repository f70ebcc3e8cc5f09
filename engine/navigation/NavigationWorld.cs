namespace Hearth.Navigation;

/// <summary>The walkable mesh of the loaded level, so agents and the debug view find the same one.</summary>
public sealed class NavigationWorld : EngineSystem
{
    public NavMesh? Mesh { get; set; }

    public static NavigationWorld Of() => EngineHost.Require().GetOrAddSystem<NavigationWorld>();
}

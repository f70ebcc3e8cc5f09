namespace Hearth.Navigation;

/// <summary>The walkable mesh of the loaded level, so agents and the debug view find the same one.</summary>
public sealed class NavigationWorld : EngineSystem
{
    public NavMesh? Mesh { get; set; }

    public static NavigationWorld Of() => EngineHost.Require().GetOrAddSystem<NavigationWorld>();

    /// <summary>
    /// Builds the walkable mesh of the level under <paramref name="levelRoot"/> (see <see cref="NavGeometryCollector"/>)
    /// and makes it the running engine's mesh.
    /// </summary>
    public static NavMesh Bake(SceneObject levelRoot, NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var geometry = new NavGeometry();
        NavGeometryCollector.Collect(levelRoot, geometry);
        NavMesh mesh = NavMeshBuilder.Build(geometry, settings);
        Of().Mesh = mesh;
        return mesh;
    }
}

namespace Hearth.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: the mesh is empty or the query points were not finite.</summary>
    None = 0,

    /// <summary>The path ends at the target, or at the walkable point nearest to it when the target is off the mesh.</summary>
    Complete = 1,

    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial = 2,
}

namespace Hearth.Navigation;

/// <summary>Everything a walkable area is baked from: floors to walk on and static obstacles to cut out of them.</summary>
public sealed class NavGeometry
{
    public List<NavSurface> Surfaces { get; } = new();

    public List<NavObstacle> Obstacles { get; } = new();

    public NavGeometry AddSurface(NavSurface surface)
    {
        Surfaces.Add(surface);
        return this;
    }

    public NavGeometry AddObstacle(NavObstacle obstacle)
    {
        Obstacles.Add(obstacle);
        return this;
    }

    public void Clear()
    {
        Surfaces.Clear();
        Obstacles.Clear();
    }
}

using System.Numerics;
using Enums;
using Hearth;
using Hearth.Navigation;

/// <summary>
/// Checks a placed level against the level format: a root <see cref="Level"/> with an end point, a track floor on
/// layer "Ground" whose every edge meets more floor, an edge wall or a hole volume, the tags the runners test, and a
/// walkable mesh that runs on 20 units past the end in every lane. Each problem names the file, the object path and
/// the field, as content errors do.
/// </summary>
public static class LevelValidator
{
    public const string GroundLayer = "Ground";

    /// <summary>How far past the end the rivals run (they aim there), so how far the walkable mesh must reach.</summary>
    public const float RunOutPastEnd = 20f;

    /// <summary>How far beyond a floor edge the probe looks for what closes it.</summary>
    private const float EdgeProbe = 0.15f;

    /// <summary>Spacing of the probes along an edge.</summary>
    private const float EdgeStep = 0.5f;

    /// <summary>An edge wall must stand at least this far above the floor it closes.</summary>
    private const float WallHeight = 0.4f;

    /// <summary>How close to the target a lane's walkable mesh must come.</summary>
    private const float ReachTolerance = 0.75f;

    /// <summary>How close to the floor's top a slab must lie to count as floor.</summary>
    private const float FloorLevelTolerance = 0.05f;

    private static readonly string[] EdgeNames = ["left", "right", "back", "front"];

    /// <summary>
    /// The problems of <paramref name="root"/>, a level placed in the scene (with its walkable mesh baked into
    /// <paramref name="mesh"/>, if any), for runners starting at <paramref name="starts"/>.
    /// </summary>
    public static List<ContentFault> Check(SceneObject root, string file, IReadOnlyList<Vector3> starts, NavMesh? mesh)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(starts);
        var faults = new List<ContentFault>();
        Level? level = root.GetComponent<Level>();
        if (level == null)
        {
            faults.Add(new ContentFault(file, root.Name, "components", "the root carries no Level component; a level template's root needs one, with _endPoint"));
            return faults;
        }

        if (level.EndPoint == null)
        {
            faults.Add(new ContentFault(file, PathOf(root), "_endPoint", "no end point; point _endPoint at the object where the track ends (the finish goes there)"));
            return faults;
        }

        var parts = LevelParts.Collect(root);
        CheckTags(file, root, faults);
        CheckFloorLayers(file, parts, faults);
        if (parts.Floors.Count == 0)
        {
            faults.Add(new ContentFault(file, PathOf(root), "layer", $"no track floor: the floor's colliders must be on layer \"{GroundLayer}\", which the runners' ground probe and the rivals' aim look for"));
            return faults;
        }

        Vector3 end = level.EndPoint.Position;
        if (FloorUnder(parts, end.X, end.Z) == null)
        {
            faults.Add(new ContentFault(file, PathOf(level.EndPoint.SceneObject), "position", $"the end point ({Show(end)}) is not above the track floor"));
        }

        foreach (LevelBox floor in parts.Floors)
        {
            CheckEdges(file, floor, parts, faults);
        }

        CheckReach(file, root, level.EndPoint, starts, mesh, faults);
        return faults;
    }

    /// <summary>The problems that make a level template impossible to place at all.</summary>
    public static ContentFault? CheckTemplate(Level? template, string file, string where)
    {
        if (template == null || template.Destroyed)
        {
            return new ContentFault(file, where, null, "an entry of the level list is empty; each entry names a level template");
        }

        return template.EndPoint == null
            ? new ContentFault(file, PathOf(template.SceneObject), "_endPoint", "no end point; point _endPoint at the object where the track ends (the finish goes there)")
            : null;
    }

    /// <summary>The content file a level template came from, or a description of it when it has none.</summary>
    public static string FileOf(Level template)
    {
        ArgumentNullException.ThrowIfNull(template);
        string name = template.SceneObject.Name;
        try
        {
            if (EngineHost.Current?.Resources.LoadTemplate(name) is { File: { } file } found && found.Prototype == template.SceneObject)
            {
                return file;
            }
        }
        catch (ContentException)
        {
            // The name belongs to some other, broken file; the level itself was read, so it is described instead.
        }

        return $"level template '{name}'";
    }

    public static string PathOf(SceneObject obj)
    {
        string path = obj.Name;
        for (Transform? t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            path = t.Name + "/" + path;
        }

        return path;
    }

    private static void CheckTags(string file, SceneObject root, List<ContentFault> faults)
    {
        Expect<PickUpFood>(file, root, "PickUpFood", faults);
        Expect<PickUpCoin>(file, root, "Coin", faults);
        Expect<Obstacle>(file, root, "Obstacle", faults);
        Expect<Booster>(file, root, "Booster", faults);
        foreach (Obstacle obstacle in root.GetComponentsInChildren<Obstacle>(includeInactive: true))
        {
            bool isHole = obstacle.ObstacleType == ObstacleType.Hole;
            if (obstacle is Hole && !isHole)
            {
                faults.Add(new ContentFault(file, PathOf(obstacle.SceneObject), "_obstacleType", $"a Hole acts as a hole only with type Hole, not {obstacle.ObstacleType}"));
            }

            if (isHole && obstacle.SceneObject.GetComponent<Collider>() is not { IsTrigger: true })
            {
                faults.Add(new ContentFault(file, PathOf(obstacle.SceneObject), "_isTrigger", "a hole volume needs a trigger collider on its own object, or runners never fall in"));
            }
        }
    }

    /// <summary>A static slab level with the floor is floor: off layer "Ground", runners on it fall through the probe.</summary>
    private static void CheckFloorLayers(string file, LevelParts parts, List<ContentFault> faults)
    {
        float top = parts.Floors.Count > 0 ? parts.Floors[0].Max.Y : 0f;
        foreach (LevelBox wall in parts.Walls)
        {
            bool level = MathF.Abs(wall.Max.Y - top) <= FloorLevelTolerance;
            bool slab = wall.Max.X - wall.Min.X >= 1f && wall.Max.Z - wall.Min.Z >= 1f;
            if (level && slab && wall.Collider.SceneObject.GetComponent<Obstacle>() == null)
            {
                faults.Add(new ContentFault(file, wall.Path, "layer", $"it lies level with the track floor but is on layer \"{Layers.LayerToName(wall.Collider.Layer)}\", not \"{GroundLayer}\": runners on it find no ground and rivals no path"));
            }
        }
    }

    private static void Expect<T>(string file, SceneObject root, string tag, List<ContentFault> faults)
        where T : Component
    {
        foreach (T component in root.GetComponentsInChildren<T>(includeInactive: true))
        {
            if (!component.SceneObject.CompareTag(tag))
            {
                faults.Add(new ContentFault(file, PathOf(component.SceneObject), "tag", $"{Article(typeof(T).Name)} {typeof(T).Name} must be tagged \"{tag}\", not \"{component.SceneObject.Tag}\""));
            }
        }
    }

    /// <summary>Every stretch of a floor's edge must lead onto more floor, into an edge wall or into a hole volume.</summary>
    private static void CheckEdges(string file, LevelBox floor, LevelParts parts, List<ContentFault> faults)
    {
        for (int edge = 0; edge < 4; edge++)
        {
            bool alongZ = edge < 2;
            float from = alongZ ? floor.Min.Z : floor.Min.X;
            float to = alongZ ? floor.Max.Z : floor.Max.X;
            float fixedAt = edge switch
            {
                0 => floor.Min.X - EdgeProbe,
                1 => floor.Max.X + EdgeProbe,
                2 => floor.Min.Z - EdgeProbe,
                _ => floor.Max.Z + EdgeProbe,
            };

            float openFrom = float.NaN;
            float openTo = float.NaN;
            int steps = Math.Max(1, (int)MathF.Ceiling((to - from) / EdgeStep));
            for (int i = 0; i <= steps; i++)
            {
                // The ends sit just inside the corners, where the neighbouring edge's probe covers the corner itself.
                float along = Math.Clamp(from + (i * (to - from) / steps), from + 0.05f, to - 0.05f);
                float x = alongZ ? fixedAt : along;
                float z = alongZ ? along : fixedAt;
                if (!Closed(parts, floor, x, z))
                {
                    openFrom = float.IsNaN(openFrom) ? along : Math.Min(openFrom, along);
                    openTo = float.IsNaN(openTo) ? along : Math.Max(openTo, along);
                }
            }

            if (!float.IsNaN(openFrom))
            {
                string axis = alongZ ? "z" : "x";
                faults.Add(new ContentFault(file, floor.Path, "edge", $"the {EdgeNames[edge]} edge is open from {axis}={openFrom:0.##} to {axis}={openTo:0.##}: runners would walk off; close it with an edge wall or a hole volume"));
            }
        }
    }

    private static bool Closed(LevelParts parts, LevelBox floor, float x, float z)
    {
        foreach (LevelBox other in parts.Floors)
        {
            if (other.Collider != floor.Collider && other.ContainsXZ(x, z))
            {
                return true;
            }
        }

        foreach (LevelBox wall in parts.Walls)
        {
            if (wall.ContainsXZ(x, z) && wall.Max.Y >= floor.Max.Y + WallHeight && wall.Min.Y <= floor.Max.Y + WallHeight)
            {
                return true;
            }
        }

        foreach (LevelBox hole in parts.Holes)
        {
            if (hole.ContainsXZ(x, z))
            {
                return true;
            }
        }

        return false;
    }

    private static LevelBox? FloorUnder(LevelParts parts, float x, float z)
    {
        foreach (LevelBox floor in parts.Floors)
        {
            if (floor.ContainsXZ(x, z))
            {
                return floor;
            }
        }

        return null;
    }

    private static void CheckReach(string file, SceneObject root, Transform end, IReadOnlyList<Vector3> starts, NavMesh? mesh, List<ContentFault> faults)
    {
        if (mesh == null || mesh.PolygonCount == 0)
        {
            faults.Add(new ContentFault(file, PathOf(root), "layer", "the level has no walkable mesh: the rivals cannot find a path; the floor must be on layer \"Ground\""));
            return;
        }

        var path = new NavPath(64);
        foreach (Vector3 start in starts)
        {
            var target = new Vector3(start.X, end.Position.Y, end.Position.Z + RunOutPastEnd);
            bool onMesh = mesh.SamplePosition(target, ReachTolerance, out _);
            NavPathStatus status = mesh.CalculatePath(start, target, path);
            bool reached = onMesh && status == NavPathStatus.Complete && path.CornerCount > 0
                && Vector3.Distance(path[path.CornerCount - 1], target) <= ReachTolerance + 0.5f;
            if (!reached)
            {
                faults.Add(new ContentFault(file, PathOf(end.SceneObject), "position", $"the walkable mesh does not reach {RunOutPastEnd:0} units past the end ({Show(target)}) from the lane at x={start.X:0.##}; the rivals run there, so the floor must go on that far"));
            }
        }
    }

    private static string Article(string word) => "AEIOU".Contains(word[0], StringComparison.Ordinal) ? "an" : "a";

    private static string Show(Vector3 v) => $"{v.X:0.##}, {v.Y:0.##}, {v.Z:0.##}";
}

/*
 * Loads the level files from the content folder and checks their geometry and objects as laid out,
 * without playing them; the test of level order alone starts the whole game. The per-level
 * theories take their names from the folder listing, so a new level file is tested without any
 * change here. Place builds one level in a bare engine and returns the fixture, which must stay
 * undisposed while the scene is read. Floors, Walls and Holes reduce box colliders to world boxes,
 * which are then probed from above.
 */
using System.Numerics;
using Enums;
using Enums.Obstacles;
using Hearth;
using Hearth.Navigation;
using Tests.Engine;

namespace Tests.Game.Track;

/// <summary>The rules every shipped level keeps: closed edges, a walkable way to past the finish, nothing to fear after it.</summary>
public sealed class ShippedLevelTests
{
    private static readonly float[] RivalLanes = [-3f, 1f, 3f];

    public static TheoryData<string> Levels() => new(LevelNames());

    /// <summary>
    /// EnumerateFiles promises no order, hence the sort. It compares text, so numbers in file names
    /// need leading zeros: Level10 would come before Level2.
    /// </summary>
    private static string[] LevelNames() =>
        Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Order().Select(f => Path.GetFileNameWithoutExtension(f)!).ToArray();

    [Fact]
    public void TheGamePlaysTwelveOrMoreLevelsInFileOrder()
    {
        using var g = new GameFixture(level: 0, seed: 3);
        var names = g.Game.WorldManager.Levels.Select(l => l.SceneObject.Name).ToList();

        Assert.True(names.Count >= 12);
        // Compares item by item: a missing, extra or swapped level fails, and so does a level
        // whose root object is not named like its file.
        Assert.Equal(LevelNames().ToList(), names);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryFloorEdgeMeetsAnotherFloorAWallOrAHole(string level)
    {
        using var e = Place(level, out SceneObject root);
        List<Box> floors = Floors(root), walls = Walls(root), holes = Holes(root);
        var open = new List<string>();
        foreach (Box floor in floors)
        {
            // Probes lie 0.2 outside the edge and 0.5 apart, so a slit narrower than 0.2 between
            // two floors passes, and a short opening between two probes can go unseen.
            foreach (Vector2 outside in floor.Rim(0.2f, 0.5f))
            {
                bool closed = floors.Exists(f => f.Covers(outside)) || holes.Exists(h => h.Covers(outside)) || walls.Exists(w => w.Covers(outside));
                if (!closed)
                {
                    open.Add($"{floor.Name} at ({outside.X:F1}, {outside.Y:F1})");
                }
            }
        }

        Assert.True(open.Count == 0, $"{level}: open edges: {string.Join("; ", open.Take(8))}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void RivalsCanWalkFromTheirStartToTwentyPastTheFinishAndTheMouseStandsOnTheFloor(string level)
    {
        using var e = Place(level, out SceneObject root);
        float end = root.GetComponent<Level>()!.EndPoint.Position.Z;
        NavMesh mesh = NavigationWorld.Bake(root, new NavBuildSettings { AgentRadius = 0.35f });
        var path = new NavPath(64);
        foreach (float x in RivalLanes)
        {
            var target = new Vector3(x, 0f, end + 20f);
            Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(x, 0f, 0f), target, path));
            Assert.True(Vector3.Distance(path[path.CornerCount - 1], target) < 0.5f, $"{level}: the lane at x {x} ends at {path[path.CornerCount - 1]}");
        }

        Assert.Contains(Floors(root), f => f.Covers(new Vector2(0f, end + 13f)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NothingLiesInWaitPastTheFinish(string level)
    {
        using var e = Place(level, out SceneObject root);
        float end = root.GetComponent<Level>()!.EndPoint.Position.Z;
        var hazards = new List<Component>();
        foreach (Type kind in (Type[])[typeof(Obstacle), typeof(KnifeObstacle), typeof(LadleObstacle), typeof(ForkObstacle), typeof(Booster), typeof(DynamicPlatform)])
        {
            foreach (Component c in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                // The object's origin is compared, not its extent, with half a unit to spare: with
                // the finish at z = 60, a hazard at 59.6 fails the level and one at 59.4 does not.
                if (kind.IsInstanceOfType(c) && c.Transform.Position.Z > end - 0.5f)
                {
                    hazards.Add(c);
                }
            }
        }

        Assert.True(hazards.Count == 0, $"{level}: {string.Join(", ", hazards.Select(h => h.Name + " " + h.GetType().Name))}");
    }

    [Fact]
    public void LevelsTogetherUseEveryTrackObjectAndEachIsLaidOutItsOwnWay()
    {
        var used = new HashSet<string>();
        var layouts = new HashSet<string>();
        foreach (string level in LevelNames())
        {
            using var e = Place(level, out SceneObject root);
            var layout = new List<string>();
            foreach (Component c in root.GetComponentsInChildren<Component>(includeInactive: false))
            {
                string? kind = Kind(c);
                if (kind != null)
                {
                    used.Add(kind);
                    // Rounding to whole units keeps a small nudge from passing as a new layout: x
                    // 2.1 and 2.4 both give 2. Height and turn are ignored, but the order of
                    // objects in the scene counts.
                    layout.Add($"{kind}@{MathF.Round(c.Transform.Position.X)},{MathF.Round(c.Transform.Position.Z)}");
                }
            }

            Assert.True(layouts.Add(string.Join(" ", layout)), $"{level} repeats another level's layout");
        }

        // The expected list is exact and alphabetical, so a name added to Kind must also be used
        // by a level and inserted here in its sorted place.
        Assert.Equal(
            ["coin", "dash pad", "door", "fork", "hole", "jump pad", "knife", "ladle", "layer switch", "moving wall", "tilting platform", "turning wall", "wall"],
            used.Order());
    }

    [Fact]
    public void DeadlyObjectsComeLaterAndMoreOften()
    {
        int[] deadly = LevelNames().Select(level =>
        {
            using var e = Place(level, out SceneObject root);
            return root.GetComponentsInChildren<KnifeObstacle>().Count + root.GetComponentsInChildren<ForkObstacle>().Count
                + root.GetComponentsInChildren<Obstacle>().Count(o => o.ObstacleType == ObstacleType.Hole);
        }).ToArray();

        Assert.Equal(0, deadly[0]);
        // Whole division leaves the remainder to the last group: 14 levels split into 4, 4 and 6.
        int third = deadly.Length / 3;
        int first = deadly.Take(third).Sum(), middle = deadly.Skip(third).Take(third).Sum(), last = deadly.Skip(2 * third).Sum();
        Assert.True(first < middle && middle < last, $"deadly objects per level: {string.Join(", ", deadly)}");
    }

    /// <summary>
    /// The first match wins, so the narrower arms must stand above the plain Obstacle one. A wall
    /// that both moves and turns counts as moving, and null means the component is not counted as a
    /// track object.
    /// </summary>
    private static string? Kind(Component c) => c switch
    {
        KnifeObstacle => "knife",
        LadleObstacle => "ladle",
        ForkObstacle => "fork",
        MovableDoor => "door",
        JumpBooster => "jump pad",
        Booster => "dash pad",
        DynamicPlatform => "tilting platform",
        ChangePhysicLayer => "layer switch",
        PickUpCoin => "coin",
        Obstacle { ObstacleType: ObstacleType.Hole } => "hole",
        Obstacle o when Field<bool>(o, "_isNeedMovement") => "moving wall",
        Obstacle o when Field<bool>(o, "_isNeedRotation") => "turning wall",
        Obstacle => "wall",
        _ => null,
    };

    /// <summary>
    /// Reads a private field by name, so a rename is noticed only when the test runs. The runtime
    /// type is searched, and reflection does not return private fields inherited from a base class.
    /// </summary>
    private static T Field<T>(object target, string name) =>
        (T)target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(target)!;

    private static EngineFixture Place(string level, out SceneObject root)
    {
        var e = new EngineFixture(Path.Combine(AppContext.BaseDirectory, "content"));
        PhysicsWorld.Of();
        root = e.Host.Resources.LoadTemplate(level)!.Instantiate();
        return e;
    }

    private static List<Box> Floors(SceneObject root) =>
        Boxes(root, c => !c.IsTrigger && c.Layer == Layers.NameToLayer("Ground") && c.AttachedRigidbody == null);

    /// <summary>
    /// The top must rise above 0.3, so a low ledge off the Ground layer does not close an edge. As
    /// with floors, anything attached to a rigidbody is left out.
    /// </summary>
    private static List<Box> Walls(SceneObject root) =>
        Boxes(root, c => !c.IsTrigger && c.Layer != Layers.NameToLayer("Ground") && c.AttachedRigidbody == null && Bounds(c).Max.Y > 0.3f);

    private static List<Box> Holes(SceneObject root) =>
        Boxes(root, c => c.IsTrigger && c.SceneObject.TryGetComponent(out Obstacle o) && o.ObstacleType == ObstacleType.Hole);

    private static List<Box> Boxes(SceneObject root, Func<BoxCollider, bool> keep)
    {
        var boxes = new List<Box>();
        foreach (BoxCollider c in root.GetComponentsInChildren<BoxCollider>())
        {
            if (c.Enabled && keep(c))
            {
                (Vector3 min, Vector3 max) = Bounds(c);
                boxes.Add(new Box(c.SceneObject.Name, min, max));
            }
        }

        return boxes;
    }

    /// <summary>World bounds of a box collider; the levels' floors, rails and holes are never turned.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(BoxCollider c)
    {
        Transform t = c.Transform;
        Vector3 centre = t.TransformPoint(c.Center);
        // Turning the half size and dropping the signs is exact for quarter turns only: (5, 0.5,
        // 1) turned 90 degrees about y gives (1, 0.5, 5), but 45 degrees would give a wrong box.
        Vector3 half = Vector3.Abs(Vector3.Transform(c.Size * Vector3.Abs(t.LossyScale) * 0.5f, t.Rotation));
        return (centre - half, centre + half);
    }

    private readonly record struct Box(string Name, Vector3 Min, Vector3 Max)
    {
        /// <summary>
        /// The point's Y is world z, and height plays no part. The 0.001 margin lets a point right
        /// on the border count despite float error.
        /// </summary>
        public bool Covers(Vector2 p) => p.X >= Min.X - 1e-3f && p.X <= Max.X + 1e-3f && p.Y >= Min.Z - 1e-3f && p.Y <= Max.Z + 1e-3f;

        /// <summary>Points just outside each side of the box's top, every <paramref name="step"/>.</summary>
        public IEnumerable<Vector2> Rim(float outside, float step)
        {
            // Starting half a step in keeps probes off the corners: a side from 0 to 2 with step
            // 0.5 gives 0.25, 0.75, 1.25 and 1.75. A side no longer than half a step gives none.
            for (float x = Min.X + (step / 2f); x < Max.X; x += step)
            {
                yield return new Vector2(x, Min.Z - outside);
                yield return new Vector2(x, Max.Z + outside);
            }

            for (float z = Min.Z + (step / 2f); z < Max.Z; z += step)
            {
                yield return new Vector2(Min.X - outside, z);
                yield return new Vector2(Max.X + outside, z);
            }
        }
    }
}

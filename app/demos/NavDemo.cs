/*
 * Builds a level under one root object, bakes a walkable mesh from it, then sets five walkers off
 * across it. The order matters: Bake is given the root, so every floor, wall, crate and hole has
 * to be its child before that call, while the walkers are made afterwards and outside it. Solid
 * makes the blocking pieces; the hole is put together by hand because its collider is a trigger
 * and its look differs from its volume.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;

namespace SnackStack.App;

/// <summary>
/// Navigation: a track with walls, a gap and holes is baked into a walkable mesh from its colliders; five walkers
/// follow path corners to a point beyond the finish. Run with SNACKSTACK_DEBUG_VIEW=1 (or press F4) to see the mesh
/// and the paths.
/// </summary>
public sealed class NavDemo : IDemo
{
    public string Name => "nav";

    public string Description => "navigation: a walkable mesh baked from the track's colliders, walkers following path corners";

    public void Build(EngineHost host)
    {
        PhysicsWorld.Of();
        DemoScenery.Camera(new Vector3(0, 26f, -8f), new Vector3(0, 0, 24f), 55f);
        var level = new SceneObject("Level");
        // The floor's top is at y = 0, and it runs from z = -5 to z = 65.
        Solid(level, "Floor", new Vector3(0, -0.5f, 30), new Vector3(12, 1, 70), "Ground", DemoScenery.Counter, "Untagged");
        // The left wall covers x from -6 to -1 and the right one 1 to 6, so the only way past z =
        // 18 is a gap 2 wide.
        Solid(level, "Wall left", new Vector3(-3.5f, 0.75f, 18), new Vector3(5, 1.5f, 0.6f), "Default", Color.FromHex("#7A5C48"), "Obstacle");
        Solid(level, "Wall right", new Vector3(3.5f, 0.75f, 18), new Vector3(5, 1.5f, 0.6f), "Default", Color.FromHex("#7A5C48"), "Obstacle");
        Solid(level, "Crate", new Vector3(-2f, 0.75f, 32), new Vector3(2.5f, 1.5f, 2.5f), "Default", Color.FromHex("#B4436C"), "Obstacle");
        Solid(level, "Crate", new Vector3(3f, 0.75f, 40), new Vector3(3f, 1.5f, 2f), "Default", Color.FromHex("#B4436C"), "Obstacle");

        var hole = level.CreateChild("Hole");
        hole.Tag = "Obstacle";
        hole.Transform.Position = new Vector3(1.5f, 0.2f, 27);
        var holeVolume = hole.AddComponent<BoxCollider>();
        holeVolume.Size = new Vector3(3f, 0.4f, 3f);
        // As a trigger the volume stops no bodies; it rises from the floor's top to y = 0.4 and
        // carries the same Obstacle tag as the walls.
        holeVolume.IsTrigger = true;
        var holeLook = hole.AddComponent<ShapeRenderer>();
        holeLook.Shape = ShapeKind.Cylinder;
        holeLook.Size = new Vector3(3f, 0.05f, 3f);
        holeLook.Color = Color.FromHex("#2B2B2B");

        NavMesh mesh = NavigationWorld.Bake(level, new NavBuildSettings { AgentRadius = 0.45f });
        mesh.Debug = new NavDebug(5);
        Log.Info($"Navigation demo: baked {mesh.PolygonCount} walkable polygons.");

        Color[] shirts = [Color.FromHex("#3D7DD8"), Color.FromHex("#D84A3D"), Color.FromHex("#4D9078"), Color.FromHex("#F2C14E"), Color.FromHex("#9B5DE5")];
        for (int i = 0; i < 5; i++)
        {
            var walker = DemoScenery.Shape("Walker " + i, ShapeKind.Capsule, new Vector3(-4f + (i * 2f), 0.9f, 2f), new Vector3(0.8f, 1.8f, 0.8f), shirts[i]);
            var agent = walker.SceneObject.AddComponent<NavDemoWalker>();
            // Each walker keeps its own lane, x = -4 to 4 in steps of 2, and its target lies 1
            // short of the floor's end. Speeds run from 5 to 6.6, so the group spreads out.
            agent.Target = new Vector3(-4f + (i * 2f), 0, 64f);
            agent.Speed = 5f + (i * 0.4f);
        }
    }

    /// <summary>
    /// One size serves both collider and visible shape, so what is seen matches what is baked.
    /// </summary>
    private static void Solid(SceneObject level, string name, Vector3 position, Vector3 size, string layer, Color color, string tag)
    {
        var obj = level.CreateChild(name);
        obj.Tag = tag;
        obj.Layer = Layers.NameToLayer(layer);
        obj.IsStatic = true;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var look = obj.AddComponent<ShapeRenderer>();
        look.Size = size;
        look.Color = color;
    }
}

using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>Small builders for physics test scenes, run on the project's layer file.</summary>
public static class PhysicsScene
{
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A fresh engine whose physics (and so the project's layer names) exists from the start.</summary>
    public static EngineFixture Start()
    {
        var fixture = new EngineFixture(Content);
        PhysicsWorld.Of();
        return fixture;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, string layer = "Default", bool body = false, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (body)
        {
            obj.AddComponent<Rigidbody>();
        }

        return obj;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius, string layer = "Default", bool body = true)
    {
        var obj = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        if (body)
        {
            obj.AddComponent<Rigidbody>();
        }

        return obj;
    }

    /// <summary>A 20 x 1 x 20 floor whose top is at height 0.</summary>
    public static SceneObject Ground(string layer = "Ground") => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer);
}

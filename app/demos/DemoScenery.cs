/*
 * Builds scene objects straight into the current scene for the demos: single shapes, a main camera
 * and a straight track. Shape is the base step; Track calls it three times per tile and hands out
 * nothing but a count. The only state is four fixed colours, so calls can come in any order,
 * except that a parent must exist before its child.
 */
using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>Small builders shared by the demo scenes.</summary>
public static class DemoScenery
{
    public static readonly Color Sky = Color.FromHex("#9CC9E8");
    public static readonly Color Counter = Color.FromHex("#E9DCC3");
    public static readonly Color Tile = Color.FromHex("#D8C7A6");
    public static readonly Color Rail = Color.FromHex("#7A5C48");

    public static ShapeRenderer Shape(string name, ShapeKind kind, Vector3 position, Vector3 size, Color color, Transform? parent = null, bool isStatic = false)
    {
        var obj = new SceneObject(name) { IsStatic = isStatic };
        // Parenting comes before the position is set, so position is relative to the parent;
        // without one it is a world position.
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }

        obj.Transform.LocalPosition = position;
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Shape = kind;
        shape.Size = size;
        shape.Color = color;
        return shape;
    }

    public static Camera Camera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var obj = new SceneObject("Main Camera") { Tag = Hearth.Camera.MainCameraTag };
        obj.Transform.Position = position;
        // LookAt aims from where the object stands, so the position has to be set first.
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Background = Sky;
        camera.FarClip = 260f;
        return camera;
    }

    /// <summary>A straight kitchen-counter track along +z: tiled floor and two rails, all static.</summary>
    public static int Track(float length, float width, float tileLength = 5f)
    {
        int pieces = 0;
        // Tiles are whole, so length rounds up: 12 with tiles of 5 lays three and covers 15.
        // tileLength must be above zero or z never advances.
        for (float z = 0; z < length; z += tileLength)
        {
            Color tile = ((int)(z / tileLength) % 2 == 0) ? Counter : Tile;
            // The floor is 0.5 thick and centred at -0.25, which puts its top at y = 0.
            Shape("Floor", ShapeKind.Box, new Vector3(0, -0.25f, z + (tileLength / 2)), new Vector3(width, 0.5f, tileLength), tile, isStatic: true);
            Shape("Rail L", ShapeKind.Box, new Vector3(-(width / 2) - 0.2f, 0.15f, z + (tileLength / 2)), new Vector3(0.4f, 0.3f, tileLength), Rail, isStatic: true);
            Shape("Rail R", ShapeKind.Box, new Vector3((width / 2) + 0.2f, 0.15f, z + (tileLength / 2)), new Vector3(0.4f, 0.3f, tileLength), Rail, isStatic: true);
            pieces += 3;
        }

        return pieces;
    }
}

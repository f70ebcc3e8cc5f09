using System.Numerics;

namespace Hearth;

/// <summary>Shaped parts hung below bones, each in a "Look" holder so a new look can replace them.</summary>
internal static class ModelParts
{
    public const string HolderName = "Look";

    public static Transform Bone(string name, Transform parent, Vector3 localPosition, List<Transform> bones)
    {
        var bone = new SceneObject(name);
        bone.Transform.SetParent(parent, false);
        bone.Transform.LocalPosition = localPosition;
        bones.Add(bone.Transform);
        return bone.Transform;
    }

    /// <summary>The bone's look holder, emptied of an earlier look (removed at the end of the frame).</summary>
    public static Transform FreshHolder(Transform bone)
    {
        for (int i = 0; i < bone.ChildCount; i++)
        {
            Transform child = bone.GetChild(i);
            if (child.Name == HolderName && child.SceneObject.IsAlive)
            {
                SceneObject.Destroy(child.SceneObject);
            }
        }

        var holder = new SceneObject(HolderName);
        holder.Transform.SetParent(bone, false);
        return holder.Transform;
    }

    public static ShapeRenderer Add(Transform holder, string name, ShapeKind kind, Vector3 position, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(holder, false);
        part.Transform.SetLocalPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var shape = part.AddComponent<ShapeRenderer>();
        shape.Shape = kind;
        shape.Size = size;
        shape.Color = color;
        return shape;
    }

    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}

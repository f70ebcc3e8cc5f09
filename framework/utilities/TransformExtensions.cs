/*
 * Walks transform hierarchies and edits single position components. The component search starts
 * from a scene object, optionally adds that object's own component, and then lets the Transform
 * overload recurse through the children, filling one shared list. The position helpers read
 * Position, change the named axes and write the whole vector back, because changing a field of the
 * returned copy would not move anything.
 */
using System.Numerics;
using Hearth;

namespace Tamsel;

public static class TransformExtensions
{
    /// <summary>
    /// A transform without a parent is its own root.
    /// </summary>
    public static Transform GetRoot(this Transform transform)
    {
        Transform current = transform;
        while (current.Parent != null)
        {
            current = current.Parent;
        }

        return current;
    }

    /// <summary>Direct children in sibling order, inactive ones included.</summary>
    public static Transform[] GetChildren(this Transform transform)
    {
        // The array is a snapshot: children added or removed later do not change it.
        var children = new Transform[transform.ChildCount];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = transform.GetChild(i);
        }

        return children;
    }

    /// <summary>Components of every descendant, each listed after its own descendants; the object itself first when asked.</summary>
    public static List<T> GetComponentsInChildrenRecursively<T>(this SceneObject sceneObject, bool includingParent)
        where T : class
    {
        var list = new List<T>();
        // The own component goes in before the descent, unlike those of descendants. For A with
        // child B and grandchild C, the list reads A, C, B.
        if (includingParent && sceneObject.GetComponent<T>() is { } own)
        {
            list.Add(own);
        }

        sceneObject.Transform.GetComponentsInChildrenRecursively(ref list);
        return list;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, and leaves out the starting transform's
    /// own component.
    /// </summary>
    public static void GetComponentsInChildrenRecursively<T>(this Transform transform, ref List<T> list)
        where T : class
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            T? component = child.SceneObject.GetComponent<T>();
            // Descends before adding the child's component, which puts deeper objects first. At
            // most one component is taken per object.
            child.GetComponentsInChildrenRecursively(ref list);
            if (component != null)
            {
                list.Add(component);
            }
        }
    }

    public static void SetX(this Transform transform, float value) => transform.Position = transform.Position with { X = value };

    public static void SetY(this Transform transform, float value) => transform.Position = transform.Position with { Y = value };

    public static void SetZ(this Transform transform, float value) => transform.Position = transform.Position with { Z = value };

    public static void MoveX(this Transform transform, float delta) => transform.Position += new Vector3(delta, 0f, 0f);

    public static void MoveY(this Transform transform, float delta) => transform.Position += new Vector3(0f, delta, 0f);

    public static void MoveZ(this Transform transform, float delta) => transform.Position += new Vector3(0f, 0f, delta);

    /// <summary>
    /// Z is read back from the current position, so only X and Y change.
    /// </summary>
    public static void SetXY(this Transform transform, Vector2 xy) => transform.Position = new Vector3(xy.X, xy.Y, transform.Position.Z);

    public static void MoveXY(this Transform transform, Vector2 xy) => transform.Position += new Vector3(xy.X, xy.Y, 0f);
}

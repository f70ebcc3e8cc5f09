/*
 * Copies object trees in two passes that share a map from each original to its copy. CopyStructure
 * first builds the objects, transforms and bare components and records them in the map; CopyFields
 * then fills the components, with CopyValue swapping mapped references for their copies. The
 * passes cannot be merged, since a field may point at something that is copied later. Assets are
 * cloned by the same field copying with an empty map.
 */
using System.Collections;
using System.Numerics;

namespace Hearth;

/// <summary>
/// Deep copies of object trees: every designer-set field is carried over, and references to objects, transforms
/// or components inside the copied tree point to their copies; references outside it stay as they are.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// With a null scene the copy is built but placed in no scene.
    /// </summary>
    public static SceneObject CloneTree(SceneObject original, Scene? scene) => CloneForest([original], scene)[0];

    /// <summary>Copies several trees with one reference map, so references between them land on the copies.</summary>
    public static List<SceneObject> CloneForest(IReadOnlyList<SceneObject> originals, Scene? scene)
    {
        // Compares by identity, so an Equals override on a component type cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<SceneObject>(originals.Count);
        foreach (var original in originals)
        {
            copies.Add(CopyStructure(original, null, map));
        }

        // Runs once all trees are built, so a component in the first tree can refer to an object
        // in the last. Field copying only looks things up in the map, which keeps this enumeration
        // valid.
        foreach (var pair in map)
        {
            if (pair.Key is Component source)
            {
                CopyFields(source, pair.Value, map);
            }
        }

        if (scene != null)
        {
            foreach (var copy in copies)
            {
                SceneObject.MoveToScene(copy, scene);
                scene.AddRoot(copy);
            }
        }

        // Same order as the originals, so copies[i] belongs to originals[i].
        return copies;
    }

    public static Asset CloneAsset(Asset original)
    {
        var copy = (Asset)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        copy.Name = original.Name;
        // The map is empty, so references to scene objects or components keep pointing at the
        // originals.
        CopyFields(original, copy, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        return copy;
    }

    private static SceneObject CopyStructure(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreatePrototype(source.Name);
        copy.Tag = source.Tag;
        copy.LayerRaw = source.Layer;
        copy.IsStatic = source.IsStatic;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // Object and transform are mapped separately because a field may hold either one.
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        // A null parent makes the copy a root, even when the source sits under a parent. Only its
        // local pose is carried over.
        if (parent != null)
        {
            copy.Transform.SetParentSilently(parent.Transform);
        }

        foreach (var component in source.ComponentList)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // the original reference.
            if (component.Destroyed)
            {
                continue;
            }

            var c = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            c.Attach(copy);
            c.SetEnabledRaw(component.Enabled);
            copy.ComponentList.Add(c);
            // Still without its field values here; CloneForest fills them from this entry.
            map[component] = c;
        }

        foreach (var child in source.Transform.ChildList)
        {
            // Skipping a destroyed child leaves out its whole subtree.
            if (!child.SceneObject.Destroyed)
            {
                CopyStructure(child.SceneObject, copy, map);
            }
        }

        return copy;
    }

    /// <summary>
    /// Both objects must have the same type, as the source's fields are set on the target. Other
    /// fields stay as the target's constructor left them.
    /// </summary>
    private static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var field in SerializedFields.Of(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType, map));
        }
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Asset or Template or Delegate:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                Type element = array.GetType().GetElementType()!;
                // Plain elements hold no references, so a shallow clone is complete. Other arrays
                // go item by item: [inside, outside] becomes [copy of inside, outside].
                if (IsPlain(element))
                {
                    return array.Clone();
                }

                var copy = Array.CreateInstance(element, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), element, map), i);
                }

                return copy;
            }
        }

        // From here the value's actual type decides, so a derived object in a base-typed field is
        // copied as its derived type.
        Type type = value.GetType();
        if (IsPlain(type))
        {
            return value;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                copy.Add(IsPlain(element) ? item : CopyValue(item, element, map));
            }

            return copy;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsPrimitive)
        {
            object copy = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true)!;
            if (type.IsValueType)
            {
                // Boxed copy; remap any references it holds.
                copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
                // Structs copy every instance field, private ones included, not just the
                // designer-set ones, so no part of the value is lost while references are
                // remapped.
                foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                {
                    f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
                }

                return copy;
            }

            // The new object is not added to the map, so one instance held by two fields becomes
            // two separate copies.
            CopyFields(value, copy, map);
            return copy;
        }

        // Anything else (run-time objects a designer never sets) is shared, not copied.
        _ = declared;
        return value;
    }

    /// <summary>
    /// Types that can be copied whole without looking inside. A type that holds object references
    /// must not be added, or those would no longer be remapped.
    /// </summary>
    private static bool IsPlain(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(Color) || type == typeof(Matrix4x4);
}

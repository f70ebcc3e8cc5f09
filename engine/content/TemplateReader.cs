/*
 * Turns one JSON document into prototype objects in two passes. ReadTemplate and ReadScene each
 * make a reader for a single document; ReadNode then builds the tree recursively, and queues every
 * "fields" block instead of applying it. Once the roots are recorded, FillFields writes the queued
 * values, with ResolvePath turning references into objects that by then all exist. A node that
 * copies a template gets it from the store, which may start another reader for that file.
 */
using System.Numerics;
using System.Text.Json;

namespace Hearth;

/// <summary>
/// Reads template and scene documents (JSON) into prototype trees. Everything is checked before anything is
/// returned, so a broken document never half-loads; errors name the file, the object path and the field.
/// </summary>
/// <remarks>
/// A node: { "name", "template" (copy of another template), "tag", "layer" (index or name), "active", "static",
/// "position", "rotation" (Euler degrees or [x, y, z, w]), "scale", "components": [{ "type", "enabled", "fields" }],
/// "overrides": [{ "type", "path" (optional, a child of the copy), "fields" }] (fields of components the copied template
/// already has), "children": [nodes] }.
/// Field references: { "ref": "Child/Grandchild" } (path from the document root, "" is the root; in a scene document
/// the first part names a root object), optional "component": "Type"; { "template": "Name" }; { "asset": "Name" }.
/// </remarks>
internal sealed class TemplateReader
{
    /// <summary>
    /// Serves both as the list of accepted keys and as the text of the error, so a key that
    /// ReadNode learns to read must be added here or it is refused first.
    /// </summary>
    private static readonly string[] NodeKeys =
    [
        "name", "template", "tag", "layer", "active", "static", "position", "rotation", "scale", "components", "overrides", "children",
    ];

    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    private static readonly string[] OverrideKeys = ["type", "path", "fields"];
    private static readonly string[] SceneKeys = ["objects"];

    private readonly string _file;
    private readonly ResourceStore _store;
    /// <summary>
    /// Filled by ReadNode in document order. The JsonElements read from their JsonDocument, so they
    /// are usable only until it is disposed.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string Path)> _pendingFields = [];
    private readonly List<SceneObject> _roots = [];

    private TemplateReader(string file, ResourceStore store)
    {
        _file = file;
        _store = store;
    }

    public static SceneObject ReadTemplate(string file, string json, ResourceStore store)
    {
        var reader = new TemplateReader(file, store);
        using JsonDocument doc = ContentJson.Parse(file, json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(file, null, null, "a template document is one object node");
        }

        SceneObject root = reader.ReadNode(doc.RootElement, null);
        reader._roots.Add(root);
        // The root has to be in _roots by now, because ResolvePath searches that list, and doc is
        // still open here, which the queued elements need.
        reader.FillFields();
        return root;
    }

    public static List<SceneObject> ReadScene(string file, string json, ResourceStore store)
    {
        var reader = new TemplateReader(file, store) { IsSceneDocument = true };
        using JsonDocument doc = ContentJson.Parse(file, json);
        JsonElement document = doc.RootElement;
        // The kind is tested first because TryGetProperty throws on anything but an object, and
        // that exception would not name the file.
        if (document.ValueKind != JsonValueKind.Object || !document.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(file, null, null, "a scene document is { \"objects\": [ nodes ] }");
        }

        if (ContentJson.UnknownKey(document, SceneKeys) is { } unknown)
        {
            throw new ContentException(file, null, unknown, "unknown key; a scene document has only \"objects\"");
        }

        int index = 0;
        foreach (var node in objects.EnumerateArray())
        {
            if (node.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(file, null, $"objects[{index}]", ContentJson.Expected("an object node", node));
            }

            SceneObject root = reader.ReadNode(node, null);
            reader._roots.Add(root);
            index++;
        }

        // Runs after the last root is read, so a field of the first object can refer to the third.
        reader.FillFields();
        return reader._roots;
    }

    /// <summary>Reads one node (already known to be an object) and its children into a prototype.</summary>
    private SceneObject ReadNode(JsonElement node, SceneObject? parent)
    {
        // The name is read before anything else because every later error carries the display
        // path. A bad name is held back until the context exists, then reported under the fallback
        // "Object".
        string? given = null;
        string? nameProblem = null;
        if (node.TryGetProperty("name", out var n))
        {
            nameProblem = ContentJson.Text(n, out string text);
            given = nameProblem == null ? text : null;
        }

        string name = given ?? "Object";
        // A nameless copy of a template reports its own errors under "Object", while its
        // children's paths use the name taken from the prototype, as DisplayPath reads the
        // finished object.
        string displayPath = parent == null ? name : DisplayPath(parent) + "/" + name;
        var context = new FieldReadContext(_file, _store, ResolvePath) { ObjectPath = displayPath };
        if (nameProblem != null)
        {
            context.Field = "name";
            throw context.Error(nameProblem);
        }

        if (ContentJson.UnknownKey(node, NodeKeys) is { } unknown)
        {
            context.Field = unknown;
            throw context.Error($"unknown key; a node has {string.Join(", ", NodeKeys)}");
        }

        SceneObject obj;
        if (node.TryGetProperty("template", out var templateName))
        {
            context.Field = "template";
            string tn = Check(ContentJson.Text(templateName, out string text), context, text);
            Template template = _store.LoadTemplate(tn) ?? throw context.Error($"no template named '{tn}' in the resource store");
            // The store hands out the same cached prototype to later callers, so this node's
            // changes must land on a clone.
            obj = ObjectCloner.CloneTree(template.Prototype, null);
            obj.Name = given ?? template.Prototype.Name;
        }
        else
        {
            obj = SceneObject.CreatePrototype(name);
        }

        // Linked before the children are read, since DisplayPath climbs Transform.Parent and their
        // error paths would otherwise lose everything above this object.
        if (parent != null)
        {
            obj.Transform.SetParentSilently(parent.Transform);
        }

        ReadObjectProperties(node, obj, context);

        if (node.TryGetProperty("components", out var components))
        {
            int i = 0;
            foreach (var entry in Entries(components, "components", "a list of components", context))
            {
                // The label is rebuilt for each entry, so the ".enabled" appended below does not
                // leak into the next one: the third entry gives "components[2]", then
                // "components[2].enabled".
                context.Field = $"components[{i++}]";
                Type type = ComponentType(entry, ComponentKeys, context);
                Component component = Create(type, context);
                component.Attach(obj);
                if (entry.TryGetProperty("enabled", out var enabled))
                {
                    context.Field += ".enabled";
                    component.SetEnabledRaw((bool)FieldCodec.Read(enabled, typeof(bool), context)!);
                }

                obj.ComponentList.Add(component);
                if (entry.TryGetProperty("fields", out var fields))
                {
                    // Fields wait because a reference may name an object further down the document
                    // that is not built yet.
                    _pendingFields.Add((component, fields, displayPath));
                }
            }
        }

        if (node.TryGetProperty("overrides", out var overrides))
        {
            int i = 0;
            foreach (var entry in Entries(overrides, "overrides", "a list of overrides", context))
            {
                context.Field = $"overrides[{i++}]";
                Type type = ComponentType(entry, OverrideKeys, context);

                // "path" reaches a component on a child of the copied template ("Model/Rig").
                SceneObject owner = obj;
                // Without a path the copy's root is the owner. The node's own "children" are read
                // later, so a path reaches only objects that came with the template.
                if (entry.TryGetProperty("path", out var childPath))
                {
                    string p = childPath.ValueKind == JsonValueKind.String ? childPath.GetString()! : throw context.Error("an override's path is a text such as \"Model/Rig\"");
                    owner = obj.Transform.Find(p)?.SceneObject ?? throw context.Error($"the object has no child at '{p}' to override");
                }

                Component target = owner.GetComponent(type) ?? throw context.Error($"the object{(owner == obj ? string.Empty : " '" + owner.Name + "'")} has no {type.Name} component to override");
                if (entry.TryGetProperty("fields", out var fields))
                {
                    // The queued path is that of the copying node, even when the target sits on a
                    // child. The copied template's own values are already filled in, so these are
                    // written over them.
                    _pendingFields.Add((target, fields, displayPath));
                }
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            int i = 0;
            foreach (var child in Entries(children, "children", "a list of nodes", context))
            {
                if (child.ValueKind != JsonValueKind.Object)
                {
                    context.Field = $"children[{i}]";
                    throw context.Error(ContentJson.Expected("an object node", child));
                }

                // The result can be dropped because ReadNode links the new object under obj
                // itself.
                ReadNode(child, obj);
                i++;
            }
        }

        return obj;
    }

    /// <summary>
    /// Checks the kind up front, since EnumerateArray on a non-array throws an exception without
    /// file or object path.
    /// </summary>
    private static JsonElement.ArrayEnumerator Entries(JsonElement list, string field, string what, FieldReadContext context)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            context.Field = field;
            throw context.Error(ContentJson.Expected(what, list));
        }

        return list.EnumerateArray();
    }

    /// <summary>
    /// An absent key leaves the object as it is, so a template copy keeps the tag, layer, transform
    /// and flags of its prototype.
    /// </summary>
    private static void ReadObjectProperties(JsonElement node, SceneObject obj, FieldReadContext context)
    {
        if (node.TryGetProperty("tag", out var tag))
        {
            context.Field = "tag";
            obj.Tag = Check(ContentJson.Text(tag, out string text), context, text);
        }

        if (node.TryGetProperty("layer", out var layer))
        {
            context.Field = "layer";
            int index = layer.ValueKind == JsonValueKind.String ? Layers.NameToLayer(layer.GetString()!) : (int)FieldCodec.Read(layer, typeof(int), context)!;
            // The cast makes one comparison cover both ends: -1 becomes 4294967295 and fails, 32
            // fails, 31 passes.
            if ((uint)index > 31)
            {
                throw context.Error(layer.ValueKind == JsonValueKind.String ? $"no physics layer is named '{layer.GetString()}'" : "a layer index is 0..31");
            }

            obj.LayerRaw = index;
        }

        if (node.TryGetProperty("active", out var active))
        {
            context.Field = "active";
            obj.SetActiveSelfRaw((bool)FieldCodec.Read(active, typeof(bool), context)!);
        }

        if (node.TryGetProperty("static", out var isStatic))
        {
            context.Field = "static";
            obj.IsStatic = (bool)FieldCodec.Read(isStatic, typeof(bool), context)!;
        }

        if (node.TryGetProperty("position", out var position))
        {
            context.Field = "position";
            obj.Transform.LocalPosition = Check(ContentJson.TransformVector(position, uniformAllowed: false, out Vector3 p), context, p);
        }

        if (node.TryGetProperty("rotation", out var rotation))
        {
            context.Field = "rotation";
            obj.Transform.LocalRotation = (Quaternion)FieldCodec.Read(rotation, typeof(Quaternion), context)!;
        }

        if (node.TryGetProperty("scale", out var scale))
        {
            context.Field = "scale";
            obj.Transform.LocalScale = Check(ContentJson.TransformVector(scale, uniformAllowed: true, out Vector3 s), context, s);
        }

        // Cleared so that a later error is not blamed on the last property read.
        context.Field = null;
    }

    /// <summary>
    /// Accepts a non-public parameterless constructor. A missing one gives MissingMethodException;
    /// one that throws arrives wrapped in TargetInvocationException, so the inner message is
    /// preferred.
    /// </summary>
    private static Component Create(Type type, FieldReadContext context)
    {
        try
        {
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            throw context.Error($"component type '{type.Name}' cannot be made from a content file ({e.InnerException?.Message ?? e.Message})");
        }
    }

    /// <summary>
    /// Turns a problem text into an exception. Callers pass an out variable as the value; arguments
    /// are evaluated left to right, so it is filled before it is read here.
    /// </summary>
    private static T Check<T>(string? problem, FieldReadContext context, T value) =>
        problem == null ? value : throw context.Error(problem);

    private static Type ComponentType(JsonElement entry, string[] keys, FieldReadContext context)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw context.Error("a component entry needs a \"type\"");
        }

        if (ContentJson.UnknownKey(entry, keys) is { } unknown)
        {
            // Extends the label set by the caller, for example to "overrides[0].feilds".
            context.Field += "." + unknown;
            throw context.Error($"unknown key; a component entry has {string.Join(", ", keys)}");
        }

        string name = typeName.GetString()!;
        Type? type = TypeLookup.Find(name);
        // Abstract types are refused for overrides too, so an override has to name a concrete
        // component type.
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw context.Error($"unknown component type '{name}'");
        }

        return type;
    }

    private void FillFields()
    {
        foreach (var (target, fields, path) in _pendingFields)
        {
            var context = new FieldReadContext(_file, _store, ResolvePath) { ObjectPath = path + " (" + target.GetType().Name + ")" };
            FieldCodec.Fill(target, fields, context);
        }
    }

    private SceneObject? ResolvePath(string path)
    {
        if (_roots.Count == 0)
        {
            return null;
        }

        if (_roots.Count == 1 && (path.Length == 0 || path == "."))
        {
            return _roots[0];
        }

        // In a template the root's own name is not part of the path: "Body/Wheel" starts at a
        // child of the root.
        if (_roots.Count == 1 && !IsSceneDocument)
        {
            return _roots[0].Transform.Find(path)?.SceneObject;
        }

        // In a scene "Car/Body/Wheel" splits into the root "Car" and the rest "Body/Wheel". The
        // first root with that name decides; if the rest is not found below it, a later namesake
        // is not tried.
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name == first)
            {
                return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Needed because a scene with a single object has one root, just like a template, yet its
    /// paths still begin with that root's name.
    /// </summary>
    private bool IsSceneDocument { get; init; }

    /// <summary>
    /// Joins names from the root down, so Wheel under Body under Car gives "Car/Body/Wheel".
    /// </summary>
    private static string DisplayPath(SceneObject obj) =>
        obj.Transform.Parent == null ? obj.Name : DisplayPath(obj.Transform.Parent.SceneObject) + "/" + obj.Name;
}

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
    private static readonly HashSet<string> NodeKeys =
    [
        "name", "template", "tag", "layer", "active", "static", "position", "rotation", "scale", "components", "overrides", "children",
    ];

    private readonly string _file;
    private readonly ResourceStore _store;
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
        using JsonDocument doc = reader.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(file, null, null, "a template document is one object node");
        }

        SceneObject root = reader.ReadNode(doc.RootElement, null, string.Empty);
        reader._roots.Add(root);
        reader.FillFields();
        return root;
    }

    public static List<SceneObject> ReadScene(string file, string json, ResourceStore store)
    {
        var reader = new TemplateReader(file, store) { IsSceneDocument = true };
        using JsonDocument doc = reader.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(file, null, null, "a scene document is { \"objects\": [ nodes ] }");
        }

        foreach (var node in objects.EnumerateArray())
        {
            SceneObject root = reader.ReadNode(node, null, null);
            reader._roots.Add(root);
        }

        reader.FillFields();
        return reader._roots;
    }

    private JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(_file, null, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
    }

    private SceneObject ReadNode(JsonElement node, SceneObject? parent, string? parentPath)
    {
        string name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        string path = parentPath == null ? name : parentPath.Length == 0 ? name : parentPath + "/" + name;
        string displayPath = parent == null ? name : DisplayPath(parent) + "/" + name;
        var context = new FieldReadContext(_file, _store, ResolvePath) { ObjectPath = displayPath };
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw context.Error("expected an object node");
        }

        foreach (var property in node.EnumerateObject())
        {
            if (!NodeKeys.Contains(property.Name))
            {
                context.Field = property.Name;
                throw context.Error($"unknown key; a node has {string.Join(", ", NodeKeys)}");
            }
        }

        SceneObject obj;
        if (node.TryGetProperty("template", out var templateName))
        {
            context.Field = "template";
            string tn = templateName.GetString() ?? string.Empty;
            Template template = _store.LoadTemplate(tn) ?? throw context.Error($"no template named '{tn}' in the resource store");
            obj = ObjectCloner.CloneTree(template.Prototype, null);
            obj.Name = name == "Object" && !node.TryGetProperty("name", out _) ? template.Prototype.Name : name;
        }
        else
        {
            obj = SceneObject.CreatePrototype(name);
        }

        if (parent != null)
        {
            obj.Transform.SetParentSilently(parent.Transform);
        }

        ReadObjectProperties(node, obj, context);

        if (node.TryGetProperty("components", out var components))
        {
            context.Field = "components";
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw context.Error("expected a list of components");
            }

            foreach (var entry in components.EnumerateArray())
            {
                Type type = ComponentType(entry, context);
                var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                component.Attach(obj);
                if (entry.TryGetProperty("enabled", out var enabled))
                {
                    component.SetEnabledRaw(enabled.ValueKind != JsonValueKind.False);
                }

                obj.ComponentList.Add(component);
                if (entry.TryGetProperty("fields", out var fields))
                {
                    _pendingFields.Add((component, fields, displayPath));
                }
            }
        }

        if (node.TryGetProperty("overrides", out var overrides))
        {
            context.Field = "overrides";
            foreach (var entry in overrides.EnumerateArray())
            {
                Type type = ComponentType(entry, context);

                // "path" reaches a component on a child of the copied template ("Model/Rig").
                SceneObject owner = obj;
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("path", out var childPath))
                {
                    string p = childPath.ValueKind == JsonValueKind.String ? childPath.GetString()! : throw context.Error("an override's path is a text such as \"Model/Rig\"");
                    owner = obj.Transform.Find(p)?.SceneObject ?? throw context.Error($"the object has no child at '{p}' to override");
                }

                Component target = owner.GetComponent(type) ?? throw context.Error($"the object{(owner == obj ? string.Empty : " '" + owner.Name + "'")} has no {type.Name} component to override");
                if (entry.TryGetProperty("fields", out var fields))
                {
                    _pendingFields.Add((target, fields, displayPath));
                }
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            context.Field = "children";
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw context.Error("expected a list of nodes");
            }

            foreach (var child in children.EnumerateArray())
            {
                ReadNode(child, obj, parentPath == null ? path : path);
            }
        }

        return obj;
    }

    private static void ReadObjectProperties(JsonElement node, SceneObject obj, FieldReadContext context)
    {
        if (node.TryGetProperty("tag", out var tag))
        {
            context.Field = "tag";
            obj.Tag = (string)FieldCodec.Read(tag, typeof(string), context)!;
        }

        if (node.TryGetProperty("layer", out var layer))
        {
            context.Field = "layer";
            int index = layer.ValueKind == JsonValueKind.String ? Layers.NameToLayer(layer.GetString()!) : (int)FieldCodec.Read(layer, typeof(int), context)!;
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
            obj.Transform.LocalPosition = (Vector3)FieldCodec.Read(position, typeof(Vector3), context)!;
        }

        if (node.TryGetProperty("rotation", out var rotation))
        {
            context.Field = "rotation";
            obj.Transform.LocalRotation = (Quaternion)FieldCodec.Read(rotation, typeof(Quaternion), context)!;
        }

        if (node.TryGetProperty("scale", out var scale))
        {
            context.Field = "scale";
            obj.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3((float)scale.GetDouble())
                : (Vector3)FieldCodec.Read(scale, typeof(Vector3), context)!;
        }

        context.Field = null;
    }

    private static Type ComponentType(JsonElement entry, FieldReadContext context)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw context.Error("a component entry needs a \"type\"");
        }

        string name = typeName.GetString()!;
        Type? type = TypeLookup.Find(name);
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

        if (_roots.Count == 1 && !IsSceneDocument)
        {
            return _roots[0].Transform.Find(path)?.SceneObject;
        }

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

    private bool IsSceneDocument { get; init; }

    private static string DisplayPath(SceneObject obj) =>
        obj.Transform.Parent == null ? obj.Name : DisplayPath(obj.Transform.Parent.SceneObject) + "/" + obj.Name;
}

/*
 * Walks a parsed content document next to the types it names and collects a fault for each field
 * name that SerializedFields cannot find. Check picks the starting point by file kind, Node
 * descends the object tree and builds the object path, and Fields descends into nested field
 * values and builds the field path. Faults go into the caller's list instead of being thrown, so
 * the walk carries on past each one. Values of an unexpected shape and unknown types are passed
 * over without a fault, because ContentCheck runs the real reader on the same text as well.
 */
using System.Text.Json;

namespace Hearth;

/// <summary>
/// Checks every field name of every component entry (and of settings assets) against its type, all of them at once:
/// the reader stops at the first unknown name, the content check wants every one.
/// </summary>
internal static class ContentFieldNames
{
    public static void Check(ContentFile file, JsonElement root, ResourceStore store, List<ContentFault> faults)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        switch (file.Kind)
        {
            case ContentKind.Template or ContentKind.Level or ContentKind.Preset:
                Node(file, root, null, store, faults);
                break;
            case ContentKind.Scene when root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array:
                foreach (JsonElement node in objects.EnumerateArray())
                {
                    Node(file, node, null, store, faults);
                }

                break;
            // The guard also resolves the asset type; if any part of it fails, no case matches and
            // nothing is checked.
            case ContentKind.Asset when root.TryGetProperty("type", out var typeName) && typeName.ValueKind == JsonValueKind.String
                && TypeLookup.Find(typeName.GetString()!) is { } type && typeof(Asset).IsAssignableFrom(type)
                && root.TryGetProperty("fields", out var fields):
                Fields(file, type, fields, type.Name, null, faults);
                break;
        }
    }

    private static void Node(ContentFile file, JsonElement node, string? parentPath, ResourceStore store, List<ContentFault> faults)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        // The name only labels faults. An unnamed node takes the name of the template it copies,
        // so the path matches the object a maintainer would look for.
        string name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : CopiedName(node, store);
        string path = parentPath == null ? name : parentPath + "/" + name;
        // Both lists hold entries of the same shape, a "type" with "fields", so one loop serves
        // them.
        foreach (string list in (string[])["components", "overrides"])
        {
            if (!node.TryGetProperty(list, out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                continue;
            }

            foreach (JsonElement entry in entries.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("type", out var typeName) && typeName.ValueKind == JsonValueKind.String
                    && TypeLookup.Find(typeName.GetString()!) is { } type && typeof(Component).IsAssignableFrom(type)
                    && entry.TryGetProperty("fields", out var fields))
                {
                    Fields(file, type, fields, $"{path} ({type.Name})", null, faults);
                }
            }
        }

        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement child in children.EnumerateArray())
            {
                Node(file, child, path, store, faults);
            }
        }
    }

    /// <summary>
    /// Recursive: outer is the field path so far, null at the top level, while objectPath stays the
    /// same throughout. A "speed" inside the second item of "waves" is reported as
    /// "waves[1].speed".
    /// </summary>
    private static void Fields(ContentFile file, Type type, JsonElement fields, string objectPath, string? outer, List<ContentFault> faults)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (JsonProperty property in fields.EnumerateObject())
        {
            string field = outer == null ? property.Name : outer + "." + property.Name;
            var info = SerializedFields.Find(type, property.Name);
            if (info == null)
            {
                faults.Add(new ContentFault(file.ShownName, objectPath, field, $"{type.Name} has no designer-set field of this name"));
                // Without a known field there is no type to check the value against, so nothing
                // below it is visited.
                continue;
            }

            // Reflection reports an optional struct as Nullable, which has to be unwrapped before
            // the struct's own fields can be looked up.
            Type fieldType = Nullable.GetUnderlyingType(info.FieldType) ?? info.FieldType;
            Type? element = fieldType.IsArray ? fieldType.GetElementType()
                : fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>) ? fieldType.GetGenericArguments()[0]
                : null;
            if (element != null && FieldCodec.IsFieldObject(element) && property.Value.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (JsonElement item in property.Value.EnumerateArray())
                {
                    // The index advances for items that Fields skips too, so it stays the item's
                    // position in the document.
                    Fields(file, element, item, objectPath, $"{field}[{i++}]", faults);
                }
            }
            else if (FieldCodec.IsFieldObject(fieldType))
            {
                Fields(file, fieldType, property.Value, objectPath, field, faults);
            }
        }
    }

    /// <summary>The name the reader gives an unnamed copy of a template: the template's own root name.</summary>
    private static string CopiedName(JsonElement node, ResourceStore store)
    {
        if (!node.TryGetProperty("template", out var t) || t.ValueKind != JsonValueKind.String)
        {
            return "Object";
        }

        try
        {
            // Loading can fail because the copied template is itself broken. That must not end the
            // name check of this file, so the catch falls back to a plain label.
            return store.LoadTemplate(t.GetString()!)?.Prototype.Name ?? "Object";
        }
        catch (ContentException)
        {
            return "Object";
        }
    }
}

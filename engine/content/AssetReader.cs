using System.Text.Json;

namespace Hearth;

/// <summary>Reads a settings asset document: { "type": "TypeName", "fields": { ... } }.</summary>
internal static class AssetReader
{
    public static Asset Read(string file, string json, ResourceStore store)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                throw new ContentException(file, null, "type", "an asset document is { \"type\": \"TypeName\", \"fields\": { ... } }");
            }

            Type? type = TypeLookup.Find(typeName.GetString()!);
            if (type == null || !typeof(Asset).IsAssignableFrom(type) || type.IsAbstract)
            {
                throw new ContentException(file, null, "type", $"unknown asset type '{typeName.GetString()}'");
            }

            var asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
            if (root.TryGetProperty("fields", out var fields))
            {
                var context = new FieldReadContext(file, store, _ => null) { ObjectPath = type.Name };
                FieldCodec.Fill(asset, fields, context);
            }

            return asset;
        }
    }
}

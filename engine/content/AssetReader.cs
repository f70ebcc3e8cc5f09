/*
 * Turns the text of a settings document into a filled asset. The outer shape is checked first,
 * then the named type is looked up and constructed, and only then does FieldCodec fill its fields.
 * The first check that fails throws a ContentException, so later steps can rely on the earlier
 * ones.
 */
using System.Text.Json;

namespace Hearth;

/// <summary>Reads a settings asset document: { "type": "TypeName", "fields": { ... } }.</summary>
internal static class AssetReader
{
    private static readonly string[] DocumentKeys = ["type", "fields"];

    public static Asset Read(string file, string json, ResourceStore store)
    {
        using JsonDocument doc = ContentJson.Parse(file, json);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw new ContentException(file, null, "type", "an asset document is { \"type\": \"TypeName\", \"fields\": { ... } }");
        }

        if (ContentJson.UnknownKey(root, DocumentKeys) is { } unknown)
        {
            throw new ContentException(file, null, unknown, "unknown key; an asset document has only \"type\" and \"fields\"");
        }

        Type? type = TypeLookup.Find(typeName.GetString()!);
        if (type == null || !typeof(Asset).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ContentException(file, null, "type", $"unknown asset type '{typeName.GetString()}'");
        }

        Asset asset;
        try
        {
            // A non-public parameterless constructor is accepted too. A type without one, or whose
            // constructor throws, ends in the catch below.
            asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            // Reflection wraps what a constructor throws, so the inner message is preferred as the
            // real cause.
            throw new ContentException(file, null, "type", $"asset type '{type.Name}' cannot be made from a content file ({e.InnerException?.Message ?? e.Message})", e);
        }

        // A document without "fields" is valid and leaves the asset as its constructor set it.
        if (root.TryGetProperty("fields", out var fields))
        {
            var context = new FieldReadContext(file, store, _ => null) { ObjectPath = type.Name };
            FieldCodec.Fill(asset, fields, context);
        }

        return asset;
    }
}

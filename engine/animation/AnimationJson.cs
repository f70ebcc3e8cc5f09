/*
 * Checks and reads JSON values for the animation readers, turning a wrong value into a
 * ContentException. The value rules and their wording come from ContentJson, which reports a
 * problem as text; the methods here add the file and the dotted field path and throw. Optional
 * readers use their fallback when the field is absent, while a present value of the wrong kind
 * still throws.
 */
using System.Text.Json;

namespace Hearth;

/// <summary>Animation content over the shared strict reading path: every problem names the file and the field.</summary>
internal static class AnimationJson
{
    public static JsonDocument Parse(string file, string json) => ContentJson.Parse(file, json);

    public static void RequireObject(string file, JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Problem(file, field, ContentJson.Expected("an object", element));
        }
    }

    /// <summary>
    /// Catches misspelt field names, which would otherwise be ignored without notice. The message
    /// lists the accepted names.
    /// </summary>
    public static void OnlyFields(string file, JsonElement element, string field, params string[] known)
    {
        if (ContentJson.UnknownKey(element, known) is { } unknown)
        {
            throw Problem(file, Join(field, unknown), $"unknown field; expected one of {string.Join(", ", known)}");
        }
    }

    /// <summary>
    /// The problem text is null when the value was read, so the number is returned just in that
    /// case.
    /// </summary>
    public static float Number(string file, JsonElement element, string field)
    {
        string? problem = ContentJson.Float(element, out float value);
        return problem == null ? value : throw Problem(file, field, problem);
    }

    public static float OptionalNumber(string file, JsonElement parent, string name, string field, float fallback) =>
        parent.TryGetProperty(name, out var e) ? Number(file, e, Join(field, name)) : fallback;

    public static bool OptionalBool(string file, JsonElement parent, string name, string field, bool fallback)
    {
        if (!parent.TryGetProperty(name, out var e))
        {
            return fallback;
        }

        string? problem = ContentJson.Bool(e, out bool value);
        return problem == null ? value : throw Problem(file, Join(field, name), problem);
    }

    /// <summary>
    /// Blank text is refused along with non-strings, so callers get a string with at least one
    /// visible character.
    /// </summary>
    public static string Text(string file, JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(element.GetString()))
        {
            throw Problem(file, field, ContentJson.Expected("a name", element));
        }

        return element.GetString()!;
    }

    public static JsonElement Required(string file, JsonElement parent, string name, string field)
    {
        if (!parent.TryGetProperty(name, out var e))
        {
            throw Problem(file, Join(field, name), "missing");
        }

        return e;
    }

    /// <summary>
    /// Returns the element it was given, so the check can stand alone or inside an expression.
    /// </summary>
    public static JsonElement Array(string file, JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Problem(file, field, ContentJson.Expected("a list", element));
        }

        return element;
    }

    public static string Join(string field, string name) => ContentJson.Join(field, name);

    /// <summary>
    /// The document root has an empty field path, which is passed on as null so that the error
    /// names no field.
    /// </summary>
    public static ContentException Problem(string file, string field, string problem) => new(file, null, field.Length == 0 ? null : field, problem);
}

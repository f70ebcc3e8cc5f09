using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Hearth;

/// <summary>
/// The one strict reading path of every content reader (templates, scenes, settings assets, clips, controllers, the
/// layer file). <see cref="Parse"/> refuses what the JSON parser lets through (texts with lone surrogate escapes, a
/// key twice in one object); the value readers share one idea of a number, a whole number, a vector, a rotation, a
/// colour and an enumeration value. Value readers return the problem as text (null when the value is fine), so each
/// reader wraps it with its own file, object and field.
/// </summary>
public static class ContentJson
{
    /// <summary>Positions and scales beyond this are mistakes: floats lose centimetres past it and physics breaks.</summary>
    public const float MaxTransformMagnitude = 100_000f;

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] AxisNames = ["x", "y", "z", "w"];

    /// <summary>Parses a content document; any problem is a <see cref="ContentException"/> naming the file (and the key path).</summary>
    public static JsonDocument Parse(string file, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            // Only text handed over in code gets here: files are decoded with replacement characters.
            throw new ContentException(file, null, null, "the text is not valid Unicode", e);
        }

        try
        {
            Validate(file, document.RootElement, string.Empty);
        }
        catch
        {
            document.Dispose();
            throw;
        }

        return document;
    }

    /// <summary>"a.b" or "a[2]" style paths, the way every reader names nested fields.</summary>
    public static string Join(string? path, string name) => string.IsNullOrEmpty(path) ? name : path + "." + name;

    public static string? Text(JsonElement e, out string value)
    {
        value = string.Empty;
        if (e.ValueKind != JsonValueKind.String)
        {
            return Expected("a text", e);
        }

        value = e.GetString()!;
        return null;
    }

    public static string? Bool(JsonElement e, out bool value)
    {
        value = e.ValueKind == JsonValueKind.True;
        return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : Expected("true or false", e);
    }

    /// <summary>A number that fits a float; 1e39 would silently become infinity.</summary>
    public static string? Float(JsonElement e, out float value)
    {
        value = 0f;
        string? problem = Double(e, out double d);
        if (problem != null)
        {
            return problem;
        }

        if (Math.Abs(d) > float.MaxValue)
        {
            return $"{Raw(e)} is too large (the largest number here is about 3.4e38)";
        }

        value = (float)d;
        return null;
    }

    public static string? Double(JsonElement e, out double value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number)
        {
            return Expected("a number", e);
        }

        value = e.GetDouble();
        if (!double.IsFinite(value))
        {
            value = 0;
            return $"{Raw(e)} is too large to be a number";
        }

        return null;
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>]; "3.0" and "1e2" count, "2.5" does not.</summary>
    public static string? Whole(JsonElement e, long min, long max, string typeName, out long value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number)
        {
            return Expected("a whole number", e);
        }

        if (!e.TryGetInt64(out value))
        {
            double d = e.GetDouble();
            if (!double.IsFinite(d) || d != Math.Floor(d))
            {
                value = 0;
                return double.IsFinite(d) ? $"expected a whole number, got {Raw(e)}" : $"{Raw(e)} is too large to be a number";
            }

            if (d < min || d > max)
            {
                value = 0;
                return $"{Raw(e)} is out of range for {typeName} ({min} to {max})";
            }

            value = (long)d;
        }

        if (value < min || value > max)
        {
            value = 0;
            return $"{Raw(e)} is out of range for {typeName} ({min} to {max})";
        }

        return null;
    }

    /// <summary>A member name, or a member's number; numbers that name no member are refused (a 99 would throw later).</summary>
    public static string? Enumeration(JsonElement e, Type type, out object value)
    {
        value = Enum.ToObject(type, 0);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.String)
        {
            string text = e.GetString()!;
            long bits = 0;
            foreach (string part in flags ? text.Split(',') : [text])
            {
                string name = flags ? part.Trim() : part;
                if (Array.IndexOf(Enum.GetNames(type), name) < 0)
                {
                    return $"'{Shorten(text)}' is not a {type.Name}; expected {Members(type)}";
                }

                bits |= Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
            }

            value = Enum.ToObject(type, bits);
            return null;
        }

        if (e.ValueKind == JsonValueKind.Number)
        {
            string? problem = Whole(e, int.MinValue, int.MaxValue, type.Name, out long n);
            if (problem != null)
            {
                return problem;
            }

            if (!IsMember(type, n, flags) || Convert.ToInt64(Enum.ToObject(type, n), CultureInfo.InvariantCulture) != n)
            {
                return $"{n} is not a value of {type.Name}; expected {Members(type)}";
            }

            value = Enum.ToObject(type, n);
            return null;
        }

        return Expected($"a {type.Name} name", e);
    }

    /// <summary>[x, y, ...] or { "x": .., "y": .. } (missing axes are 0) into <paramref name="values"/>.</summary>
    public static string? Vector(JsonElement e, Span<float> values)
    {
        int count = values.Length;
        values.Clear();
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == count)
        {
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                string? problem = Float(item, out values[i]);
                if (problem != null)
                {
                    return $"item {i}: {problem}";
                }

                i++;
            }

            return null;
        }

        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty axis in e.EnumerateObject())
            {
                int i = Array.IndexOf(AxisNames, axis.Name);
                if (i < 0 || i >= count)
                {
                    return $"'{Shorten(axis.Name)}' is not an axis; expected {string.Join(", ", AxisNames, 0, count)}";
                }

                string? problem = Float(axis.Value, out values[i]);
                if (problem != null)
                {
                    return $"{axis.Name}: {problem}";
                }
            }

            return null;
        }

        return Expected($"a list of {count} numbers", e);
    }

    /// <summary>
    /// A position or scale: a vector whose parts stay within <see cref="MaxTransformMagnitude"/>; a scale may be one
    /// number for all three axes.
    /// </summary>
    public static string? TransformVector(JsonElement e, bool uniformAllowed, out Vector3 value)
    {
        Span<float> v = stackalloc float[3];
        bool uniform = uniformAllowed && e.ValueKind == JsonValueKind.Number;
        string? problem = uniform ? Float(e, out v[0]) : Vector(e, v);
        if (uniform)
        {
            v[1] = v[2] = v[0];
        }

        value = new Vector3(v[0], v[1], v[2]);
        if (problem != null)
        {
            return problem;
        }

        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(v[i]) > MaxTransformMagnitude)
            {
                value = default;
                return $"{v[i].ToString(CultureInfo.InvariantCulture)} is beyond {MaxTransformMagnitude.ToString(CultureInfo.InvariantCulture)}, far outside any track";
            }
        }

        return null;
    }

    /// <summary>Euler degrees [x, y, z] (or { "x", "y", "z" }) or a quaternion [x, y, z, w] of non-zero length.</summary>
    public static string? Rotation(JsonElement e, out Quaternion value)
    {
        value = Quaternion.Identity;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
        {
            Span<float> q = stackalloc float[4];
            string? problem = Vector(e, q);
            if (problem != null)
            {
                return problem;
            }

            var raw = new Quaternion(q[0], q[1], q[2], q[3]);
            float length = raw.Length();
            if (!float.IsFinite(length) || length < 1e-6f)
            {
                return "a quaternion [x, y, z, w] needs a length above zero; [0, 0, 0, 1] is no turn";
            }

            value = Quaternion.Normalize(raw);
            return null;
        }

        Span<float> angles = stackalloc float[3];
        string? eulerProblem = Vector(e, angles);
        if (eulerProblem != null)
        {
            return e.ValueKind is JsonValueKind.Array or JsonValueKind.Object ? eulerProblem : Expected("Euler degrees [x, y, z] or a quaternion [x, y, z, w]", e);
        }

        value = MathX.Euler(angles[0], angles[1], angles[2]);
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
        {
            value = Quaternion.Identity;
            return "these Euler angles give no usable rotation";
        }

        return null;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with every part 0 to 1.</summary>
    public static string? Colour(JsonElement e, out Color value)
    {
        value = Color.White;
        if (e.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(e.GetString()!, out value) ? null : $"'{Shorten(e.GetString()!)}' is not a colour; expected #RRGGBB or #RRGGBBAA";
        }

        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            Span<float> c = stackalloc float[e.GetArrayLength()];
            string? problem = Vector(e, c);
            if (problem != null)
            {
                return problem;
            }

            for (int i = 0; i < c.Length; i++)
            {
                if (c[i] < 0f || c[i] > 1f)
                {
                    return $"item {i}: colour parts are 0 to 1, got {c[i].ToString(CultureInfo.InvariantCulture)} (write 0-255 values as \"#RRGGBB\")";
                }
            }

            value = new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
            return null;
        }

        return Expected("a colour (\"#RRGGBB\" or [r, g, b, a])", e);
    }

    /// <summary>The first key of an object that is not one of <paramref name="known"/>, or null.</summary>
    public static string? UnknownKey(JsonElement obj, ReadOnlySpan<string> known)
    {
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            if (known.IndexOf(property.Name) < 0)
            {
                return property.Name;
            }
        }

        return null;
    }

    public static string Expected(string what, JsonElement got) => $"expected {what}, got {Describe(got)}";

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Raw(e)}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    private static string Raw(JsonElement e) => Shorten(e.GetRawText());

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";

    private static bool IsMember(Type type, long n, bool flags)
    {
        if (!flags)
        {
            return Enum.IsDefined(type, Enum.ToObject(type, n));
        }

        long all = 0;
        foreach (object member in Enum.GetValues(type))
        {
            all |= Convert.ToInt64(member, CultureInfo.InvariantCulture);
        }

        return (n & ~all) == 0;
    }

    private static string Members(Type type)
    {
        var names = Enum.GetNames(type);
        var parts = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            parts[i] = $"{names[i]} ({Convert.ToInt64(Enum.Parse(type, names[i]), CultureInfo.InvariantCulture)})";
        }

        return "one of " + string.Join(", ", parts);
    }

    /// <summary>Walks the whole document once: every text and key must decode, and no object may name a key twice.</summary>
    private static void Validate(string file, JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (JsonProperty property in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new ContentException(file, null, NullIfEmpty(path), "a key of this object holds a lone surrogate escape (such as \\ud800 without its pair); expected valid Unicode text");
                    }

                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    string child = Join(path, name);
                    if (!seen.Add(name))
                    {
                        throw new ContentException(file, null, child, $"the key \"{Shorten(name)}\" appears twice in one object; only one can count");
                    }

                    Validate(file, property.Value, child);
                }

                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    Validate(file, item, $"{path}[{i}]");
                    i++;
                }

                break;
            case JsonValueKind.String:
                try
                {
                    _ = e.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new ContentException(file, null, NullIfEmpty(path), "the text holds a lone surrogate escape (such as \\ud800 without its pair); expected valid Unicode text");
                }

                break;
        }
    }

    private static string? NullIfEmpty(string path) => path.Length == 0 ? null : path;
}

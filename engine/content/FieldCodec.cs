using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Hearth;

/// <summary>Turns JSON values of a content file into field values of the declared type.</summary>
public static class FieldCodec
{
    private static readonly Dictionary<Type, Func<JsonElement, FieldReadContext, object?>> Custom = [];

    /// <summary>Teaches the reader a field type of a later subsystem (curves, clips, ...).</summary>
    public static void Register<T>(Func<JsonElement, FieldReadContext, T> read) => Custom[typeof(T)] = (e, c) => read(e, c);

    public static object? Read(JsonElement json, Type type, FieldReadContext context)
    {
        if (Custom.TryGetValue(type, out var custom))
        {
            return custom(json, context);
        }

        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
            {
                throw context.Error($"null is not a value of type {type.Name}");
            }

            return null;
        }

        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            return Read(json, underlying, context);
        }

        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected(context, "a text", json);
        }

        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Expected(context, "true or false", json);
        }

        if (type == typeof(float))
        {
            return (float)Number(json, context);
        }

        if (type == typeof(double))
        {
            return Number(json, context);
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            double n = Number(json, context);
            if (n != Math.Floor(n))
            {
                throw context.Error($"expected a whole number, got {n.ToString(CultureInfo.InvariantCulture)}");
            }

            try
            {
                return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw context.Error($"{n.ToString(CultureInfo.InvariantCulture)} is out of range for {type.Name}");
            }
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, context);
        }

        if (type == typeof(Vector2))
        {
            float[] v = Floats(json, 2, context);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            float[] v = Floats(json, 3, context);
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            float[] v = Floats(json, 4, context);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(json, context);
        }

        if (type == typeof(Color))
        {
            return ReadColor(json, context);
        }

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(json, type, context);
        }

        if (typeof(Asset).IsAssignableFrom(type) || type == typeof(Template))
        {
            string name = json.ValueKind == JsonValueKind.String ? json.GetString()!
                : json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString()!
                : throw Expected(context, "an asset name or {\"asset\": name}", json);
            object? asset = type == typeof(Template) ? context.Store.LoadTemplate(name) : context.Store.Load(name, type);
            return asset ?? throw context.Error($"no {type.Name} asset named '{name}' in the resource store");
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            var items = ReadList(json, element, context);
            var array = Array.CreateInstance(element, items.Count);
            items.CopyTo(array, 0);
            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var items = ReadList(json, element, context);
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            return list;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) && json.ValueKind == JsonValueKind.Object)
        {
            object target = Activator.CreateInstance(type, nonPublic: true)!;
            Fill(target, json, context);
            return target;
        }

        throw context.Error($"fields of type {type.Name} cannot be set from a content file");
    }

    /// <summary>Sets the named fields of <paramref name="target"/>; a name that is not a designer-set field is an error.</summary>
    public static void Fill(object target, JsonElement fields, FieldReadContext context)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Expected(context, "an object of fields", fields);
        }

        string? outer = context.Field;
        foreach (var property in fields.EnumerateObject())
        {
            context.Field = outer == null ? property.Name : outer + "." + property.Name;
            var field = SerializedFields.Find(target.GetType(), property.Name)
                ?? throw context.Error($"{target.GetType().Name} has no designer-set field of this name");
            field.SetValue(target, Read(property.Value, field.FieldType, context));
        }

        context.Field = outer;
    }

    private static ArrayList ReadList(JsonElement json, Type element, FieldReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Expected(context, "a list", json);
        }

        var items = new ArrayList();
        string? outer = context.Field;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            context.Field = $"{outer}[{i}]";
            items.Add(Read(item, element, context));
            i++;
        }

        context.Field = outer;
        return items;
    }

    private static object ReadEnum(JsonElement json, Type type, FieldReadContext context)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!;
            if (Enum.TryParse(type, text, ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed!))
            {
                return parsed!;
            }

            throw context.Error($"'{text}' is not a {type.Name}; expected one of {string.Join(", ", Enum.GetNames(type))}");
        }

        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int value))
        {
            return Enum.ToObject(type, value);
        }

        throw Expected(context, $"a {type.Name} name", json);
    }

    private static Quaternion ReadRotation(JsonElement json, FieldReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 4)
        {
            float[] q = Floats(json, 4, context);
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }

        float[] e = Floats(json, 3, context);
        return MathX.Euler(e[0], e[1], e[2]);
    }

    private static Color ReadColor(JsonElement json, FieldReadContext context)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(json.GetString()!, out var c) ? c : throw context.Error($"'{json.GetString()}' is not a colour; expected #RRGGBB or #RRGGBBAA");
        }

        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            float[] v = Floats(json, json.GetArrayLength(), context);
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        throw Expected(context, "a colour (\"#RRGGBB\" or [r, g, b, a])", json);
    }

    private static object? ReadReference(JsonElement json, Type type, FieldReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Expected(context, "{\"ref\": path} or {\"template\": name}", json);
        }

        SceneObject target;
        if (json.TryGetProperty("ref", out var path))
        {
            string p = path.GetString() ?? string.Empty;
            target = context.ResolvePath(p) ?? throw context.Error($"no object at path '{p}' in this document");
        }
        else if (json.TryGetProperty("template", out var name))
        {
            string n = name.GetString() ?? string.Empty;
            target = context.Store.LoadTemplate(n)?.Prototype ?? throw context.Error($"no template named '{n}' in the resource store");
        }
        else
        {
            throw Expected(context, "{\"ref\": path} or {\"template\": name}", json);
        }

        if (type == typeof(SceneObject))
        {
            return target;
        }

        if (type == typeof(Transform))
        {
            return target.Transform;
        }

        Type wanted = type;
        if (json.TryGetProperty("component", out var componentName))
        {
            wanted = TypeLookup.Find(componentName.GetString() ?? string.Empty) ?? throw context.Error($"unknown component type '{componentName.GetString()}'");
            if (!type.IsAssignableFrom(wanted))
            {
                throw context.Error($"component {wanted.Name} does not fit a field of type {type.Name}");
            }
        }

        return target.GetComponent(wanted) ?? throw context.Error($"object '{target.Name}' has no {wanted.Name} component");
    }

    private static double Number(JsonElement json, FieldReadContext context) =>
        json.ValueKind == JsonValueKind.Number ? json.GetDouble() : throw Expected(context, "a number", json);

    private static float[] Floats(JsonElement json, int count, FieldReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == count)
        {
            var result = new float[count];
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                result[i++] = (float)Number(item, context);
            }

            return result;
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            string[] names = ["x", "y", "z", "w"];
            var result = new float[count];
            for (int i = 0; i < count; i++)
            {
                result[i] = json.TryGetProperty(names[i], out var v) ? (float)Number(v, context) : 0f;
            }

            return result;
        }

        throw Expected(context, $"a list of {count} numbers", json);
    }

    private static ContentException Expected(FieldReadContext context, string what, JsonElement got) =>
        context.Error($"expected {what}, got {Describe(got)}");

    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };
}

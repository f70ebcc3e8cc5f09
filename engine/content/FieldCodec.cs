/*
 * Converts JSON values into field values by the declared .NET type, recursing through lists and
 * nested objects. Fill walks the properties of a JSON object, finds the matching field for each
 * and hands the value to Read, which picks a conversion by type and goes back through ReadList or
 * Fill for nested data. ContentJson checks single values and returns problems as text, which Check
 * turns into exceptions. Fill and ReadList keep the context's Field on the value being read, so an
 * error carries its full path. A reader added with Register must be in place before a field of its
 * type is read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Hearth;

/// <summary>Turns JSON values of a content file into field values of the declared type.</summary>
public static class FieldCodec
{
    /// <summary>
    /// Keyed by exact type: a reader registered for a base class is not used for a field of a
    /// derived type. Registering the same type again replaces the earlier reader.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonElement, FieldReadContext, object?>> Custom = [];
    private static readonly string[] ReferenceKeys = ["ref", "template", "component"];
    private static readonly string[] AssetKeys = ["asset"];

    /// <summary>
    /// Teaches the reader a field type of a later subsystem (curves, clips, ...). The reader should read values through
    /// <see cref="ContentJson"/> and report problems with <see cref="FieldReadContext.Error"/>.
    /// </summary>
    public static void Register<T>(Func<JsonElement, FieldReadContext, T> read) => Custom[typeof(T)] = (e, c) => read(e, c);

    /// <summary>
    /// Runs the type tests from top to bottom and returns the first match's value, boxed. The
    /// caller sets context.Field beforehand, since errors raised here take their field path from
    /// it.
    /// </summary>
    public static object? Read(JsonElement json, Type type, FieldReadContext context)
    {
        // Registered readers come before the null test, so they receive JSON null as well and have
        // to handle it. They also win over the built-in conversions below.
        if (Custom.TryGetValue(type, out var custom))
        {
            return custom(json, context);
        }

        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and nullable value types: a string or int? field becomes
            // null, while an int field is refused.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
            {
                throw context.Error($"null is not a value of type {type.Name}");
            }

            return null;
        }

        Type? underlying = Nullable.GetUnderlyingType(type);
        // Null is already dealt with, so int? reads exactly like int. Reflection accepts the boxed
        // int for the nullable field.
        if (underlying != null)
        {
            return Read(json, underlying, context);
        }

        if (type == typeof(string))
        {
            return Check(ContentJson.Text(json, out string text), context, text);
        }

        if (type == typeof(bool))
        {
            return Check(ContentJson.Bool(json, out bool flag), context, flag);
        }

        if (type == typeof(float))
        {
            return Check(ContentJson.Float(json, out float f), context, f);
        }

        if (type == typeof(double))
        {
            return Check(ContentJson.Double(json, out double d), context, d);
        }

        // The pattern matches only when WholeRange returns a range; for other types it is null and
        // the tests go on.
        if (WholeRange(type) is var (min, max))
        {
            // Whole refuses values outside the field type's range before the conversion, so 300
            // for a byte field is reported as out of 0 to 255. ChangeType is needed because a
            // boxed long cannot be set into a narrower field.
            return Convert.ChangeType(Check(ContentJson.Whole(json, min, max, type.Name, out long n), context, n), type, CultureInfo.InvariantCulture);
        }

        if (type.IsEnum)
        {
            return Check(ContentJson.Enumeration(json, type, out object member), context, member);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            Span<float> v = stackalloc float[type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4];
            // The call matters only for throwing on a problem; the 0 is discarded. Vector clears
            // the span first, so {"y": 2} for a Vector3 gives (0, 2, 0).
            Check(ContentJson.Vector(json, v), context, 0);
            return v.Length switch
            {
                2 => new Vector2(v[0], v[1]),
                3 => new Vector3(v[0], v[1], v[2]),
                _ => new Vector4(v[0], v[1], v[2], v[3]),
            };
        }

        if (type == typeof(Quaternion))
        {
            return Check(ContentJson.Rotation(json, out Quaternion q), context, q);
        }

        if (type == typeof(Color))
        {
            return Check(ContentJson.Colour(json, out Color c), context, c);
        }

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(json, type, context);
        }

        if (typeof(Asset).IsAssignableFrom(type) || type == typeof(Template))
        {
            // Accepts "name" or {"asset": "name"}, for templates too. An extra key beside "asset"
            // is refused, not ignored.
            string name = json.ValueKind == JsonValueKind.String ? json.GetString()!
                : json.ValueKind == JsonValueKind.Object && ContentJson.UnknownKey(json, AssetKeys) == null && json.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString()!
                : throw Expected(context, "an asset name or {\"asset\": name}", json);
            object? asset = type == typeof(Template) ? context.Store.LoadTemplate(name) : context.Store.Load(name, type);
            return asset ?? throw context.Error($"no {type.Name} asset named '{name}' in the resource store");
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            var items = ReadList(json, element, context);
            // ReadList returns boxed items; CopyTo unboxes them into an array of the exact element
            // type, which the field requires.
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

        if (IsFieldObject(type))
        {
            // Fields the JSON does not name keep what the constructor gave them. A struct stays
            // boxed in this variable, so the values Fill sets by reflection land in the very box
            // that is returned.
            object target = Activator.CreateInstance(type, nonPublic: true)!;
            Fill(target, json, context);
            return target;
        }

        // Reached by types no branch takes, such as ushort or a Dictionary without a registered
        // reader.
        throw context.Error($"fields of type {type.Name} cannot be set from a content file");
    }

    /// <summary>True when content writes a value of this type as an object of the type's own designer-set fields.</summary>
    internal static bool IsFieldObject(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), false) && !type.IsPrimitive && !type.IsEnum && !type.IsArray
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true && !Custom.ContainsKey(type)
        && type != typeof(Color) && !typeof(Component).IsAssignableFrom(type) && !typeof(Asset).IsAssignableFrom(type);

    /// <summary>Sets the named fields of <paramref name="target"/>; a name that is not a designer-set field is an error.</summary>
    public static void Fill(object target, JsonElement fields, FieldReadContext context)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Expected(context, "an object of fields", fields);
        }

        // Kept so nested reads can extend the path and siblings start again from the same prefix.
        // Property "Pieces", item 2, property "Angle" gives "Pieces", then "Pieces[2]", then
        // "Pieces[2].Angle".
        string? outer = context.Field;
        foreach (var property in fields.EnumerateObject())
        {
            context.Field = outer == null ? property.Name : outer + "." + property.Name;
            var field = SerializedFields.Find(target.GetType(), property.Name)
                ?? throw context.Error($"{target.GetType().Name} has no designer-set field of this name");
            // Fields are set one at a time in document order, so when a later one fails the target
            // is left partly filled.
            field.SetValue(target, Read(property.Value, field.FieldType, context));
        }

        // Restored only on success; after a throw the path still points at the value that failed.
        context.Field = outer;
    }

    /// <summary>
    /// Reads each item through Read with the element type, so nested lists, references and null
    /// follow the same rules as single fields.
    /// </summary>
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

    /// <summary>
    /// Works in two steps: find the object that "ref" or "template" names, then take from it what
    /// the field type asks for, which is the object, its transform or one of its components.
    /// </summary>
    private static object? ReadReference(JsonElement json, Type type, FieldReadContext context)
    {
        const string Shape = "{\"ref\": path} or {\"template\": name}, with an optional \"component\": type";
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Expected(context, Shape, json);
        }

        // Checked first, so a misspelled optional "component" is reported and does not silently
        // fall back to the field's own type.
        if (ContentJson.UnknownKey(json, ReferenceKeys) is { } unknown)
        {
            throw context.Error($"unknown key '{unknown}' in a reference; expected {Shape}");
        }

        bool hasRef = json.TryGetProperty("ref", out var path);
        bool hasTemplate = json.TryGetProperty("template", out var name);
        // Equal flags mean both keys or neither. Presence alone counts, so {"ref": null} passes
        // here and fails the text check below.
        if (hasRef == hasTemplate)
        {
            throw context.Error(hasRef ? "a reference names either \"ref\" or \"template\", not both" : $"expected {Shape}");
        }

        SceneObject target;
        if (hasRef)
        {
            string p = Check(ContentJson.Text(path, out string text), context, text);
            // The context decides what a path means. FieldObjectReader passes a resolver that
            // returns null for every path, so its documents can only use "template".
            target = context.ResolvePath(p) ?? throw context.Error($"no object at path '{p}' in this document");
        }
        else
        {
            string n = Check(ContentJson.Text(name, out string text), context, text);
            // The reference points at the template's prototype itself; no copy is made here.
            target = context.Store.LoadTemplate(n)?.Prototype ?? throw context.Error($"no template named '{n}' in the resource store");
        }

        if (type == typeof(SceneObject))
        {
            return json.TryGetProperty("component", out _) ? throw context.Error("a scene-object field takes no \"component\"") : target;
        }

        if (type == typeof(Transform))
        {
            return json.TryGetProperty("component", out _) ? throw context.Error("a transform field takes no \"component\"") : target.Transform;
        }

        // Without "component" the field's own type is searched for. With it, a field of a base
        // type can ask for one particular derived component.
        Type wanted = type;
        if (json.TryGetProperty("component", out var componentName))
        {
            string typeName = Check(ContentJson.Text(componentName, out string text), context, text);
            wanted = TypeLookup.Find(typeName) is { } found && typeof(Component).IsAssignableFrom(found)
                ? found
                : throw context.Error($"unknown component type '{typeName}'");
            // Catches a mismatch while the file and field are known; otherwise setting the field
            // by reflection would fail without them.
            if (!type.IsAssignableFrom(wanted))
            {
                throw context.Error($"component {wanted.Name} does not fit a field of type {type.Name}");
            }
        }

        return target.GetComponent(wanted) ?? throw context.Error($"object '{target.Name}' has no {wanted.Name} component");
    }

    /// <summary>
    /// Only builds the exception; callers have to throw it.
    /// </summary>
    private static ContentException Expected(FieldReadContext context, string what, JsonElement got) =>
        context.Error(ContentJson.Expected(what, got));

    /// <summary>
    /// Callers pass the reading call and its out variable in one argument list. That works because
    /// C# evaluates arguments left to right, so the variable is assigned before it is read as the
    /// value.
    /// </summary>
    private static T Check<T>(string? problem, FieldReadContext context, T value) =>
        problem == null ? value : throw context.Error(problem);

    /// <summary>
    /// Lists the whole-number types content can set. Each range must fit in a long, because Whole
    /// works in long.
    /// </summary>
    private static (long Min, long Max)? WholeRange(Type type) =>
        type == typeof(int) ? (int.MinValue, int.MaxValue)
        : type == typeof(long) ? (long.MinValue, long.MaxValue)
        : type == typeof(short) ? (short.MinValue, short.MaxValue)
        : type == typeof(byte) ? (byte.MinValue, byte.MaxValue)
        : type == typeof(uint) ? (uint.MinValue, uint.MaxValue)
        : null;
}

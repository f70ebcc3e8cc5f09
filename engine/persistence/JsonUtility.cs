/*
 * Turns objects into JSON text and back through System.Text.Json, with its type metadata rewritten
 * so that fields, not properties, are what counts. ToJson and FromJson first pass the type to
 * RequirePlain, then run the serializer with one of two option sets that differ only in
 * indentation. CreateOptions hooks FieldsOnly into the resolver, and the serializer calls it for
 * each type it meets, nested ones included. There the member list is replaced with the fields
 * SerializedFields.Of gives. Reading failures the serializer reports as JsonException or
 * NotSupportedException leave as ArgumentException.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Hearth;

/// <summary>
/// JSON for plain serializable objects: classes and structs whose public fields and <see cref="SerializeFieldAttribute"/>
/// fields are written (properties are not). Other top-level types, such as numbers, texts, collections and scene
/// objects, and unreadable JSON are reported with <see cref="ArgumentException"/>.
/// </summary>
public static class JsonUtility
{
    /// <summary>
    /// Options cache the metadata built for each type, so both sets are made once and shared;
    /// making them per call would repeat the reflection work.
    /// </summary>
    private static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions Pretty = CreateOptions(indented: true);

    /// <summary>The object as JSON text; empty text for no object.</summary>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj == null)
        {
            return string.Empty;
        }

        Type type = obj.GetType();
        // The check uses the runtime type, so an object held in a base-class variable is judged
        // and written as what it really is.
        RequirePlain(type);
        return JsonSerializer.Serialize(obj, type, prettyPrint ? Pretty : Compact);
    }

    /// <summary>
    /// The cast never meets null, because the other overload throws when the JSON holds none.
    /// </summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        RequirePlain(type);
        object? result;
        try
        {
            // Indentation matters only for writing, so the compact options read pretty-printed
            // text just as well.
            result = JsonSerializer.Deserialize(json, type, Compact);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"JSON parse error reading {type.Name}: {e.Message}", nameof(json), e);
        }
        catch (NotSupportedException e)
        {
            throw new ArgumentException($"JSON cannot be read into {type.Name}: {e.Message}", nameof(json), e);
        }

        // The JSON text null deserializes to a null reference for a class without an exception, so
        // it needs its own error here.
        return result ?? throw new ArgumentException($"JSON parse error reading {type.Name}: expected an object, found null.", nameof(json));
    }

    /// <summary>Whether <see cref="ToJson"/> and <see cref="FromJson{T}"/> accept the type at the top.</summary>
    public static bool IsPlainObjectType(Type type) =>
        !type.IsPrimitive && !type.IsEnum && !type.IsPointer && !type.IsByRef && !type.IsAbstract && !type.IsInterface
        && !type.ContainsGenericParameters && type != typeof(string) && type != typeof(decimal) && !type.IsArray
        && Nullable.GetUnderlyingType(type) == null
        && !typeof(IEnumerable).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject) && type != typeof(Transform)
        && type != typeof(DateTime) && type != typeof(DateTimeOffset) && type != typeof(TimeSpan) && type != typeof(Guid);

    /// <summary>
    /// Looks only at the outermost type; lists, numbers and texts are still fine as fields inside
    /// it.
    /// </summary>
    private static void RequirePlain(Type type)
    {
        if (!IsPlainObjectType(type))
        {
            throw new ArgumentException($"JSON must represent a plain serializable object; {type.Name} is not one (use a class or struct with fields).", nameof(type));
        }
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            IncludeFields = true,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new ColorJsonConverter());
        // Freezes the shared options, so the resolver and converters must be set before this call;
        // changing them later throws.
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        // Collections, primitives and types a custom converter handles have another kind and keep
        // their own handling; object has no fields to list.
        if (info.Kind != JsonTypeInfoKind.Object || info.Type == typeof(object))
        {
            return;
        }

        // The default members go first, so that properties vanish and no field is listed twice.
        info.Properties.Clear();
        foreach (FieldInfo field in SerializedFields.Of(info.Type))
        {
            JsonPropertyInfo property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            info.Properties.Add(property);
        }

        // Plain objects need no public constructor; field initialisers still run when there is a private one.
        if (info.CreateObject == null && !info.Type.IsValueType)
        {
            Type type = info.Type;
            ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // The fallback runs no constructor at all, so fields missing from the JSON stay zero
            // or null rather than taking their initialisers.
            info.CreateObject = ctor != null ? () => ctor.Invoke(null) : () => RuntimeHelpers.GetUninitializedObject(type);
        }
    }
}

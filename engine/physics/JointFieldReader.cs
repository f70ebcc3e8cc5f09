/*
 * Turns JSON values into JointDrive and SoftJointLimit fields. Register hands both readers to
 * FieldCodec when the module loads, and each reader picks the short or the object form by the JSON
 * kind. Numbers pass through one check, and input of the wrong shape, an unknown key or a bad
 * number throws the error made by the read context.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Hearth;

/// <summary>
/// Teaches the content reader joint drives ([spring, damper, maxForce] or { "spring", "damper", "maxForce" }) and
/// joint limits (a number, or { "limit", "bounciness", "contactDistance" }).
/// </summary>
internal static class JointFieldReader
{
#pragma warning disable CA2255 // The engine owns the content reader, so registering its own field types at load is intended.
    [ModuleInitializer]
    internal static void Register()
    {
        FieldCodec.Register(ReadDrive);
        FieldCodec.Register(ReadLimit);
    }
#pragma warning restore CA2255

    internal static JointDrive ReadDrive(JsonElement json, FieldReadContext context)
    {
        // An array of any other length falls through to the error at the end.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
        {
            return new JointDrive(Number(json[0], context, "spring"), Number(json[1], context, "damper"), MaxForce(json[2], context));
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            // Omitted keys keep the values of None: no spring, no damping, float.MaxValue force. A
            // repeated key overwrites the earlier one, so { "spring": 5 } gives (5, 0,
            // float.MaxValue).
            var drive = JointDrive.None;
            foreach (var property in json.EnumerateObject())
            {
                drive = property.Name switch
                {
                    "spring" => drive with { PositionSpring = Number(property.Value, context, "spring") },
                    "damper" => drive with { PositionDamper = Number(property.Value, context, "damper") },
                    "maxForce" => drive with { MaximumForce = MaxForce(property.Value, context) },
                    _ => throw context.Error($"unknown key '{property.Name}' in a joint drive; expected spring, damper, maxForce"),
                };
            }

            return drive;
        }

        throw context.Error("expected a joint drive: [spring, damper, maxForce] or { \"spring\", \"damper\", \"maxForce\" }");
    }

    internal static SoftJointLimit ReadLimit(JsonElement json, FieldReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            return new SoftJointLimit(Number(json, context, "limit"));
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            // An empty object is accepted and gives a limit of 0; the keys present replace values
            // one by one.
            var limit = new SoftJointLimit(0f);
            foreach (var property in json.EnumerateObject())
            {
                limit = property.Name switch
                {
                    "limit" => limit with { Limit = Number(property.Value, context, "limit") },
                    "bounciness" => limit with { Bounciness = Number(property.Value, context, "bounciness") },
                    "contactDistance" => limit with { ContactDistance = Number(property.Value, context, "contactDistance") },
                    _ => throw context.Error($"unknown key '{property.Name}' in a joint limit; expected limit, bounciness, contactDistance"),
                };
            }

            return limit;
        }

        throw context.Error("expected a joint limit: a number or { \"limit\", \"bounciness\", \"contactDistance\" }");
    }

    /// <summary>
    /// JSON has no infinity literal, so the exact string "infinity" stands for no cap and becomes
    /// float.MaxValue. Other strings reach Number and throw.
    /// </summary>
    private static float MaxForce(JsonElement json, FieldReadContext context) =>
        json.ValueKind == JsonValueKind.String && json.GetString() == "infinity" ? float.MaxValue : Number(json, context, "maxForce");

    private static float Number(JsonElement json, FieldReadContext context, string what)
    {
        // The range test comes before the cast because 1e39 is a finite double but would become
        // infinity as a float. Negative numbers pass.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetDouble(out double value) || !double.IsFinite(value) || Math.Abs(value) > float.MaxValue)
        {
            throw context.Error($"expected a finite number for {what}");
        }

        return (float)value;
    }
}

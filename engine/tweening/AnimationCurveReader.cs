/*
 * Turns the JSON of a curve field into an AnimationCurve. Register hands Read to the field codec
 * when the assembly's module is initialized, so no other code has to call it. Read unwraps the
 * list of keys and passes each one to ReadKey, which checks its shape and reads the values through
 * Number and Tangent. Malformed input ends in an exception from context.Error that names the
 * problem and, inside a key, its index.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Hearth;

/// <summary>Teaches the content reader <see cref="AnimationCurve"/> fields (format in the curve's remarks).</summary>
internal static class AnimationCurveReader
{
    private static readonly string[] CurveKeys = ["keys"];
    private static readonly string[] KeyKeys = ["time", "value", "in", "out"];

#pragma warning disable CA2255 // The engine owns the content reader, so registering its own field types at load is intended.
    [ModuleInitializer]
    internal static void Register() => FieldCodec.Register(Read);
#pragma warning restore CA2255

    internal static AnimationCurve Read(JsonElement json, FieldReadContext context)
    {
        JsonElement keys = json;
        // Accepts a bare list or an object that wraps it in "keys". An object without "keys" is
        // left as it is and is rejected by the array check below.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("keys", out var inner))
        {
            if (ContentJson.UnknownKey(json, CurveKeys) is { } unknown)
            {
                throw context.Error($"unknown key '{unknown}' in a curve; expected {{ \"keys\": [...] }}");
            }

            keys = inner;
        }

        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw context.Error($"expected a curve: a list of keys [time, value] or [time, value, inTangent, outTangent], got {ContentJson.Describe(keys)}");
        }

        // An empty list is accepted and gives a curve that evaluates to 0 everywhere.
        var result = new Keyframe[keys.GetArrayLength()];
        int i = 0;
        foreach (JsonElement key in keys.EnumerateArray())
        {
            // The index in error messages is the key's place in the file; the AnimationCurve
            // constructor sorts by time afterwards, so keys may be written in any order.
            result[i] = ReadKey(key, i, context);
            i++;
        }

        return new AnimationCurve(result);
    }

    private static Keyframe ReadKey(JsonElement key, int index, FieldReadContext context)
    {
        if (key.ValueKind == JsonValueKind.Array)
        {
            int n = key.GetArrayLength();
            // Tangents come as a pair or not at all, so three numbers are rejected.
            if (n != 2 && n != 4)
            {
                throw context.Error($"curve key {index}: expected [time, value] or [time, value, inTangent, outTangent], got {n} numbers");
            }

            float t = Number(key[0], index, "time", context);
            float v = Number(key[1], index, "value", context);
            return n == 2 ? new Keyframe(t, v) : new Keyframe(t, v, Tangent(key[2], index, "inTangent", context), Tangent(key[3], index, "outTangent", context));
        }

        if (key.ValueKind == JsonValueKind.Object)
        {
            if (ContentJson.UnknownKey(key, KeyKeys) is { } unknown)
            {
                throw context.Error($"curve key {index}: unknown key '{unknown}'; expected time, value, in, out");
            }

            if (!key.TryGetProperty("time", out var time) || !key.TryGetProperty("value", out var value))
            {
                throw context.Error($"curve key {index}: an object key needs \"time\" and \"value\"");
            }

            // In the object form each tangent is optional by itself, and a missing one is flat
            // (0).
            float inTangent = key.TryGetProperty("in", out var a) ? Tangent(a, index, "in", context) : 0f;
            float outTangent = key.TryGetProperty("out", out var b) ? Tangent(b, index, "out", context) : 0f;
            return new Keyframe(Number(time, index, "time", context), Number(value, index, "value", context), inTangent, outTangent);
        }

        throw context.Error($"curve key {index}: expected [time, value] or an object with \"time\" and \"value\", got {ContentJson.Describe(key)}");
    }

    private static float Number(JsonElement e, int index, string what, FieldReadContext context)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw context.Error($"curve key {index}: {what} must be a finite number, got {ContentJson.Describe(e)}");
        }

        // Float returns null on success and otherwise a text saying what is wrong, which is added
        // to the message.
        string? problem = ContentJson.Float(e, out float value);
        return problem == null ? value : throw context.Error($"curve key {index}: {what} must be a finite number: {problem}");
    }

    private static float Tangent(JsonElement e, int index, string what, FieldReadContext context)
    {
        // A step is written as an infinite slope; JSON has no infinity, so it is spelled out.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "inf" or "Infinity")
        {
            // Evaluate holds the left value across a segment with an infinite tangent: keys [0, 1,
            // 0, "inf"] and [1, 5] give 1 at time 0.5 and 5 from time 1 on.
            return float.PositiveInfinity;
        }

        // Number would reject this too, but its message would not mention that "inf" is allowed.
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw context.Error($"curve key {index}: {what} must be a number or \"inf\", got {ContentJson.Describe(e)}");
        }

        return Number(e, index, what, context);
    }
}

/*
 * Converts colours to and from JSON with a strict, fixed set of four lower-case names, so that
 * whatever Write produces Read accepts, and a misspelt name raises an error instead of being
 * dropped.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hearth;

/// <summary>Writes a <see cref="Color"/> as { "r", "g", "b", "a" }; a missing alpha reads as 1.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("expected a colour object with r, g, b and a");
        }

        // Components may come in any order or be left out: { "r": 1 } gives (1, 0, 0, 1). A
        // repeated name keeps its last value.
        float r = 0, g = 0, b = 0, a = 1;
        // Stops on the closing brace without reading past it, as the serializer requires of a
        // converter.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                throw new JsonException("expected a colour component name");
            }

            string name = reader.GetString()!;
            reader.Read();
            // Quoted numbers and null are rejected too; no range check is made here.
            float value = reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException($"colour component '{name}' must be a number");
            switch (name)
            {
                case "r":
                    r = value;
                    break;
                case "g":
                    g = value;
                    break;
                case "b":
                    b = value;
                    break;
                case "a":
                    a = value;
                    break;
                default:
                    throw new JsonException($"unknown colour component '{name}'");
            }
        }

        return new Color(r, g, b, a);
    }

    /// <summary>
    /// Names ignore the options' naming policy, matching Read's case-sensitive switch. WriteNumber
    /// throws on NaN or infinity.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("r", value.R);
        writer.WriteNumber("g", value.G);
        writer.WriteNumber("b", value.B);
        writer.WriteNumber("a", value.A);
        writer.WriteEndObject();
    }
}

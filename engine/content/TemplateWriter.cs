using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hearth;

/// <summary>
/// Writes a template or scene document in the layout of the shipped content: two-space indents, every object node
/// (one with components, overrides or children) on its own lines, and anything else on one line while it fits. The
/// same document always gives the same text, so tools that write content produce files that diff cleanly.
/// </summary>
public static class TemplateWriter
{
    /// <summary>Lines longer than this are broken up (where they can be).</summary>
    public const int LineWidth = 120;

    /// <summary>Numbers are written to this many decimals at most; more is noise in a hand-edited file.</summary>
    public const int Decimals = 4;

    private static readonly string[] NodeKeys = ["components", "overrides", "children"];

    // Names and colours stay readable ("#FF922B", "Fork+Knife"); only what JSON needs is escaped.
    private static readonly JsonSerializerOptions QuoteOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The document's text, ending with a newline.</summary>
    public static string Write(JsonNode document)
    {
        var text = new StringBuilder();
        Append(text, document, 0);
        text.Append('\n');
        return text.ToString();
    }

    /// <summary>A number as the writer puts it: rounded to <see cref="Decimals"/>, no exponent, no "-0".</summary>
    public static string Number(double value)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Content numbers are finite.");
        }

        double rounded = Math.Round(value, Decimals, MidpointRounding.AwayFromZero);
        return rounded == 0 ? "0" : rounded.ToString("0.####", CultureInfo.InvariantCulture);
    }

    private static void Append(StringBuilder text, JsonNode? node, int indent)
    {
        switch (node)
        {
            case JsonObject obj:
                string oneLine = Compact(obj);
                if (!IsObjectNode(obj) && (indent * 2) + oneLine.Length <= LineWidth)
                {
                    text.Append(oneLine);
                    return;
                }

                text.Append("{\n");
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    Indent(text, indent + 1);
                    text.Append(Quote(key)).Append(": ");
                    Append(text, value, indent + 1);
                    text.Append(++i < obj.Count ? ",\n" : "\n");
                }

                Indent(text, indent);
                text.Append('}');
                return;
            case JsonArray array:
                string line = Compact(array);
                if (AllScalars(array) || (!HasObjectNode(array) && (indent * 2) + line.Length <= LineWidth))
                {
                    text.Append(line);
                    return;
                }

                text.Append("[\n");
                for (int k = 0; k < array.Count; k++)
                {
                    Indent(text, indent + 1);
                    Append(text, array[k], indent + 1);
                    text.Append(k + 1 < array.Count ? ",\n" : "\n");
                }

                Indent(text, indent);
                text.Append(']');
                return;
            default:
                text.Append(Scalar(node));
                return;
        }
    }

    private static string Compact(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj.Count == 0)
                {
                    return "{}";
                }

                var o = new StringBuilder("{ ");
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    o.Append(Quote(key)).Append(": ").Append(Compact(value));
                    o.Append(++i < obj.Count ? ", " : " }");
                }

                return o.ToString();
            case JsonArray array:
                var a = new StringBuilder("[");
                for (int k = 0; k < array.Count; k++)
                {
                    a.Append(k == 0 ? string.Empty : ", ").Append(Compact(array[k]));
                }

                return a.Append(']').ToString();
            default:
                return Scalar(node);
        }
    }

    private static string Scalar(JsonNode? node)
    {
        if (node == null)
        {
            return "null";
        }

        JsonValue value = node.AsValue();
        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                return Quote(value.GetValue<string>());
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            case JsonValueKind.Number:
                // Whole numbers come out whole ("400", not "400.0"); any other is rounded by Number.
                return value.TryGetValue(out double d) ? Number(d)
                    : value.TryGetValue(out float f) ? Number(f)
                    : value.TryGetValue(out long l) ? l.ToString(CultureInfo.InvariantCulture)
                    : Number(value.GetValue<int>());
            default:
                return "null";
        }
    }

    private static string Quote(string text) => JsonSerializer.Serialize(text, QuoteOptions);

    private static bool IsObjectNode(JsonObject obj)
    {
        foreach (string key in NodeKeys)
        {
            if (obj.ContainsKey(key))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasObjectNode(JsonArray array)
    {
        foreach (JsonNode? item in array)
        {
            if (item is JsonObject obj && (IsObjectNode(obj) || HasObjectNode(obj)))
            {
                return true;
            }

            if (item is JsonArray inner && HasObjectNode(inner))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasObjectNode(JsonObject obj)
    {
        foreach (var (_, value) in obj)
        {
            if ((value is JsonObject o && (IsObjectNode(o) || HasObjectNode(o))) || (value is JsonArray a && HasObjectNode(a)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AllScalars(JsonArray array)
    {
        foreach (JsonNode? item in array)
        {
            if (item is JsonObject or JsonArray)
            {
                return false;
            }
        }

        return true;
    }

    private static void Indent(StringBuilder text, int indent) => text.Append(' ', indent * 2);
}

using System.Text;
using System.Text.Json;

namespace Hearth;

/// <summary>
/// A JSON value the fuzzer can bend in ways a JSON library will not write: keys twice in one object, escapes that
/// decode to nothing valid, numbers too large for any float. Scalars and keys are kept as raw JSON text.
/// </summary>
internal sealed class FuzzNode
{
    private FuzzNode(JsonValueKind kind, string? raw)
    {
        Kind = kind;
        Raw = raw;
    }

    public JsonValueKind Kind { get; }

    /// <summary>The JSON text of a scalar.</summary>
    public string? Raw { get; }

    public List<FuzzNode> Items { get; } = [];

    /// <summary>Members of an object: the key as raw JSON text (quotes included) and the value.</summary>
    public List<(string Key, FuzzNode Value)> Members { get; } = [];

    public static FuzzNode Scalar(string raw) => new(Classify(raw), raw);

    public static FuzzNode Array(params FuzzNode[] items)
    {
        var node = new FuzzNode(JsonValueKind.Array, null);
        node.Items.AddRange(items);
        return node;
    }

    public static FuzzNode Object(params (string Key, FuzzNode Value)[] members)
    {
        var node = new FuzzNode(JsonValueKind.Object, null);
        node.Members.AddRange(members);
        return node;
    }

    public static FuzzNode From(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new FuzzNode(JsonValueKind.Object, null);
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    obj.Members.Add((JsonSerializer.Serialize(p.Name), From(p.Value)));
                }

                return obj;
            case JsonValueKind.Array:
                var array = new FuzzNode(JsonValueKind.Array, null);
                foreach (JsonElement item in e.EnumerateArray())
                {
                    array.Items.Add(From(item));
                }

                return array;
            default:
                return new FuzzNode(e.ValueKind, e.GetRawText());
        }
    }

    public FuzzNode Copy()
    {
        var copy = new FuzzNode(Kind, Raw);
        foreach (FuzzNode item in Items)
        {
            copy.Items.Add(item.Copy());
        }

        foreach (var (key, value) in Members)
        {
            copy.Members.Add((key, value.Copy()));
        }

        return copy;
    }

    /// <summary>Every value of the tree with the container holding it (null for the root) and its place there.</summary>
    public void Collect(List<(FuzzNode? Parent, int Index, FuzzNode Node)> into, FuzzNode? parent = null, int index = 0)
    {
        into.Add((parent, index, this));
        for (int i = 0; i < Items.Count; i++)
        {
            Items[i].Collect(into, this, i);
        }

        for (int i = 0; i < Members.Count; i++)
        {
            Members[i].Value.Collect(into, this, i);
        }
    }

    public void Replace(int index, FuzzNode value)
    {
        if (Kind == JsonValueKind.Array)
        {
            Items[index] = value;
        }
        else
        {
            Members[index] = (Members[index].Key, value);
        }
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        Write(text);
        return text.ToString();
    }

    private void Write(StringBuilder text)
    {
        switch (Kind)
        {
            case JsonValueKind.Object:
                text.Append('{');
                for (int i = 0; i < Members.Count; i++)
                {
                    text.Append(i == 0 ? string.Empty : ", ").Append(Members[i].Key).Append(": ");
                    Members[i].Value.Write(text);
                }

                text.Append('}');
                break;
            case JsonValueKind.Array:
                text.Append('[');
                for (int i = 0; i < Items.Count; i++)
                {
                    text.Append(i == 0 ? string.Empty : ", ");
                    Items[i].Write(text);
                }

                text.Append(']');
                break;
            default:
                text.Append(Raw);
                break;
        }
    }

    private static JsonValueKind Classify(string raw) => raw switch
    {
        "true" => JsonValueKind.True,
        "false" => JsonValueKind.False,
        "null" => JsonValueKind.Null,
        _ when raw.StartsWith('"') => JsonValueKind.String,
        _ => JsonValueKind.Number,
    };
}

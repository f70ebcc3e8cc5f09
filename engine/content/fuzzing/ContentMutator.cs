/*
 * Turns one content text into a broken variant plus a description of what was done. Mutate chains
 * one to three rounds, each working on the text the last one left, either on its UTF-8 bytes or on
 * a FuzzNode tree parsed from it. In a tree round the key and list helpers edit nodes in place,
 * while the others return a replacement that MutateTree puts into the parent's slot before writing
 * the tree back to text. The helpers share one Random and append to one list of descriptions, so
 * the number and order of draws decide what a seed produces.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hearth;

/// <summary>
/// Breaks a content document the ways people and tools break files: bytes (flips, cuts, stray tokens, truncation),
/// JSON kinds (a list where a number goes), numbers (huge, beyond any float, negative, fractional where a whole number
/// goes), texts (lone surrogate escapes, unknown names), keys (twice, unknown, missing) and nesting (wrapped, deep,
/// self-similar). Every choice comes from the generator it is given, so a seed repeats a run exactly.
/// </summary>
internal static class ContentMutator
{
    /// <summary>Values that stand in for any other value: every kind, and the numbers and texts readers trip on.</summary>
    private static readonly string[] Values =
    [
        "0", "1", "-1", "2.5", "-0", "99", "1e39", "-1e39", "3.5e38", "1e308", "1e400", "-1e400", "1e-50", "2147483648",
        "-2147483649", "9223372036854775808", "1e20", "\"\"", "\"x\"", "\"Gr\\ud800\"", "\"\\udc00x\"", "\"\\ud800\\ud800\"",
        "\"Default\"", "\"#FF00\"", "\"#GG0000\"", "true", "false", "null", "[]", "{}", "[1]", "[1, 2, 3]", "[0, 0, 0, 0]",
        "[1e39, 0, 0]", "[[]]", "{\"x\": 1}", "[null]", "{\"ref\": 5}", "{\"template\": 5}", "{\"asset\": []}",
    ];

    /// <summary>
    /// Entries are picked by index, so adding, removing or moving one changes what a given seed
    /// yields; the other tables work the same way. Several sit just past a limit: 3.4028236e38
    /// rounds to infinity as a float, 1e400 exceeds even a double, 1e-46 becomes zero as a float,
    /// and 2147483648 is one more than the largest int.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "1e39", "-1e39", "3.4028236e38", "1e308", "1e400", "-1e400", "1e-46", "-0", "0", "-1", "-99999", "0.5", "2.5",
        "2147483648", "-2147483649", "4294967296", "9223372036854775808", "1e20", "99", "31", "32", "-32",
    ];

    /// <summary>Keys some reader knows, so small documents also reach the paths their own keys never take.</summary>
    private static readonly string[] KnownKeys =
    [
        "name", "template", "tag", "layer", "active", "static", "position", "rotation", "scale", "components", "overrides",
        "children", "type", "enabled", "fields", "objects", "ref", "component", "asset", "length", "loop", "interpolation",
        "tracks", "parameters", "layers", "states", "transitions", "weight", "mask", "default", "clip", "blend", "speed",
        "threshold", "ignore", "firstSceneToLoad", "sceneNames", "connectivityHost", "connectivityCheck",
    ];

    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", "\"", ",", ":", "\\", "\\u", "\\ud800", "\\udfff", "1e39", "-", "null", "true", "/*", "*/", "//",
        "\0", "\u00e9", "\ufffd", "\t", "\n", " ", "NaN", "Infinity", "0x10", "'", "\"\":", ",,", "[[[[",
    ];

    public static string Mutate(string text, Random random, out string description)
    {
        // Next(3) gives 0 to 2, hence one to three rounds.
        int rounds = 1 + random.Next(3);
        var applied = new List<string>(rounds);
        for (int i = 0; i < rounds; i++)
        {
            // One round in four goes to the bytes on purpose. If that leaves text that no longer
            // parses, a later tree round falls back to bytes as well.
            text = random.Next(4) == 0 ? MutateBytes(text, random, applied) : MutateTree(text, random, applied);
        }

        description = string.Join(" + ", applied);
        return text;
    }

    private static string MutateBytes(string text, Random random, List<string> applied)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0)
        {
            applied.Add("bytes: empty stays empty");
            return text;
        }

        int at = random.Next(bytes.Length);
        // The span is 1 to 16 bytes, clipped to the end: with 10 bytes and at = 8 it is at most 2.
        // That keeps the cut and repeat cases within range.
        int span = Math.Min(1 + random.Next(16), bytes.Length - at);
        var result = new List<byte>(bytes);
        switch (random.Next(6))
        {
            case 0:
                // XOR with a single set bit always changes the byte, unlike the random byte in the
                // last case, which can draw the value already there.
                result[at] ^= (byte)(1 << random.Next(8));
                applied.Add($"bytes: flip a bit at {at}");
                break;
            case 1:
                result.RemoveRange(at, span);
                applied.Add($"bytes: cut {span} at {at}");
                break;
            case 2:
                // Copied from the untouched array and inserted in front of itself, so the span
                // appears twice in a row.
                result.InsertRange(at, bytes.AsSpan(at, span).ToArray());
                applied.Add($"bytes: repeat {span} at {at}");
                break;
            case 3:
                string token = Tokens[random.Next(Tokens.Length)];
                result.InsertRange(at, Encoding.UTF8.GetBytes(token));
                applied.Add($"bytes: insert {JsonSerializer.Serialize(token)} at {at}");
                break;
            case 4:
                // With at = 0 nothing is left, and a following round meets the empty text handled
                // at the top of this method.
                result.RemoveRange(at, result.Count - at);
                applied.Add($"bytes: truncate at {at}");
                break;
            default:
                result[at] = (byte)random.Next(256);
                applied.Add($"bytes: random byte at {at}");
                break;
        }

        // Decoded as a file read would be: broken UTF-8 becomes replacement characters.
        return Encoding.UTF8.GetString(result.ToArray());
    }

    private static string MutateTree(string text, Random random, List<string> applied)
    {
        FuzzNode root;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = FuzzNode.From(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Already broken past parsing (or holding undecodable text): keep breaking the bytes.
            return MutateBytes(text, random, applied);
        }

        // Lists each value in the tree with the container and position that hold it, the root
        // having no parent. Positions go stale once a container is edited, so the list serves a
        // single edit and each round builds its own.
        var nodes = new List<(FuzzNode? Parent, int Index, FuzzNode Node)>();
        root.Collect(nodes);
        var (parent, index, node) = nodes[random.Next(nodes.Count)];
        FuzzNode replacement = node;
        // Keys have two of the eight draws, and so does nesting, since 6 and 7 both reach the
        // default; the other kinds have one each.
        switch (random.Next(8))
        {
            case 0:
                replacement = AnyValue(random);
                applied.Add($"kind: {Describe(node)} becomes {replacement}");
                break;
            case 1:
                // The helper may choose a different node than the one drawn above, so it redirects
                // parent and index to that node's slot. If the tree holds no number, both stay put
                // and the drawn node is the one replaced. MutateText works the same way.
                replacement = MutateNumber(node, nodes, random, applied, ref parent, ref index);
                break;
            case 2:
                replacement = MutateText(node, nodes, random, applied, ref parent, ref index);
                break;
            case 3:
            case 4:
                MutateKeys(nodes, random, applied);
                break;
            case 5:
                MutateList(nodes, random, applied);
                break;
            default:
                replacement = MutateNesting(node, parent, random, applied);
                break;
        }

        // Key and list edits, and a nesting attempt on the root, leave replacement as the same
        // object, so nothing is swapped. The number and text helpers return a new scalar each
        // time, so the test holds for them even when the slot belongs to another node.
        if (!ReferenceEquals(replacement, node))
        {
            if (parent == null)
            {
                root = replacement;
            }
            else
            {
                // In an object only the value changes; the member keeps its key and its place.
                parent.Replace(index, replacement);
            }
        }

        // Written from the nodes, so the input's comments, trailing commas and own spacing are
        // gone even if the round changed nothing else.
        return root.ToString();
    }

    private static FuzzNode MutateNumber(FuzzNode node, List<(FuzzNode? Parent, int Index, FuzzNode Node)> nodes, Random random, List<string> applied, ref FuzzNode? parent, ref int index)
    {
        var numbers = nodes.FindAll(n => n.Node.Kind == JsonValueKind.Number);
        if (numbers.Count == 0)
        {
            applied.Add("number: none, so " + Describe(node) + " becomes 1e39");
            return FuzzNode.Scalar("1e39");
        }

        var picked = numbers[random.Next(numbers.Count)];
        (parent, index) = (picked.Parent, picked.Index);
        string raw = picked.Node.Raw!;
        double value = double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;
        // A raw 2 becomes -3, 2.5, 2e39 or a table entry. The suffix is joined as text, so a
        // number that already has an exponent, such as 1e5, turns into 1e5e39, which is not JSON
        // and sends any later tree round to the bytes.
        string changed = random.Next(4) switch
        {
            0 => (-value - 1).ToString("R", CultureInfo.InvariantCulture),
            1 => (value + 0.5).ToString("R", CultureInfo.InvariantCulture),
            2 => raw + "e39",
            _ => Numbers[random.Next(Numbers.Length)],
        };
        applied.Add($"number: {raw} becomes {changed}");
        return FuzzNode.Scalar(changed);
    }

    private static FuzzNode MutateText(FuzzNode node, List<(FuzzNode? Parent, int Index, FuzzNode Node)> nodes, Random random, List<string> applied, ref FuzzNode? parent, ref int index)
    {
        var texts = nodes.FindAll(n => n.Node.Kind == JsonValueKind.String);
        if (texts.Count == 0)
        {
            applied.Add("text: none, so " + Describe(node) + " becomes a lone surrogate");
            return FuzzNode.Scalar("\"\\ud800\"");
        }

        var picked = texts[random.Next(texts.Count)];
        (parent, index) = (picked.Parent, picked.Index);
        string raw = picked.Node.Raw!;
        // Strips only the quotes and leaves escapes as written, so the pieces can be joined again
        // without escaping anything.
        string inner = raw[1..^1];
        string changed = random.Next(6) switch
        {
            0 => "\"" + inner + "\\ud800\"",
            1 => "\"\\udc00" + inner + "\"",
            2 => "\"\"",
            3 => "\"" + inner + "x\"",
            4 => "\"" + new string('a', 5000) + "\"",
            _ => "\"" + inner + "/../" + inner + "\"",
        };
        applied.Add($"text: {Shorten(raw)} becomes {Shorten(changed)}");
        return FuzzNode.Scalar(changed);
    }

    private static void MutateKeys(List<(FuzzNode? Parent, int Index, FuzzNode Node)> nodes, Random random, List<string> applied)
    {
        var objects = nodes.FindAll(n => n.Node.Kind == JsonValueKind.Object);
        if (objects.Count == 0)
        {
            applied.Add("keys: no object");
            return;
        }

        FuzzNode obj = objects[random.Next(objects.Count)].Node;
        var members = obj.Members;
        int at = members.Count == 0 ? 0 : random.Next(members.Count);
        // An empty object can only gain a member, since the other cases index an existing one; it
        // is sent to case 3 without a draw.
        switch (members.Count == 0 ? 3 : random.Next(5))
        {
            case 0:
                // The twin goes in front, so the original value is the later of the two. Half the
                // time both values are equal, otherwise the new one is drawn from the table.
                members.Insert(at, (members[at].Key, random.Next(2) == 0 ? members[at].Value.Copy() : AnyValue(random)));
                applied.Add($"keys: {members[at].Key} twice");
                break;
            case 1:
                // Described before the removal, because afterwards this position holds the next
                // member or none.
                applied.Add($"keys: drop {members[at].Key}");
                members.RemoveAt(at);
                break;
            case 2:
                string key = members[at].Key;
                // Keys are raw JSON text with quotes, so the closing quote is cut off and put
                // back: "name" becomes "namex". The surrogate case below does the same with the
                // opening quote.
                members[at] = (key[..^1] + "x\"", members[at].Value);
                applied.Add($"keys: rename {key} to an unknown key");
                break;
            case 3:
                // A known key may already be in the object, in which case this also produces a
                // duplicate.
                string added = random.Next(2) == 0 ? "extra" : KnownKeys[random.Next(KnownKeys.Length)];
                members.Insert(at, ($"\"{added}\"", AnyValue(random)));
                applied.Add($"keys: add \"{added}\"");
                break;
            default:
                members[at] = ("\"\\ud800" + members[at].Key[1..], members[at].Value);
                applied.Add("keys: lone surrogate in a key");
                break;
        }
    }

    private static void MutateList(List<(FuzzNode? Parent, int Index, FuzzNode Node)> nodes, Random random, List<string> applied)
    {
        var lists = nodes.FindAll(n => n.Node.Kind == JsonValueKind.Array);
        if (lists.Count == 0)
        {
            applied.Add("list: none");
            return;
        }

        List<FuzzNode> items = lists[random.Next(lists.Count)].Node.Items;
        int at = items.Count == 0 ? 0 : random.Next(items.Count);
        // As with keys, an empty list has no item to drop or repeat, so it goes straight to adding
        // one.
        switch (items.Count == 0 ? 3 : random.Next(4))
        {
            case 0:
                items.RemoveAt(at);
                applied.Add("list: drop an item");
                break;
            case 1:
                items.Insert(at, items[at].Copy());
                applied.Add("list: repeat an item");
                break;
            case 2:
                items.Clear();
                applied.Add("list: empty it");
                break;
            default:
                items.Insert(at, AnyValue(random));
                applied.Add("list: add an item");
                break;
        }
    }

    private static FuzzNode MutateNesting(FuzzNode node, FuzzNode? parent, Random random, List<string> applied)
    {
        switch (random.Next(4))
        {
            case 0:
                applied.Add($"nesting: wrap {Describe(node)} in a list");
                return FuzzNode.Array(node);
            case 1:
                applied.Add($"nesting: wrap {Describe(node)} in an object");
                return FuzzNode.Object(("\"value\"", node));
            case 2:
                // MutateTree parses with JsonDocument's default limit of 64 levels. A burial of 70
                // is past it, so a later tree round on that text falls back to bytes, while one of
                // 40 may still parse.
                int depth = random.Next(2) == 0 ? 40 : 70;
                FuzzNode deep = node;
                for (int i = 0; i < depth; i++)
                {
                    // The object form adds two containers, the object and the list inside it, so
                    // 40 steps give between 40 and 80 levels of JSON nesting and 70 steps between
                    // 70 and 140.
                    deep = random.Next(2) == 0 ? FuzzNode.Array(deep) : FuzzNode.Object(("\"children\"", FuzzNode.Array(deep)));
                }

                applied.Add($"nesting: bury {Describe(node)} {depth} levels deep");
                return deep;
            default:
                if (parent == null)
                {
                    applied.Add("nesting: the root has no parent to copy");
                    // Returning the same node tells MutateTree that there is nothing to swap.
                    return node;
                }

                applied.Add($"nesting: {Describe(node)} becomes a copy of its parent");
                // The copy must be deep: the parent placed inside itself would form a cycle, and
                // writing the tree would never end. With the 1 in {"a": 1} picked, the result is
                // {"a": {"a": 1}}.
                return parent.Copy();
        }
    }

    private static FuzzNode AnyValue(Random random)
    {
        string raw = Values[random.Next(Values.Length)];
        // FuzzNode.Scalar takes any text that is not a literal or a quoted string for a number, so
        // lists and objects must be parsed into real nodes. Scalars keep their raw text, which
        // lets lone surrogates and oversized numbers through unread.
        if (raw[0] is not ('[' or '{'))
        {
            return FuzzNode.Scalar(raw);
        }

        using JsonDocument doc = JsonDocument.Parse(raw);
        return FuzzNode.From(doc.RootElement);
    }

    /// <summary>
    /// Raw is null only for objects and lists, which the first two arms take, so the last arm has
    /// text to shorten.
    /// </summary>
    private static string Describe(FuzzNode node) => node.Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => Shorten(node.Raw!),
    };

    /// <summary>
    /// Forty characters pass unchanged; 41 or more become the first 37 plus three dots, again 40.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}

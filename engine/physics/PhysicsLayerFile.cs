using System.Text.Json;

namespace Hearth;

/// <summary>
/// Reads the project's physics layers and collision matrix from "physics/layers.json" under the content folder:
/// <c>{ "layers": { "8": "Ground", ... }, "ignore": [ ["InHole", "Ground"], ... ] }</c>. Every pair not listed
/// collides.
/// </summary>
internal static class PhysicsLayerFile
{
    public const string RelativePath = "physics/layers.json";

    /// <summary>Defines the layer names and fills <paramref name="matrix"/>; a broken file throws <see cref="ContentException"/>.</summary>
    public static void Load(string path, string shownName, uint[] matrix)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(shownName, null, null, $"not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(shownName, null, null, "expected an object with \"layers\" and \"ignore\"");
            }

            var names = new string?[Layers.Count];
            if (root.TryGetProperty("layers", out JsonElement layers))
            {
                if (layers.ValueKind != JsonValueKind.Object)
                {
                    throw new ContentException(shownName, null, "layers", "expected an object of layer index to name");
                }

                foreach (JsonProperty layer in layers.EnumerateObject())
                {
                    if (!int.TryParse(layer.Name, out int index) || (uint)index >= Layers.Count)
                    {
                        throw new ContentException(shownName, null, "layers", $"'{layer.Name}' is not a layer index 0..31");
                    }

                    if (layer.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(layer.Value.GetString()))
                    {
                        throw new ContentException(shownName, null, "layers", $"layer {index} needs a non-empty name");
                    }

                    string name = layer.Value.GetString()!;
                    int clash = Array.IndexOf(names, name);
                    if (clash >= 0 && clash != index)
                    {
                        throw new ContentException(shownName, null, "layers", $"the name '{name}' is used by layers {clash} and {index}");
                    }

                    names[index] = name;
                }
            }

            for (int i = 0; i < Layers.Count; i++)
            {
                if (names[i] != null)
                {
                    Layers.Define(i, names[i]!);
                }
            }

            Array.Fill(matrix, uint.MaxValue);
            if (!root.TryGetProperty("ignore", out JsonElement ignore))
            {
                return;
            }

            if (ignore.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(shownName, null, "ignore", "expected a list of [layer, layer] pairs");
            }

            foreach (JsonElement pair in ignore.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2 ||
                    pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                {
                    throw new ContentException(shownName, null, "ignore", $"expected a pair of layer names, found {pair.GetRawText()}");
                }

                int a = Layers.NameToLayer(pair[0].GetString()!);
                int b = Layers.NameToLayer(pair[1].GetString()!);
                if (a < 0 || b < 0)
                {
                    string unknown = a < 0 ? pair[0].GetString()! : pair[1].GetString()!;
                    throw new ContentException(shownName, null, "ignore", $"no layer is named '{unknown}'");
                }

                matrix[a] &= ~(1u << b);
                matrix[b] &= ~(1u << a);
            }
        }
    }
}

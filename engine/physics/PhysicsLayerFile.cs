/*
 * Turns the layer file into 32 names and a symmetric bit matrix: bit b of row a is set while
 * layers a and b collide. Load passes the text to Read, which checks it and fills the matrix, and
 * only then defines the names. Read settles the names before the ignore pairs, because pairs refer
 * to layers by name, built-in names included. Bad content ends in a ContentException that names
 * the field at fault where there is one.
 */
using System.Globalization;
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

    private static readonly string[] DocumentKeys = ["layers", "ignore"];

    /// <summary>The file as errors name it, like every other content file: "content/physics/layers.json".</summary>
    public static string ShownName(string contentRoot) =>
        Path.GetFileName(Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar)) + "/" + RelativePath;

    /// <summary>Defines the layer names and fills <paramref name="matrix"/>; a broken file throws <see cref="ContentException"/>.</summary>
    public static void Load(string path, string shownName, uint[] matrix)
    {
        // Read finishes before the first Define, so a broken file leaves the defined names
        // untouched. The matrix has no such promise: a bad third pair throws after the first two
        // have cleared their bits.
        string[] names = Read(shownName, File.ReadAllText(path), matrix);
        for (int i = 0; i < Layers.Count; i++)
        {
            Layers.Define(i, names[i]);
        }
    }

    /// <summary>The 32 layer names (built-in ones where the file names none) and the matrix, without defining anything.</summary>
    public static string[] Read(string shownName, string json, uint[] matrix)
    {
        using JsonDocument document = ContentJson.Parse(shownName, json);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(shownName, null, null, "expected an object with \"layers\" and \"ignore\"");
        }

        // A misspelt key is an error; otherwise "ignored" would quietly leave every pair
        // colliding.
        if (ContentJson.UnknownKey(root, DocumentKeys) is { } unknown)
        {
            throw new ContentException(shownName, null, unknown, "unknown key; the layer file has \"layers\" and \"ignore\"");
        }

        string[] names = Layers.DefaultNames();
        // Marks the layers this file has named. The names array can't tell, since it starts out
        // with the built-in names.
        var named = new bool[Layers.Count];
        if (root.TryGetProperty("layers", out JsonElement layers))
        {
            if (layers.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(shownName, null, "layers", "expected an object of layer index to name");
            }

            foreach (JsonProperty layer in layers.EnumerateObject())
            {
                string field = "layers." + layer.Name;
                // NumberStyles.None takes digits only, so "+8", "-1" and " 8" are refused.
                if (!int.TryParse(layer.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || (uint)index >= Layers.Count)
                {
                    throw new ContentException(shownName, null, field, $"'{layer.Name}' is not a layer index 0..31");
                }

                // JSON may repeat a key, and "8" and "08" both parse to 8, so the parsed index is
                // what must be unique.
                if (named[index])
                {
                    throw new ContentException(shownName, null, field, $"layer {index} is named twice");
                }

                if (layer.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(layer.Value.GetString()))
                {
                    throw new ContentException(shownName, null, field, $"layer {index} needs a non-empty name, got {ContentJson.Describe(layer.Value)}");
                }

                names[index] = layer.Value.GetString()!;
                named[index] = true;
            }

            // Runs once all names are in, so the file may swap names between layers, and a clash
            // with a remaining built-in name is caught too. IndexOf finds the first holder: with
            // "Ground" on 8 and 11, i = 8 finds itself and passes, i = 11 finds 8 and throws.
            // Empty names are exempt, as several layers may go unnamed.
            for (int i = 0; i < Layers.Count; i++)
            {
                int clash = names[i].Length == 0 ? -1 : Array.IndexOf(names, names[i]);
                if (clash >= 0 && clash != i)
                {
                    throw new ContentException(shownName, null, "layers", $"the name '{names[i]}' is used by layers {clash} and {i}");
                }
            }
        }

        // Set before the early return, so a file without "ignore" still yields a matrix where
        // everything collides.
        Array.Fill(matrix, uint.MaxValue);
        if (!root.TryGetProperty("ignore", out JsonElement ignore))
        {
            return names;
        }

        if (ignore.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(shownName, null, "ignore", "expected a list of [layer, layer] pairs");
        }

        int p = 0;
        foreach (JsonElement pair in ignore.EnumerateArray())
        {
            string field = $"ignore[{p++}]";
            // The kind is tested first because GetArrayLength and the indexer throw on anything
            // but an array.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2 ||
                pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
            {
                throw new ContentException(shownName, null, field, $"expected a pair of layer names, found {Shorten(pair.GetRawText())}");
            }

            int a = IndexOf(names, pair[0].GetString()!);
            int b = IndexOf(names, pair[1].GetString()!);
            if (a < 0 || b < 0)
            {
                string missing = a < 0 ? pair[0].GetString()! : pair[1].GetString()!;
                throw new ContentException(shownName, null, field, $"no layer is named '{missing}'");
            }

            // Both rows are cleared to keep the matrix symmetric: for layers 8 and 3, row 8 loses
            // bit 3 and row 3 loses bit 8. A pair naming one layer twice stops that layer
            // colliding with itself, and a repeated pair changes nothing.
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }

        return names;
    }

    /// <summary>
    /// An empty name must not match, or it would pick the first unnamed layer. The comparison is
    /// case-sensitive.
    /// </summary>
    private static int IndexOf(string[] names, string name) => name.Length == 0 ? -1 : Array.IndexOf(names, name);

    /// <summary>
    /// Keeps error messages to 60 characters of JSON: 57 from the text plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
}

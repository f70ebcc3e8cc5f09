/*
 * Turns a JSON object of named colours into the array a material stores. Register hands Read to
 * FieldCodec when the module loads, and Read passes each colour value back to FieldCodec, so
 * colours here take the same forms as elsewhere.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Hearth;

/// <summary>Teaches the content reader a material's named colours: { "_BgColor1": colour, ... }, in file order.</summary>
internal static class MaterialColorsReader
{
#pragma warning disable CA2255 // The engine owns the content reader, so registering its own field types at load is intended.
    [ModuleInitializer]
    internal static void Register() => FieldCodec.Register(Read);
#pragma warning restore CA2255

    internal static MaterialColor[] Read(JsonElement json, FieldReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw context.Error("expected the named colours as an object, e.g. { \"_BgColor1\": \"#A0D8F0\", \"_BgColor3\": [1, 1, 1, 1] }");
        }

        var colors = new List<MaterialColor>();
        string? outer = context.Field;
        foreach (JsonProperty property in json.EnumerateObject())
        {
            // Set before the checks so that an error names the exact entry: inside "_colors", the
            // property "_BgColor1" becomes "_colors._BgColor1".
            context.Field = outer == null ? property.Name : outer + "." + property.Name;
            // Material answers "_Color" from its own field before searching the array, so an entry
            // with that name would never be read.
            if (property.Name.Length == 0 || property.Name == Material.MainColor)
            {
                throw context.Error(property.Name.Length == 0 ? "a colour property needs a name" : "the main colour is the field \"_color\", not a named colour");
            }

            foreach (MaterialColor earlier in colors)
            {
                if (earlier.Name == property.Name)
                {
                    throw context.Error("this colour property is named twice");
                }
            }

            colors.Add(new MaterialColor(property.Name, (Color)FieldCodec.Read(property.Value, typeof(Color), context)!));
        }

        // Gives the caller its own path back for whatever it reads next.
        context.Field = outer;
        return colors.ToArray();
    }
}

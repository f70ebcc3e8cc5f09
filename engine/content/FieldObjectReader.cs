using System.Text.Json;

namespace Hearth;

/// <summary>
/// Reads a document that is one object of designer-set fields ({ "Name": ..., "Pieces": [...] }) into a new
/// instance, with the readers' rules for values and references ({ "template": name } resolves in the store).
/// For data that tools read and the game never loads, so it lives outside the content folders.
/// </summary>
public static class FieldObjectReader
{
    /// <summary>The filled object; a broken document throws <see cref="ContentException"/> naming the file and field.</summary>
    public static T Read<T>(string file, string json, ResourceStore store)
        where T : class, new()
    {
        using JsonDocument doc = ContentJson.Parse(file, json);
        var target = new T();
        var context = new FieldReadContext(file, store, static _ => null) { ObjectPath = typeof(T).Name };
        FieldCodec.Fill(target, doc.RootElement, context);
        return target;
    }
}

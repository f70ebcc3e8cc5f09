namespace Hearth;

/// <summary>
/// Pictures by name for content files: the painted shapes ("RoundedRect", "Circle", "Ring", "Coin") and PNG files
/// under content/sprites/ (name without extension). Each is made once.
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>The picture of that name, or null (with one warning) when there is none.</summary>
    public static Sprite? Get(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var cached))
            {
                return cached;
            }

            Sprite? made = name switch
            {
                "RoundedRect" => SpritePainter.RoundedRect(name),
                "Circle" => SpritePainter.Circle(name),
                "Ring" => SpritePainter.Ring(name),
                "Coin" => SpritePainter.Coin(name),
                _ => FromContent(name),
            };
            if (made != null)
            {
                Cache[name] = made;
            }

            return made;
        }
    }

    private static Sprite? FromContent(string name)
    {
        string? root = EngineHost.Current?.Resources.ContentRoot;
        string? path = root == null ? null : Path.Combine(root, "sprites", name + ".png");
        if (path != null && File.Exists(path))
        {
            return Sprite.FromFile(path);
        }

        Log.Warning($"No picture named '{name}': expected a painted shape (RoundedRect, Circle, Ring, Coin) or content/sprites/{name}.png.");
        return null;
    }
}

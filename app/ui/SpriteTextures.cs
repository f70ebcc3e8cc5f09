/*
 * Turns a sprite into a GPU texture the first time TryGet sees it, from its pixels in memory if it
 * has them, else from its file. The outcome is remembered per sprite object, so callers can ask in
 * every frame and a failed load is not tried again. Textures last until Dispose, which must run
 * while the graphics context is still open.
 */
using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>GPU textures of the interface's sprites, made on first use and kept while the sprite lives.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _failed = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (_textures.TryGetValue(sprite, out texture))
        {
            return true;
        }

        if (_failed.Contains(sprite))
        {
            return false;
        }

        // Both loaders signal failure with Id 0, which the test below turns into a remembered
        // failure.
        texture = sprite.Pixels != null ? FromPixels(sprite) : FromFile(sprite);
        if (texture.Id == 0)
        {
            _failed.Add(sprite);
            return false;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[sprite] = texture;
        return true;
    }

    public void Dispose()
    {
        foreach (Texture2D t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        _textures.Clear();
    }

    private static Texture2D FromPixels(Sprite sprite)
    {
        fixed (byte* pixels = sprite.Pixels)
        {
            // The image only borrows the pinned array, so it must not be passed to UnloadImage.
            // The format takes four bytes a pixel, so the array must hold Width x Height x 4
            // bytes: 8192 for 64 by 32.
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static Texture2D FromFile(Sprite sprite)
    {
        string path = sprite.File!;
        if (!File.Exists(path))
        {
            Log.Error($"Interface picture {path}: the file does not exist; the image is drawn as a plain rectangle.");
            return default;
        }

        Image image = Raylib.LoadImage(path);
        // LoadImage reports failure with an empty image, not an exception.
        if (image.Width == 0)
        {
            Log.Error($"Interface picture {path}: not a readable PNG; the image is drawn as a plain rectangle.");
            return default;
        }

        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }
}

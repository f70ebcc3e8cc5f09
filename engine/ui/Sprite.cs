using System.Numerics;

namespace Hearth;

/// <summary>
/// A picture for interface images: pixels made in code (RGBA, 8 bits each, rows from the top) or a PNG file the
/// renderer loads. A border marks the edges kept unstretched when the image is drawn sliced (rounded panels).
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, int width, int height, byte[]? pixels, string? file, Vector4 border)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        File = file;
        Border = border;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, or null for a file sprite.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Path of a picture file, or null for a made one.</summary>
    public string? File { get; }

    /// <summary>Left, top, right, bottom edge widths in pixels kept unstretched when sliced.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public static Sprite FromPixels(string name, int width, int height, byte[] pixels, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width < 1 || height < 1 || pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite '{name}': {pixels.Length} bytes do not make {width}x{height} RGBA pixels.", nameof(pixels));
        }

        return new Sprite(name, width, height, pixels, null, border);
    }

    /// <summary>A picture file; its size is known once the renderer has loaded it (a missing file is reported there).</summary>
    public static Sprite FromFile(string path, Vector4 border = default) =>
        new(Path.GetFileNameWithoutExtension(path), 0, 0, null, path, border);

    public override string ToString() => Name;
}

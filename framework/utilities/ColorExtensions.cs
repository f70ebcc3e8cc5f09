/*
 * Changes a colour's alpha and converts colours to and from hex text. Both directions go through
 * Color32, so a float colour is clamped and rounded to bytes before it is written, and parsing
 * reads two digits per channel through HexByte.
 */
using System.Globalization;
using Hearth;

namespace Tamsel;

public static class ColorExtensions
{
    /// <summary>
    /// Overwrites the caller's variable, whereas GetWithAlpha leaves its input alone and returns a
    /// changed copy.
    /// </summary>
    public static void SetAlpha(ref Color color, float alpha) => color = color with { A = alpha };

    public static Color GetWithAlpha(this Color color, float alpha) => color with { A = alpha };

    /// <summary>RRGGBB in upper-case hex; alpha is left out.</summary>
    public static string ToHex(this Color color) => Color32.FromColor(color).ToHex();

    /// <summary>
    /// Writes two digits per channel into the new string's own six characters: (255, 128, 0) gives
    /// "FF8000".
    /// </summary>
    public static string ToHex(this Color32 color) => string.Create(6, color, static (span, c) =>
    {
        c.R.TryFormat(span[0..2], out _, "X2", CultureInfo.InvariantCulture);
        c.G.TryFormat(span[2..4], out _, "X2", CultureInfo.InvariantCulture);
        c.B.TryFormat(span[4..6], out _, "X2", CultureInfo.InvariantCulture);
    });

    /// <summary>Parses RRGGBB or RRGGBBAA; every "#" and "0x" is dropped first. Without alpha digits alpha is 255.</summary>
    public static Color32 ToColor(this string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        string clean = hex.Replace("0x", string.Empty, StringComparison.Ordinal).Replace("#", string.Empty, StringComparison.Ordinal);
        if (clean.Length < 6)
        {
            throw new ArgumentOutOfRangeException(nameof(hex), hex, "A colour needs at least six hexadecimal digits (RRGGBB).");
        }

        byte r = HexByte(clean, 0, hex);
        byte g = HexByte(clean, 2, hex);
        byte b = HexByte(clean, 4, hex);
        // Only exactly eight digits carry alpha: "#FF800080" gives 255, 128, 0, 128. With seven,
        // or more than eight, the digits past the sixth are ignored.
        byte a = clean.Length == 8 ? HexByte(clean, 6, hex) : (byte)255;
        return new Color32(r, g, b, a);
    }

    /// <summary>
    /// The specifier admits hex digits only, no sign or space; the original text serves just the
    /// error message.
    /// </summary>
    private static byte HexByte(string text, int start, string original)
    {
        if (!byte.TryParse(text.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte value))
        {
            throw new FormatException($"'{original}' is not a colour: '{text.Substring(start, 2)}' is not a hexadecimal byte.");
        }

        return value;
    }
}

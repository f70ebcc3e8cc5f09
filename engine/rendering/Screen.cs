namespace Hearth;

/// <summary>
/// Size of the drawing surface in pixels; screen points run from the top-left corner, y down. Every new engine host
/// starts at the default size, so a size set for one run (or test) never leaks into the next.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 960;
    public const int DefaultHeight = 540;

    public static int Width { get; set; } = DefaultWidth;

    public static int Height { get; set; } = DefaultHeight;

    public static float Aspect => Height > 0 ? (float)Width / Height : 1f;

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    }
}

namespace Hearth;

/// <summary>Size of the drawing surface in pixels; screen points run from the top-left corner, y down.</summary>
public static class Screen
{
    public static int Width { get; set; } = 960;

    public static int Height { get; set; } = 540;

    public static float Aspect => Height > 0 ? (float)Width / Height : 1f;
}

using System.Numerics;

namespace Hearth;

/// <summary>Colour and alpha tweens of a shape; the shape is the tween's target.</summary>
public static class ShapeTweens
{
    public static Tween TweenColor(this ShapeRenderer shape, Color endValue, float duration) =>
        Make(shape, TweenKind.ShapeColor, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration);

    /// <summary>Tweens only the alpha of the shape's colour.</summary>
    public static Tween TweenAlpha(this ShapeRenderer shape, float endValue, float duration) =>
        Make(shape, TweenKind.ShapeAlpha, new Vector4(endValue, 0, 0, 0), duration);

    private static Tween Make(ShapeRenderer shape, TweenKind kind, Vector4 argument, float duration)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Tween t = Tween.Make(kind, duration, shape, out TweenSystem system);
        ref TweenData d = ref system.Slot(t.Slot);
        d.ValueTarget = shape;
        d.Argument = argument;
        return t;
    }
}

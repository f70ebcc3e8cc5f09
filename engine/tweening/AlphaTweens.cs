using System.Numerics;

namespace Hearth;

/// <summary>Fades of anything with an <see cref="IAlphaTarget.Alpha"/>; the faded object is the tween's target.</summary>
public static class AlphaTweens
{
    public static Tween TweenAlpha(this IAlphaTarget target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tween t = Tween.Make(TweenKind.Alpha, duration, target, out TweenSystem system);
        ref TweenData d = ref system.Slot(t.Slot);
        d.ValueTarget = target;
        d.Argument = new Vector4(endValue, 0, 0, 0);
        return t;
    }
}

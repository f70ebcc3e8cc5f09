/*
 * Observable colour that starts with all four components at zero by default.
 */
using Hearth;

namespace Tamsel;

[Serializable]
public class TrackedColor : TrackedValue<Color>
{
    public TrackedColor()
        : base(new Color(0f, 0f, 0f, 0f))
    {
    }

    public TrackedColor(Color value)
        : base(value)
    {
    }
}

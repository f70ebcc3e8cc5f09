/*
 * Observable two-part vector that starts at Vector2.Zero when no value is given.
 */
using System.Numerics;

namespace Tamsel;

[Serializable]
public class TrackedVector2 : TrackedValue<Vector2>
{
    public TrackedVector2()
        : base(Vector2.Zero)
    {
    }

    public TrackedVector2(Vector2 value)
        : base(value)
    {
    }
}

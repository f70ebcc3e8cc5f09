/*
 * Observable four-part vector that starts at Vector4.Zero when no value is given.
 */
using System.Numerics;

namespace Tamsel;

[Serializable]
public class TrackedVector4 : TrackedValue<Vector4>
{
    public TrackedVector4()
        : base(Vector4.Zero)
    {
    }

    public TrackedVector4(Vector4 value)
        : base(value)
    {
    }
}

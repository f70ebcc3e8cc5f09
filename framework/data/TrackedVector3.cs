/*
 * Observable three-part vector that starts at Vector3.Zero when no value is given.
 */
using System.Numerics;

namespace Tamsel;

[Serializable]
public class TrackedVector3 : TrackedValue<Vector3>
{
    public TrackedVector3()
        : base(Vector3.Zero)
    {
    }

    public TrackedVector3(Vector3 value)
        : base(value)
    {
    }
}

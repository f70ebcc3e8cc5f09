/*
 * Observable double that starts at 0 when no value is given.
 */
namespace Tamsel;

[Serializable]
public class TrackedDouble : TrackedValue<double>
{
    public TrackedDouble()
        : base(0d)
    {
    }

    public TrackedDouble(double value)
        : base(value)
    {
    }
}

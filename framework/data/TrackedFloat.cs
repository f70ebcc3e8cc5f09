/*
 * Observable float that starts at 0 when no value is given.
 */
namespace Tamsel;

[Serializable]
public class TrackedFloat : TrackedValue<float>
{
    public TrackedFloat()
        : base(0f)
    {
    }

    public TrackedFloat(float value)
        : base(value)
    {
    }
}

/*
 * Observable bool that starts at false when no value is given.
 */
namespace Tamsel;

[Serializable]
public class TrackedBool : TrackedValue<bool>
{
    public TrackedBool()
        : base(false)
    {
    }

    public TrackedBool(bool value)
        : base(value)
    {
    }
}

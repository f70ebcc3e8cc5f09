/*
 * Observable int that starts at 0 when no value is given.
 */
namespace Tamsel;

[Serializable]
public class TrackedInt : TrackedValue<int>
{
    public TrackedInt()
        : base(0)
    {
    }

    public TrackedInt(int value)
        : base(value)
    {
    }
}

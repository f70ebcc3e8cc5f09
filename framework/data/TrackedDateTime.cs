/*
 * Observable date and time that starts at DateTime.MinValue, not at null.
 */
namespace Tamsel;

[Serializable]
public class TrackedDateTime : TrackedValue<DateTime>
{
    public TrackedDateTime()
        : base(DateTime.MinValue)
    {
    }

    public TrackedDateTime(DateTime value)
        : base(value)
    {
    }
}

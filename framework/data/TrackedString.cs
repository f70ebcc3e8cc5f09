/*
 * Observable text that starts at null, not at empty text.
 */
namespace Tamsel;

[Serializable]
public class TrackedString : TrackedValue<string?>
{
    public TrackedString()
        : base(null)
    {
    }

    public TrackedString(string? value)
        : base(value)
    {
    }
}

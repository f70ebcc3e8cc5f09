/*
 * Converts between booleans and integers, and from text to enum members.
 */
namespace Tamsel;

public static class ConvertExtensions
{
    public static int ToInt(this bool val) => val ? 1 : 0;

    /// <summary>
    /// Negative numbers count as true as well, so only 0 gives false.
    /// </summary>
    public static bool ToBool(this int val) => val != 0;

    /// <summary>The member named exactly <paramref name="value"/>; numbers and unknown names are refused.</summary>
    public static T StringToEnum<T>(this string value)
        where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(value);
        // Names are compared first because Enum.Parse alone would also accept numbers such as "3"
        // and comma-separated lists.
        foreach (string name in Enum.GetNames<T>())
        {
            if (string.Equals(name, value, StringComparison.Ordinal))
            {
                return Enum.Parse<T>(name);
            }
        }

        throw new ArgumentException($"'{value}' is not a member of {typeof(T).Name}.", nameof(value));
    }
}

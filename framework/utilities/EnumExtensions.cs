/*
 * Counts an enumeration's declared names, so two names sharing one value count as two.
 */
namespace Tamsel;

public static class EnumExtensions
{
    /// <summary>How many names the enumeration declares.</summary>
    public static int GetEnumElementsCount<T>()
        where T : struct, Enum => Enum.GetNames<T>().Length;

    /// <summary>
    /// The value only lets the compiler infer T; its content is not used.
    /// </summary>
    public static int GetEnumElementsCount<T>(this T enumValue)
        where T : struct, Enum => Enum.GetNames<T>().Length;
}

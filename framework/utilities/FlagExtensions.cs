namespace Tamsel;

/// <summary>Whether every bit set in the second value is set in the first; a check of 0 is always true.</summary>
public static class FlagExtensions
{
    public static bool HasFlag(this byte val, byte valToCheck) => (byte)(valToCheck & ~val) == 0;

    public static bool HasFlag(this short val, short valToCheck) => (short)(valToCheck & ~val) == 0;

    public static bool HasFlag(this int val, int valToCheck) => (valToCheck & ~val) == 0;

    public static bool HasFlag(this long val, long valToCheck) => (valToCheck & ~val) == 0;
}

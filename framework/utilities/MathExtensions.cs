namespace Tamsel;

public static class MathExtensions
{
    /// <summary>The part above the largest whole number not above <paramref name="val"/> (-0.25 gives 0.75).</summary>
    public static float Frac(this float val) => val - MathF.Floor(val);
}

namespace Hearth.Navigation;

/// <summary>A point on the ground plane (world x, world z) in double precision, used while baking.</summary>
internal readonly record struct Point2(double X, double Z)
{
    public static Point2 operator +(Point2 a, Point2 b) => new(a.X + b.X, a.Z + b.Z);

    public static Point2 operator -(Point2 a, Point2 b) => new(a.X - b.X, a.Z - b.Z);

    public static Point2 operator *(Point2 a, double s) => new(a.X * s, a.Z * s);

    /// <summary>Positive when <paramref name="b"/> turns counter-clockwise from <paramref name="a"/> (x right, z up).</summary>
    public static double Cross(Point2 a, Point2 b) => a.X * b.Z - a.Z * b.X;

    public static double Dot(Point2 a, Point2 b) => a.X * b.X + a.Z * b.Z;

    public double Length => Math.Sqrt(X * X + Z * Z);
}

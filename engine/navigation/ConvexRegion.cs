/*
 * Pairs a floor outline with the plane y = SlopeX * x + SlopeZ * z + Offset and caches its box for
 * quick rejection. The box is computed once in the constructor, so an outline changed in place
 * afterwards would leave it stale; WithPoints builds a new region on the same plane instead.
 */
namespace Hearth.Navigation;

/// <summary>A convex piece of floor while baking: a counter-clockwise outline and the plane its height follows.</summary>
internal sealed class ConvexRegion
{
    public ConvexRegion(List<Point2> points, double slopeX, double slopeZ, double offset)
    {
        // The list is kept by reference, not copied, so the caller must not reuse it as a buffer.
        Points = points;
        SlopeX = slopeX;
        SlopeZ = slopeZ;
        Offset = offset;
        UpdateBounds();
    }

    public List<Point2> Points { get; }

    public double SlopeX { get; }

    public double SlopeZ { get; }

    public double Offset { get; }

    public double MinX { get; private set; }

    public double MinZ { get; private set; }

    public double MaxX { get; private set; }

    public double MaxZ { get; private set; }

    public double MinY { get; private set; }

    public double MaxY { get; private set; }

    public double HeightAt(double x, double z) => SlopeX * x + SlopeZ * z + Offset;

    public double HeightAt(Point2 p) => HeightAt(p.X, p.Z);

    public ConvexRegion WithPoints(List<Point2> points) => new(points, SlopeX, SlopeZ, Offset);

    public bool SamePlane(ConvexRegion other)
    {
        // Offset is the height at x = z = 0, so it is compared in units of height, with a looser
        // tolerance than the slopes.
        return Math.Abs(SlopeX - other.SlopeX) < 1e-6 && Math.Abs(SlopeZ - other.SlopeZ) < 1e-6
            && Math.Abs(Offset - other.Offset) < 1e-4;
    }

    private void UpdateBounds()
    {
        // A plane takes its extreme heights over a polygon at the corners, so visiting the corners
        // is enough. An empty outline leaves the minimums above the maximums.
        MinX = MinZ = MinY = double.PositiveInfinity;
        MaxX = MaxZ = MaxY = double.NegativeInfinity;
        foreach (var p in Points)
        {
            double y = HeightAt(p);
            MinX = Math.Min(MinX, p.X);
            MinZ = Math.Min(MinZ, p.Z);
            MaxX = Math.Max(MaxX, p.X);
            MaxZ = Math.Max(MaxZ, p.Z);
            MinY = Math.Min(MinY, y);
            MaxY = Math.Max(MaxY, y);
        }
    }
}

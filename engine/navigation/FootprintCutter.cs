/*
 * Describes a ground outline with a height range and answers cheaply whether it could affect a
 * floor region. The bounds are taken from the outline once, so the outline must not change
 * afterwards.
 */
namespace Hearth.Navigation;

/// <summary>A convex ground outline cut out of every floor piece whose height lies in [LowY, HighY].</summary>
internal sealed class FootprintCutter
{
    public FootprintCutter(List<Point2> outline, double lowY, double highY)
    {
        Outline = outline;
        LowY = lowY;
        HighY = highY;
        MinX = MinZ = double.PositiveInfinity;
        MaxX = MaxZ = double.NegativeInfinity;
        foreach (var p in outline)
        {
            MinX = Math.Min(MinX, p.X);
            MinZ = Math.Min(MinZ, p.Z);
            MaxX = Math.Max(MaxX, p.X);
            MaxZ = Math.Max(MaxZ, p.Z);
        }
    }

    public List<Point2> Outline { get; }

    public double LowY { get; }

    public double HighY { get; }

    public double MinX { get; }

    public double MinZ { get; }

    public double MaxX { get; }

    public double MaxZ { get; }

    public bool MayCut(ConvexRegion region)
    {
        // Compares boxes, so true means only that a cut is possible. Boxes that merely touch on
        // the ground are rejected, while heights that just meet are accepted; a sloped region is
        // judged by its whole height range.
        return region.MaxX > MinX && region.MinX < MaxX && region.MaxZ > MinZ && region.MinZ < MaxZ
            && region.MaxY >= LowY && region.MinY <= HighY;
    }
}

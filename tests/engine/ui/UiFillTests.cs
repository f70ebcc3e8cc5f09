/*
 * Checks the geometry that UiFill works out for partly filled images, and the range that UiImage
 * keeps its fill amount in. Bar fills are compared as rectangles with their texture share. Radial
 * fills write a triangle fan into buffers that the caller supplies and return the point count, so
 * the tests slice to that count before they measure the area or look for a point with InsideFan.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Ui;

public sealed class UiFillTests
{
    private static readonly UiRect Bar = new(100, 50, 200, 20);

    /// <summary>
    /// Y grows downwards: a half fill from the bottom starts at 50 + 10 = 60. A quarter fill from
    /// the right starts at 100 + 200 - 50 = 250. Amounts of 1.7 and -1 act as 1 and 0, and
    /// FillMethod.None shows the whole bar whatever the amount.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100, 50, 50, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250, 50, 50, 20)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100, 60, 200, 10)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100, 50, 200, 10)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 100, 50, 200, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -1f, 100, 50, 0, 20)]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.1f, 100, 50, 200, 20)]
    public void BarFillShowsTheRightPortion(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        UiRect shown = UiFill.Bar(Bar, method, origin, amount, out UiRect uv);

        Assert.Equal(new UiRect(x, y, w, h), shown);
        Assert.Equal(w / Bar.Width, uv.Width, 5);
        Assert.Equal(h / Bar.Height, uv.Height, 5);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void RadialFillCoversItsShareOfTheImageAtEighthTurns(float amount)
    {
        var rect = new UiRect(0, 0, 100, 60);
        Span<Vector2> points = stackalloc Vector2[UiFill.MaxRadialPoints];
        Span<Vector2> uvs = stackalloc Vector2[UiFill.MaxRadialPoints];

        int n = UiFill.Radial(rect, FillOrigin.Top, clockwise: true, amount, points, uvs);

        // The full area is 100 * 60 = 6000. An eighth turn must reach the corner even though the
        // image is not square: the triangle from the centre to the top middle and the corner has
        // area 50 * 30 / 2 = 750, which is 0.125 * 6000.
        Assert.Equal(amount * 6000f, UiFill.Area(points[..n]), 1);
    }

    [Theory]
    [InlineData(true, 60f, 10f, true)]
    [InlineData(true, 40f, 10f, false)]
    [InlineData(false, 40f, 10f, true)]
    [InlineData(false, 60f, 10f, false)]
    public void RadialFillSweepsFromTheTopInItsDirection(bool clockwise, float px, float py, bool covered)
    {
        var rect = new UiRect(0, 0, 100, 100);
        Span<Vector2> points = stackalloc Vector2[UiFill.MaxRadialPoints];
        Span<Vector2> uvs = stackalloc Vector2[UiFill.MaxRadialPoints];

        // A tenth of a turn is 36 degrees. Seen from the centre (50, 50), the point (60, 10) lies
        // about 14 degrees clockwise from the top and (40, 10) the same angle the other way, so
        // just one of them is covered in each direction.
        int n = UiFill.Radial(rect, FillOrigin.Top, clockwise, 0.1f, points, uvs);

        Assert.Equal(covered, InsideFan(points[..n], new Vector2(px, py)));
    }

    [Fact]
    public void EmptyRadialFillDrawsNothing()
    {
        Span<Vector2> points = stackalloc Vector2[UiFill.MaxRadialPoints];
        Span<Vector2> uvs = stackalloc Vector2[UiFill.MaxRadialPoints];

        Assert.Equal(0, UiFill.Radial(new UiRect(0, 0, 10, 10), FillOrigin.Left, true, 0f, points, uvs));
    }

    [Fact]
    public void ImageHoldsFillAmountInRange()
    {
        using var e = new EngineFixture();
        var image = new SceneObject("Progress").AddComponent<UiImage>();

        // Works out to -0.5 * -3 = 1.5, which must be held at 1.
        image.FillAmount = (50f - 75f) / 50f * -3f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);
    }

    private static bool InsideFan(ReadOnlySpan<Vector2> fan, Vector2 p)
    {
        // Triangles share point 0. With fewer than three points the loop does not run and nothing
        // is inside.
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            if (InTriangle(fan[0], fan[i], fan[i + 1], p))
            {
                return true;
            }
        }

        return false;
    }

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => ((u.X - o.X) * (v.Y - o.Y)) - ((u.Y - o.Y) * (v.X - o.X));
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        // Mixed signs mean the point is outside. Accepting either sign makes the test work for
        // both windings, and a zero counts as inside, so edges belong to the triangle.
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}

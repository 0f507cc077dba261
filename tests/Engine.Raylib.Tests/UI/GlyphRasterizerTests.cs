/*
 * Checks the rasterizer that turns the edges of a glyph outline into one coverage byte per pixel,
 * 0 for empty and 255 for full. Polygon closes a list of corners into edges, Rasterize fills
 * Coverage row by row, and Left, Top, Width and Height say which pixels those rows stand for.
 */
using Brambleway.Engine.Raylib.UI;
using Edge = Brambleway.Engine.Raylib.UI.GlyphOutline.Edge;

namespace Brambleway.Engine.Raylib.Tests.UI;

public class GlyphRasterizerTests
{
    [Fact]
    public void A_rectangle_covers_its_pixels_fully_and_half_pixels_by_half()
    {
        var rasterizer = new GlyphRasterizer();

        // 1.5 ≤ x ≤ 4.5, 1 ≤ y ≤ 3, drawn clockwise like a glyph's outer contour.
        rasterizer.Rasterize(Polygon((1.5f, 1f), (4.5f, 1f), (4.5f, 3f), (1.5f, 3f)));

        // The box starts at the pixel holding the smallest corner. The shape touches columns 1 to
        // 4 and rows 1 and 2, and the box has one more column and row, which stay empty: 5 by 3.
        Assert.Equal((1, 1, 5, 3), (rasterizer.Left, rasterizer.Top, rasterizer.Width, rasterizer.Height));
        for (int y = 0; y < rasterizer.Height; y++)
        {
            // The outer columns are half covered, and 0.5 × 255 = 127.5 is stored as 128.
            byte[] expected = y < 2 ? [128, 255, 255, 128, 0] : [0, 0, 0, 0, 0];
            Assert.Equal(expected, rasterizer.Coverage.AsSpan(y * rasterizer.Width, rasterizer.Width).ToArray());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_triangle_covers_its_area_whichever_way_it_winds(bool reversed)
    {
        var rasterizer = new GlyphRasterizer();
        (float, float)[] corners = [(0.3f, 0.2f), (9.7f, 2.6f), (3.1f, 8.9f)];
        if (reversed)
            Array.Reverse(corners);

        rasterizer.Rasterize(Polygon(corners));

        // Half the cross product of two sides: 0.5 × |9.4 × 8.7 - 2.8 × 2.4| = 37.53 pixels. Abs
        // makes it independent of the winding, as the coverage must be.
        float area = 0.5f * MathF.Abs((9.7f - 0.3f) * (8.9f - 0.2f) - (3.1f - 0.3f) * (2.6f - 0.2f));
        float covered = rasterizer.Coverage.AsSpan(0, rasterizer.Width * rasterizer.Height).ToArray().Sum(static c => c / 255f);
        Assert.Equal(area, covered, 0.5f);
    }

    [Fact]
    public void A_hole_wound_the_other_way_is_left_empty()
    {
        var rasterizer = new GlyphRasterizer();
        var edges = new List<Edge>(Polygon((0f, 0f), (6f, 0f), (6f, 6f), (0f, 6f)));
        // These corners run against the outer square's direction, so the two windings cancel
        // inside the hole. Pixel (3, 3) lies in the hole and (1, 1) in the ring around it.
        edges.AddRange(Polygon((2f, 2f), (2f, 4f), (4f, 4f), (4f, 2f)));

        rasterizer.Rasterize(edges);

        Assert.Equal(0, rasterizer.Coverage[3 * rasterizer.Width + 3]);
        Assert.Equal(255, rasterizer.Coverage[1 * rasterizer.Width + 1]);
    }

    private static List<Edge> Polygon(params (float X, float Y)[] corners)
    {
        var edges = new List<Edge>();
        for (int i = 0; i < corners.Length; i++)
        {
            (float x0, float y0) = corners[i];
            (float x1, float y1) = corners[(i + 1) % corners.Length];
            // The modulo joins the last corner to the first, as a contour left open would not
            // bound an area.
            edges.Add(new Edge(x0, y0, x1, y1));
        }
        return edges;
    }
}

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// Turns a glyph outline into an anti-aliased coverage bitmap: each edge adds the signed area it covers
/// to the cells it crosses, and a running sum along every row gives each pixel's coverage (non-zero
/// winding, clamped to full). Buffers are reused from glyph to glyph. Main thread only.
/// </summary>
internal sealed class GlyphRasterizer
{
    private float[] m_Area = [];

    /// <summary>The glyph's bitmap: one byte of coverage per pixel, row by row; empty for a blank glyph.</summary>
    public byte[] Coverage { get; private set; } = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Where the bitmap's top-left corner lies from the pen on the baseline, in pixels.</summary>
    public int Left { get; private set; }

    /// <inheritdoc cref="Left"/>
    public int Top { get; private set; }

    public void Rasterize(IReadOnlyList<GlyphOutline.Edge> edges)
    {
        if (edges.Count == 0)
        {
            Width = Height = Left = Top = 0;
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (GlyphOutline.Edge e in edges)
        {
            minX = MathF.Min(minX, MathF.Min(e.X0, e.X1));
            maxX = MathF.Max(maxX, MathF.Max(e.X0, e.X1));
            minY = MathF.Min(minY, MathF.Min(e.Y0, e.Y1));
            maxY = MathF.Max(maxY, MathF.Max(e.Y0, e.Y1));
        }
        Left = (int)MathF.Floor(minX);
        Top = (int)MathF.Floor(minY);
        Width = (int)MathF.Ceiling(maxX) - Left + 1;
        Height = (int)MathF.Ceiling(maxY) - Top + 1;
        // Two spare cells per row take what an edge leaves right of the last pixel.
        int stride = Width + 2;
        int cells = stride * Height;
        if (m_Area.Length < cells)
            m_Area = new float[Math.Max(cells, m_Area.Length * 2)];
        Array.Clear(m_Area, 0, cells);
        foreach (GlyphOutline.Edge e in edges)
            AddEdge(e.X0 - Left, e.Y0 - Top, e.X1 - Left, e.Y1 - Top, stride);
        if (Coverage.Length < Width * Height)
            Coverage = new byte[Math.Max(Width * Height, Coverage.Length * 2)];
        for (int y = 0; y < Height; y++)
        {
            float sum = 0f;
            int row = y * stride;
            for (int x = 0; x < Width; x++)
            {
                sum += m_Area[row + x];
                Coverage[y * Width + x] = (byte)(MathF.Min(MathF.Abs(sum), 1f) * 255f + 0.5f);
            }
        }
    }

    private void AddEdge(float x0, float y0, float x1, float y1, int stride)
    {
        if (y0 == y1)
            return;
        float direction = 1f;
        if (y0 > y1)
        {
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
            direction = -1f;
        }
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        int yEnd = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (int y = Math.Max(0, (int)y0); y < yEnd; y++)
        {
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xNext = x + dxdy * dy;
            float d = dy * direction;
            int row = y * stride;
            float left = MathF.Min(x, xNext), right = MathF.Max(x, xNext);
            int leftCell = (int)left;
            int rightCell = (int)MathF.Ceiling(right);
            if (rightCell <= leftCell + 1)
            {
                // The edge stays inside one pixel column on this row.
                float middle = 0.5f * (x + xNext) - leftCell;
                m_Area[row + leftCell] += d - d * middle;
                m_Area[row + leftCell + 1] += d * middle;
            }
            else
            {
                float s = 1f / (right - left);
                float leftPart = left - leftCell;
                float a0 = 0.5f * s * (1 - leftPart) * (1 - leftPart);
                float rightPart = right - rightCell + 1;
                float aEnd = 0.5f * s * rightPart * rightPart;
                m_Area[row + leftCell] += d * a0;
                if (rightCell == leftCell + 2)
                {
                    m_Area[row + leftCell + 1] += d * (1 - a0 - aEnd);
                }
                else
                {
                    float a1 = s * (1.5f - leftPart);
                    m_Area[row + leftCell + 1] += d * (a1 - a0);
                    for (int c = leftCell + 2; c < rightCell - 1; c++)
                        m_Area[row + c] += d * s;
                    float a2 = a1 + (rightCell - leftCell - 3) * s;
                    m_Area[row + rightCell - 1] += d * (1 - a2 - aEnd);
                }
                m_Area[row + rightCell] += d * aEnd;
            }
            x = xNext;
        }
    }
}

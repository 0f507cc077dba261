/*
 * Collects a glyph's contours as line segments for the rasterizer. Read resets the pen and edge
 * list, then calls HarfBuzz, which calls the static On... methods back before returning; each
 * finds its instance through a GCHandle and passes the coordinates to MoveTo, LineTo, QuadraticTo,
 * CubicTo or Close. All edges go in through AddLine, which also moves the pen that the next
 * segment starts from. One callback table serves all instances, while scale, pen and edges belong
 * to the instance, so the edges must be used before its next Read.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HbFont = HarfBuzzSharp.Font;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// A glyph's outline as straight edges in pixels (y down, the pen at the origin), read from the font
/// through HarfBuzz's drawing callbacks; curves are flattened into short lines as they arrive.
/// Reused from glyph to glyph. Main thread only.
/// </summary>
internal sealed unsafe partial class GlyphOutline
{
    /// <summary>
    /// The native library must be the one HarfBuzzSharp itself loads, because Read passes it a font
    /// handle created by that binding.
    /// </summary>
    private const string HarfBuzz = "libHarfBuzzSharp";

    /// <summary>Largest distance, in pixels, between a curve and the lines that stand for it.</summary>
    private const float Tolerance = 0.2f;

    private static IntPtr s_DrawFunctions;

    /// <summary>
    /// Cleared but not replaced between glyphs, so its capacity is reused.
    /// </summary>
    private readonly List<Edge> m_Edges = new();
    /// <summary>
    /// Pixels per font unit: at 32 pixels per em and 2048 units per em it is 1/64, so a point 1024
    /// units above the baseline lands at y = -16.
    /// </summary>
    private float m_Scale;
    /// <summary>
    /// Start of the current contour, already scaled and flipped, which Close draws back to.
    /// </summary>
    private float m_StartX;
    private float m_StartY;
    private float m_X;
    private float m_Y;

    /// <summary>
    /// This is the live list, not a copy: the next Read empties it. A glyph without contours, such
    /// as a space, leaves it empty.
    /// </summary>
    public IReadOnlyList<Edge> Edges => m_Edges;

    /// <summary>Reads <paramref name="glyph"/> of <paramref name="face"/> drawn <paramref name="pixelsPerEm"/> pixels to the em.</summary>
    public void Read(FontFace face, uint glyph, float pixelsPerEm)
    {
        m_Edges.Clear();
        // With pen and start equal, the Close made by the first MoveTo adds nothing.
        m_StartX = m_StartY = m_X = m_Y = 0f;
        m_Scale = pixelsPerEm / face.UnitsPerEm;
        // Native code cannot hold a managed reference, so it carries this handle instead. The
        // object need not be pinned, as its address is never passed.
        GCHandle self = GCHandle.Alloc(this);
        try
        {
            hb_font_draw_glyph(face.Font.Handle, glyph, DrawFunctions(), GCHandle.ToIntPtr(self));
        }
        finally
        {
            // Freed even on an exception, since a handle left allocated would keep this object
            // alive.
            self.Free();
        }
        // Closes a last contour still open; after a close callback it does nothing.
        Close();
    }

    private void MoveTo(float x, float y)
    {
        // Must run before the start point is overwritten. The rasterizer sums signed areas along
        // each row, and an open contour would leave coverage running on to the right.
        Close();
        m_StartX = m_X = x * m_Scale;
        m_StartY = m_Y = -y * m_Scale;
    }

    private void LineTo(float x, float y) => AddLine(x * m_Scale, -y * m_Scale);

    private void QuadraticTo(float cx, float cy, float x, float y)
    {
        float x0 = m_X, y0 = m_Y, x1 = cx * m_Scale, y1 = -cy * m_Scale, x2 = x * m_Scale, y2 = -y * m_Scale;
        // The second difference of the control points, zero for evenly spaced points on a line.
        // Adding both axes can only overestimate its length.
        float deviation = MathF.Abs(x0 - 2 * x1 + x2) + MathF.Abs(y0 - 2 * y1 + y2);
        // A quadratic strays from its chord by a quarter of that difference, and n equal steps
        // divide the error by n squared. A deviation of 8 gives a bulge of 2, the root of 2 / 0.2
        // is 3.16, so 4 lines are drawn.
        int steps = Steps(deviation / 4f);
        for (int i = 1; i <= steps; i++)
        {
            // The last step has t = 1 and u = 0, so the curve ends exactly on its end point.
            float t = (float)i / steps, u = 1 - t;
            AddLine(u * u * x0 + 2 * u * t * x1 + t * t * x2, u * u * y0 + 2 * u * t * y1 + t * t * y2);
        }
    }

    private void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        float x0 = m_X, y0 = m_Y;
        float x1 = c1x * m_Scale, y1 = -c1y * m_Scale, x2 = c2x * m_Scale, y2 = -c2y * m_Scale, x3 = x * m_Scale, y3 = -y * m_Scale;
        // A cubic has two second differences; the larger one bounds the whole curve.
        float deviation = MathF.Max(MathF.Abs(x0 - 2 * x1 + x2) + MathF.Abs(y0 - 2 * y1 + y2), MathF.Abs(x1 - 2 * x2 + x3) + MathF.Abs(y1 - 2 * y2 + y3));
        // The cubic's bound is 6/8 of the difference: a deviation of 8 gives 6, the root of 30 is
        // 5.48, so 6 lines.
        int steps = Steps(deviation * 0.75f);
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1 - t;
            float a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
            AddLine(a * x0 + b * x1 + c * x2 + d * x3, a * y0 + b * y1 + c * y2 + d * y3);
        }
    }

    /// <summary>Lines enough that the curve, bulging by about <paramref name="bulge"/> pixels, stays within the tolerance.</summary>
    private static int Steps(float bulge) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bulge / Tolerance)), 1, 64);

    private void Close()
    {
        // Exact comparison works because equal font coordinates go through the same scaling and
        // give equal floats.
        if (m_X != m_StartX || m_Y != m_StartY)
            AddLine(m_StartX, m_StartY);
    }

    private void AddLine(float x, float y)
    {
        // Zero-length edges are dropped, as they cover no area.
        if (x != m_X || y != m_Y)
            m_Edges.Add(new Edge(m_X, m_Y, x, y));
        m_X = x;
        m_Y = y;
    }

    private static IntPtr DrawFunctions()
    {
        if (s_DrawFunctions != IntPtr.Zero)
            return s_DrawFunctions;
        IntPtr functions = hb_draw_funcs_create();
        hb_draw_funcs_set_move_to_func(functions, &OnMoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(functions, &OnLineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(functions, &OnQuadraticTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(functions, &OnCubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_close_path_func(functions, &OnClosePath, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_make_immutable(functions);
        // Stored only once all callbacks are set and the table is immutable, so later calls get a
        // complete one.
        s_DrawFunctions = functions;
        return functions;
    }

    private static GlyphOutline Of(IntPtr drawData) => (GlyphOutline)GCHandle.FromIntPtr(drawData).Target!;

    /// <summary>
    /// The parameters must match the function pointer type in the import below. Of needs the handle
    /// still allocated, which holds while Read is inside the native call.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMoveTo(IntPtr functions, IntPtr drawData, IntPtr state, float x, float y, IntPtr user) => Of(drawData).MoveTo(x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLineTo(IntPtr functions, IntPtr drawData, IntPtr state, float x, float y, IntPtr user) => Of(drawData).LineTo(x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnQuadraticTo(IntPtr functions, IntPtr drawData, IntPtr state, float cx, float cy, float x, float y, IntPtr user) =>
        Of(drawData).QuadraticTo(cx, cy, x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCubicTo(IntPtr functions, IntPtr drawData, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user) =>
        Of(drawData).CubicTo(c1x, c1y, c2x, c2y, x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnClosePath(IntPtr functions, IntPtr drawData, IntPtr state, IntPtr user) => Of(drawData).Close();

    [LibraryImport(HarfBuzz)]
    private static partial IntPtr hb_draw_funcs_create();

    [LibraryImport(HarfBuzz)]
    private static partial void hb_draw_funcs_make_immutable(IntPtr functions);

    [LibraryImport(HarfBuzz)]
    private static partial void hb_draw_funcs_set_move_to_func(IntPtr functions, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> callback, IntPtr user, IntPtr destroy);

    [LibraryImport(HarfBuzz)]
    private static partial void hb_draw_funcs_set_line_to_func(IntPtr functions, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> callback, IntPtr user, IntPtr destroy);

    [LibraryImport(HarfBuzz)]
    private static partial void hb_draw_funcs_set_quadratic_to_func(IntPtr functions, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> callback, IntPtr user, IntPtr destroy);

    [LibraryImport(HarfBuzz)]
    private static partial void hb_draw_funcs_set_cubic_to_func(IntPtr functions, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> callback, IntPtr user, IntPtr destroy);

    [LibraryImport(HarfBuzz)]
    private static partial void hb_draw_funcs_set_close_path_func(IntPtr functions, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> callback, IntPtr user, IntPtr destroy);

    /// <summary>
    /// Returns after the last callback; drawData reaches each of them unchanged.
    /// </summary>
    [LibraryImport(HarfBuzz)]
    private static partial void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr functions, IntPtr drawData);

    /// <summary>A straight edge of an outline, in pixels.</summary>
    internal readonly record struct Edge(float X0, float Y0, float X1, float Y1);
}

using System.Runtime.InteropServices;

namespace Brambleway.Engine.Raylib.Capture;

/// <summary>
/// glReadPixels, which rlgl wraps only for whole screens with alpha forced opaque. Read once the window's
/// context exists, from the pointer raylib's GL loader filled in.
/// </summary>
internal static unsafe class GlReadBack
{
    public const uint Rgba = 0x1908;
    public const uint UnsignedByte = 0x1401;

    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> s_ReadPixels;

    /// <summary>Reads the bound framebuffer's pixels, rows from the bottom as GL stores them.</summary>
    public static void ReadPixels(int x, int y, int width, int height, Span<byte> rgba)
    {
        if (s_ReadPixels == null)
            s_ReadPixels = Load();
        fixed (byte* pixels = rgba)
            s_ReadPixels(x, y, width, height, Rgba, UnsignedByte, pixels);
    }

    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> Load()
    {
        IntPtr library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        if (!NativeLibrary.TryGetExport(library, "glad_glReadPixels", out IntPtr slot) || *(void**)slot == null)
            throw new InvalidOperationException("the GL function glReadPixels is not available; is the window open?");
        return (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)*(void**)slot;
    }
}

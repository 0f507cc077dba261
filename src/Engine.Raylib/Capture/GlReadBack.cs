using System.Runtime.InteropServices;

namespace Brambleway.Engine.Raylib.Capture;

/// <summary>
/// glReadPixels, which rlgl wraps only for whole screens with alpha forced opaque. The function pointer
/// is read from raylib's GL loader at each call, so a window opened again gets its own.
/// </summary>
internal static unsafe class GlReadBack
{
    public const uint Rgba = 0x1908;
    public const uint UnsignedByte = 0x1401;

    private static void** s_Slot;

    /// <summary>Reads the bound framebuffer's pixels, rows from the bottom as GL stores them.</summary>
    public static void ReadPixels(int x, int y, int width, int height, Span<byte> rgba)
    {
        if (s_Slot == null)
            s_Slot = FindSlot();
        var readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)*s_Slot;
        if (readPixels == null)
            throw new InvalidOperationException("the GL function glReadPixels is not loaded; is the window open?");
        fixed (byte* pixels = rgba)
            readPixels(x, y, width, height, Rgba, UnsignedByte, pixels);
    }

    private static void** FindSlot()
    {
        IntPtr library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        if (!NativeLibrary.TryGetExport(library, "glad_glReadPixels", out IntPtr slot))
            throw new InvalidOperationException("the window layer does not export glReadPixels");
        return (void**)slot;
    }
}

using System.Runtime.InteropServices;
using System.Text;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Asks an X server whether it takes a connection, as the window layer is about to. That layer speaks
/// only X11 (XWayland on a Wayland desktop) and ends the process when the server is gone, so a stale
/// DISPLAY is caught here instead.
/// </summary>
internal static class X11Probe
{
    private const string ClientLibrary = "libX11.so.6";

    /// <summary>Null when <paramref name="displayName"/> accepts a connection, otherwise the reason.</summary>
    /// <param name="displayName">such as ":0"; null or empty means the one DISPLAY names</param>
    public static unsafe string? FindProblem(string? displayName)
    {
        // Not freed: the window layer loads the same library next.
        if (!NativeLibrary.TryLoad(ClientLibrary, out IntPtr library))
            return $"the X11 client library ({ClientLibrary}) is not installed";
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay");

        byte[]? name = string.IsNullOrEmpty(displayName) ? null : Encoding.UTF8.GetBytes(displayName + '\0');
        IntPtr display;
        fixed (byte* namePointer = name)
            display = open(namePointer);
        if (display == IntPtr.Zero)
            return string.IsNullOrEmpty(displayName) ? "the window needs an X11 display (X11 or XWayland) and DISPLAY is not set" : $"cannot connect to the X display \"{displayName}\"";
        close(display);
        return null;
    }
}

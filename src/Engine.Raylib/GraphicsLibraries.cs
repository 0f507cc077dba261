using System.Runtime.InteropServices;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the life of the process. Closing a window unloads
/// them, yet the window layer keeps some of their entry points; a later window in the same process
/// (tests open several) then finds them loaded elsewhere and crashes. Loaded once and never freed, they
/// stay where the first window found them.
/// </summary>
internal static class GraphicsLibraries
{
    private static readonly string[] s_Names = ["libGL.so.1", "libGLX.so.0", "libGLdispatch.so.0", "libGLX_mesa.so.0", "libglapi.so.0"];

    private static bool s_Kept;

    /// <summary>Call before the first window opens; later calls do nothing. Libraries that are not installed are skipped.</summary>
    public static void KeepLoaded()
    {
        if (s_Kept || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            return;
        s_Kept = true;
        foreach (string name in s_Names)
            NativeLibrary.TryLoad(name, out _);
    }
}

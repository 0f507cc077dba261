using System.Drawing;
using Brambleway.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Opens and closes the one native window of the process. A window closed and opened again in the same
/// process can come back without working GL entry points (its default shader fails to load), so a
/// process that runs several windowed worlds one after another (the test suites) keeps the window open
/// between runs and each run reuses it, at the size that run asks for.
/// </summary>
internal static class NativeWindow
{
    /// <summary>Set once by processes that run several windowed worlds; the window then lives until the process ends.</summary>
    internal static bool KeepOpenBetweenRuns { get; set; }

    /// <param name="size">the window's size in pixels; null fits the default portrait window to the monitor it opens on (<see cref="GameArea.DefaultWindowSize"/>)</param>
    /// <returns>whether the window is open and ready</returns>
    public static bool Open(Size? size, string title, bool hidden)
    {
        if (!IsWindowReady())
        {
            // The native layer's chatter stays quiet; its warnings and errors still reach the console.
            SetTraceLogLevel(TraceLogLevel.Warning);
            // Opened hidden, so that a window resized to fit its monitor never shows at its first size.
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
            GraphicsLibraries.KeepLoaded();
            Size first = size ?? new Size(Screen.DefaultWidth, Screen.DefaultHeight);
            InitWindow(first.Width, first.Height, title);
            if (!IsWindowReady())
                return false;
        }
        Resize(size ?? GameArea.DefaultWindowSize(GetMonitorHeight(GetCurrentMonitor())));
        if (hidden != IsWindowHidden())
        {
            if (hidden)
                SetWindowState(ConfigFlags.HiddenWindow);
            else
                ClearWindowState(ConfigFlags.HiddenWindow);
        }
        return true;
    }

    public static void Close()
    {
        if (!KeepOpenBetweenRuns)
            CloseWindow();
    }

    /// <summary>Gives the window <paramref name="size"/>, centred on its monitor, and lets the window layer see the change before the first frame.</summary>
    private static void Resize(Size size)
    {
        if (GetScreenWidth() == size.Width && GetScreenHeight() == size.Height)
            return;
        SetWindowSize(size.Width, size.Height);
        int monitor = GetCurrentMonitor();
        System.Numerics.Vector2 corner = GetMonitorPosition(monitor);
        SetWindowPosition((int)corner.X + Math.Max(0, (GetMonitorWidth(monitor) - size.Width) / 2),
            (int)corner.Y + Math.Max(0, (GetMonitorHeight(monitor) - size.Height) / 2));
        PollInputEvents();
    }
}

using static Raylib_cs.Raylib;
using Raylib_cs;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Opens and closes the one native window of the process. A window closed and opened again in the same
/// process can come back without working GL entry points (its default shader fails to load), so a
/// process that runs several windowed worlds one after another (the test suites) keeps the window open
/// between runs and each run reuses it.
/// </summary>
internal static class NativeWindow
{
    /// <summary>Set once by processes that run several windowed worlds; the window then lives until the process ends.</summary>
    internal static bool KeepOpenBetweenRuns { get; set; }

    /// <returns>whether the window is open and ready</returns>
    public static bool Open(int width, int height, string title, bool hidden)
    {
        if (IsWindowReady())
            return true;
        // The native layer's chatter stays quiet; its warnings and errors still reach the console.
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | (hidden ? ConfigFlags.HiddenWindow : 0));
        GraphicsLibraries.KeepLoaded();
        InitWindow(width, height, title);
        return IsWindowReady();
    }

    public static void Close()
    {
        if (!KeepOpenBetweenRuns)
            CloseWindow();
    }
}

using Brambleway.Engine.Platform;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Timing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Runs a world in a resizable native window at <see cref="FramesPerSecond"/> frames a second, timed by
/// the host's clock: of the size given, or portrait and fitted to the monitor. The game draws in the
/// window's 9:16 game area (<see cref="WindowArea"/>). The caller checks for a display first (<see cref="DisplayCheck"/>).
/// </summary>
internal static class WindowHost
{
    public const string Title = "Brambleway";
    public const double FramesPerSecond = 60;

    /// <summary>Longest frame the world is stepped by; a longer stall counts as this much.</summary>
    public const double MaxFrameDelta = 0.1;

    /// <returns>the process exit code</returns>
    public static int Run(World world, HostOptions options, Color clearColor, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);

        if (!NativeWindow.Open(options.WindowSize, Title, options.Hidden))
        {
            error.WriteLine("Brambleway: the window could not be opened. " + DisplayCheck.HeadlessHint);
            return ExitCodes.Failure;
        }
        // Escape is the game's own key (the back button of the phone), not a way out.
        SetExitKey(KeyboardKey.Null);
        using WindowDevices devices = WindowDevices.Install();

        var backend = new RaylibRenderBackend(clearColor);
        var loop = new FrameLoop(world, new SystemClock(), FramePacer.RealTime(1 / FramesPerSecond, MaxFrameDelta), FrameLoop.SleepFor);
        IRenderBackend previousRenderer = world.Renderer;
        Action previousQuit = Device.QuitAction;
        world.Renderer = backend;
        Device.QuitAction = loop.RequestStop;
        try
        {
            Action? captureLast = options.ScreenshotPath is null ? null : backend.RequestCapture;
            loop.Run(options.Frames, static () => WindowShouldClose(), captureLast);
            return options.ScreenshotPath is { } path ? SaveScreenshot(backend, path, error) : ExitCodes.Success;
        }
        finally
        {
            Device.QuitAction = previousQuit;
            world.Renderer = previousRenderer;
            backend.Dispose();
            NativeWindow.Close();
        }
    }

    private static int SaveScreenshot(RaylibRenderBackend backend, string path, TextWriter error)
    {
        // A run that ended by closing or quitting has already shown its last frame; draw it again to capture it.
        if (!backend.HasCapture)
            backend.RedrawAndCapture();
        Image image = backend.TakeCapture();
        try
        {
            ScreenCapture.SavePng(image, path);
            return ExitCodes.Success;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Brambleway: the screenshot could not be written to {path}: {ex.Message}");
            return ExitCodes.Failure;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}

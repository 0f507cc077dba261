using Brambleway.Engine.Platform;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Timing;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Runs a world with no window and no graphics: every frame is exactly <see cref="FrameLength"/> of game
/// time. With a frame limit the frames run back to back; without one they keep real time until the game quits.
/// </summary>
internal static class HeadlessHost
{
    public const double FrameLength = 1.0 / 60.0;

    /// <returns>the process exit code</returns>
    public static int Run(World world, HostOptions options, IClock clock, Action<double> wait)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var loop = new FrameLoop(world, clock, FramePacer.FixedStep(FrameLength, paced: options.Frames is null), wait);
        IRenderBackend previousRenderer = world.Renderer;
        Action previousQuit = Device.QuitAction;
        world.Renderer = NullRenderBackend.Instance;
        Device.QuitAction = loop.RequestStop;
        try
        {
            loop.Run(options.Frames, static () => false);
        }
        finally
        {
            Device.QuitAction = previousQuit;
            world.Renderer = previousRenderer;
        }
        return ExitCodes.Success;
    }
}

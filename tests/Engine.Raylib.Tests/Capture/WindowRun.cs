using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Raylib_cs;

namespace Brambleway.Engine.Raylib.Tests.Capture;

/// <summary>Runs a world in a hidden window for a few frames and does some work in the Update of one of them.</summary>
internal static class WindowRun
{
    public static readonly Color Clear = new(30, 60, 90, 255);

    /// <param name="screenshotPath">where the run writes a PNG of its last frame, as <c>--screenshot</c> does; null for none</param>
    public static void Run(World world, Action work, int frames = 2, int onFrame = 1, string? screenshotPath = null)
    {
        world.RethrowExceptions = true;
        FrameWork worker = new SceneObject("frame work").AddComponent<FrameWork>();
        worker.Work = work;
        worker.OnFrame = onFrame;
        var error = new StringWriter();
        int code = WindowHost.Run(world, new HostOptions { Hidden = true, WindowSize = new(Screen.DefaultWidth, Screen.DefaultHeight), Frames = frames, ScreenshotPath = screenshotPath }, Clear, error);
        Assert.True(code == ExitCodes.Success, error.ToString());
    }

    private sealed class FrameWork : Behaviour
    {
        public Action? Work { get; set; }

        public int OnFrame { get; set; }

        protected override void Update()
        {
            if (World.Time.FrameCount < OnFrame)
                return;
            Action? work = Work;
            Work = null;
            work?.Invoke();
        }
    }
}

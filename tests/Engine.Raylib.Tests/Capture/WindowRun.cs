using Brambleway.Engine.Scene;
using Raylib_cs;

namespace Brambleway.Engine.Raylib.Tests.Capture;

/// <summary>Runs a world in a hidden window for a few frames and does some work in the first frame's Update.</summary>
internal static class WindowRun
{
    public static readonly Color Clear = new(30, 60, 90, 255);

    public static void Run(World world, Action firstFrame, int frames = 2)
    {
        world.RethrowExceptions = true;
        new SceneObject("first frame").AddComponent<FirstFrame>().Work = firstFrame;
        var error = new StringWriter();
        int code = WindowHost.Run(world, new HostOptions { Hidden = true, Frames = frames }, Clear, error);
        Assert.True(code == ExitCodes.Success, error.ToString());
    }

    private sealed class FirstFrame : Behaviour
    {
        public Action? Work { get; set; }

        protected override void Update()
        {
            Action? work = Work;
            Work = null;
            work?.Invoke();
        }
    }
}

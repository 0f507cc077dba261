using Brambleway.Engine;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;

namespace Brambleway.Benchmarks.Launcher;

/// <summary>
/// Watches every frame, after the launcher's routines, for the game's entry component; when it is there,
/// reports the frame count and quits. Without a launcher to watch it reports and quits at its first frame
/// (the floor of a process start and the host).
/// </summary>
internal sealed class AppMainProbe : Behaviour
{
    public AppLauncher? Launcher { get; set; }

    protected override void LateUpdate()
    {
        if (Launcher is not null && AppChild.GameEntry(Launcher) is null)
            return;
        ChildRun.Report(World.Current.Time.FrameCount);
        Enabled = false;
        Device.Quit();
    }
}

using Brambleway.Benchmarks.Game;
using Brambleway.Engine.Raylib;
using Brambleway.Engine.Scene;

namespace Brambleway.Benchmarks.Launcher;

/// <summary>
/// The modes of this executable as a child of a measurement (<c>--child MODE ...</c>); each ends by writing
/// one result line (<see cref="ChildRun"/>).
/// </summary>
internal static class ChildModes
{
    /// <summary><c>warm-start DATA ENDPOINT</c>: the app, headless and paced, until AppMain is attached; reports the frame.</summary>
    public const string WarmStart = "warm-start";

    /// <summary><c>first-frame DATA</c>: the host alone, headless and paced; reports and quits at the first frame.</summary>
    public const string FirstFrame = "first-frame";

    /// <summary><c>play-memory DATA ENDPOINT headless|hidden</c>: the app, then menu and play-scene memory windows.</summary>
    public const string PlayMemory = "play-memory";

    public const string Headless = "headless";
    public const string Hidden = "hidden";

    // Frames of a headless run are unpaced when a frame limit is given; the probe quits long before it.
    private const string UnpacedFrameLimit = "1000000";

    /// <returns>the process exit code; 2 for an unknown mode</returns>
    public static int Run(IReadOnlyList<string> arguments)
    {
        switch (arguments)
        {
            case [WarmStart, string data, string endpoint]:
                return AppChild.Run(["--headless", "--data-dir", data], endpoint, static (_, launcher) => Probe<AppMainProbe>().Launcher = launcher);
            case [FirstFrame, string data]:
                return DesktopHost.Run(["--headless", "--data-dir", data], static (_, _) => Probe<AppMainProbe>());
            case [PlayMemory, string data, string endpoint, string display and (Headless or Hidden)]:
                string[] host = display == Headless ? ["--headless", "--data-dir", data, "--frames", UnpacedFrameLimit] : ["--hidden", "--data-dir", data];
                return AppChild.Run(host, endpoint, static (_, launcher) => Probe<PlayMemoryProbe>().Launcher = launcher);
            default:
                Console.Error.WriteLine("unknown child mode: " + string.Join(' ', arguments));
                return 2;
        }
    }

    private static T Probe<T>() where T : Behaviour, new() => new SceneObject(typeof(T).Name).AddComponent<T>();
}

using System.Diagnostics;
using Brambleway.DesktopSdk;
using Brambleway.Engine;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Storage;
using Olvane;
using OlvaneSDK;

namespace Brambleway.Benchmarks.Launcher;

/// <summary>
/// One first start of the real launcher scene in this process, headless, frames stepped back to back at
/// 1/60 s: an install folder holding the package content, a fresh persistent data folder, and a
/// dynamic-parameter service that refuses the connection, so the extraction step follows at once.
/// </summary>
internal static class LauncherExtraction
{
    private const float Frame = 1f / 60f;
    private static readonly TimeSpan s_TimeOut = TimeSpan.FromMinutes(2);

    /// <returns>
    /// the time from the start of the frame in which the extraction step is entered to the end of the frame
    /// in which it wrote "extract_version" and the launcher moved on, and the frames that took (both included)
    /// </returns>
    public static (TimeSpan Time, int Frames) Run(string installFolder, string dataFolder, string endpoint)
    {
        SdkTestState.Reset();
        World world = FrameworkTestState.Reset();
        Device.Info = new PlatformInfo
        {
            AppVersion = AppChild.AppVersion,
            SystemLanguage = SystemLanguage.English,
            PersistentDataPath = dataFolder,
            DataPath = installFolder,
            ContentFolderName = "PackageContent",
        };
        SdkStandIn.Install(new DesktopSdkOptions { AdAnswerDelaySeconds = 0f });
        DeploymentSettings.UseEndpoint(endpoint);
        AppLauncher launcher = LauncherScene.Build();
        UILauncher screen = launcher.uiLauncher!;

        var wall = Stopwatch.StartNew();
        long enteredAt = -1;
        int enteredFrame = 0;
        while (wall.Elapsed < s_TimeOut)
        {
            long frameStart = Stopwatch.GetTimestamp();
            world.Step(Frame);
            if (enteredAt < 0 && screen.txtStepDesc!.Value == launcher.GetLanguageStr(DecompressionState.TEXT_ID))
            {
                enteredAt = frameStart;
                enteredFrame = world.Time.FrameCount;
            }
            if (enteredAt >= 0 && Preferences.HasKey(DecompressionState.EXTRACT_VERSION_KEY))
                return (Stopwatch.GetElapsedTime(enteredAt), world.Time.FrameCount - enteredFrame + 1);
        }
        throw new TimeoutException("the launcher did not finish its extraction in " + s_TimeOut + "; step text \"" + screen.txtStepDesc!.Value + "\"");
    }
}

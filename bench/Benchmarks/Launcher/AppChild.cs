using Brambleway.DesktopSdk;
using Brambleway.Engine;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Raylib;
using Brambleway.Engine.Scene;
using Olvane;

namespace Brambleway.Benchmarks.Launcher;

/// <summary>
/// What the desktop app's entry does, in a child process of the benchmarks: the platform facts, the
/// dynamic-parameter service's address, the desktop SDK and the launcher scene, then the desktop host with
/// the given host options. The package content is the one built beside this executable.
/// </summary>
internal static class AppChild
{
    public const string AppVersion = "1.0.0";

    /// <param name="addProbe">builds the measuring object in the new world, after the launcher scene</param>
    /// <returns>the process exit code</returns>
    public static int Run(IReadOnlyList<string> hostArguments, string endpoint, Action<World, AppLauncher> addProbe)
    {
        Device.Info = Device.Info with
        {
            SystemLanguage = SystemLanguageReader.ReadFromProcess(),
            AppVersion = AppVersion,
            DataPath = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory),
        };
        return DesktopHost.Run(hostArguments, (world, _) =>
        {
            DeploymentSettings.UseEndpoint(endpoint);
            SdkStandIn.Install();
            AppLauncher launcher = LauncherScene.Build();
            addProbe(world, launcher);
        });
    }

    /// <summary>Whether the game's entry component is on the launcher's object (the game's types are loaded at run time).</summary>
    public static Component? GameEntry(AppLauncher launcher) =>
        launcher.SceneObject.Components.FirstOrDefault(static c => c.GetType().Name == AppLauncher.ENTRY_TYPE_NAME);
}

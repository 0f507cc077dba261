using System.Reflection;
using Brambleway.DesktopSdk;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Raylib;
using Olvane;

namespace Brambleway;

internal static class Program
{
    // The app keeps only the recent SDK calls: a long session would otherwise hold every one of them.
    private const int SdkJournalCapacity = 1000;

    private static int Main(string[] args)
    {
        UnhandledExceptions.ReportTo(Console.Error);
        // First of all: the system language must be read before any code forces a culture.
        Device.Info = Device.Info with
        {
            SystemLanguage = SystemLanguageReader.ReadFromProcess(),
            AppVersion = AppVersion(),
            DataPath = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory),
        };
        int code = DesktopHost.Run(args, static (_, options) =>
        {
            if (options.Endpoint is { } endpoint)
                DeploymentSettings.UseEndpoint(endpoint);
            SdkStandIn.Install(new DesktopSdkOptions { GmState = options.GmState, JournalCapacity = SdkJournalCapacity });
            LauncherScene.Build();
            if (options.TourDirectory is { } tour)
                TourGuide.Begin(tour);
        });
        return code == ExitCodes.Success && TourGuide.Failed ? ExitCodes.Failure : code;
    }

    private static string AppVersion()
    {
        string? version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(version))
            return Device.Info.AppVersion;
        // The build appends "+<source revision>"; build metadata is not part of the version.
        int metadata = version.IndexOf('+');
        return metadata < 0 ? version : version[..metadata];
    }
}

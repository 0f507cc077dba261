using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Platform;

/// <summary>
/// The current platform facts and the few operations the game asks of the device. The host installs
/// its own actions at start; by default they only log, so headless runs never open or quit anything.
/// </summary>
public static class Device
{
    private static PlatformInfo s_Info = new();

    public static PlatformInfo Info
    {
        get => s_Info;
        set => s_Info = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens an address in the browser or store.</summary>
    public static Action<string> OpenUrlAction { get; set; } = DefaultOpenUrl;

    /// <summary>Ends the application.</summary>
    public static Action QuitAction { get; set; } = DefaultQuit;

    /// <summary>Whether the screen may dim and lock while the game runs.</summary>
    public static bool ScreenMaySleep { get; set; } = true;

    public static void OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        OpenUrlAction(url);
    }

    public static void Quit() => QuitAction();

    internal static void ResetForTests()
    {
        s_Info = new PlatformInfo();
        OpenUrlAction = DefaultOpenUrl;
        QuitAction = DefaultQuit;
        ScreenMaySleep = true;
    }

    private static void DefaultOpenUrl(string url) => Log.Info($"open url: {url}");

    private static void DefaultQuit() => Log.Info("quit requested");
}

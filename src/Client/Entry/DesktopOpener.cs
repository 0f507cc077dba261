using System.ComponentModel;
using System.Diagnostics;
using Brambleway.Engine.Logging;

/// <summary>
/// Opens an address with the desktop's opener, "xdg-open", when one is on the search path. The address
/// goes in as one argument, never through a shell.
/// </summary>
internal static class DesktopOpener
{
    public const string OPENER = "xdg-open";

    /// <summary>Where the opener is looked for; the search path when null. Tests point it elsewhere.</summary>
    internal static string? s_SearchPath;

    internal static void ResetForTests() => s_SearchPath = null;

    /// <returns>whether the opener was started</returns>
    public static bool TryOpen(string url)
    {
        if (Find() is not { } opener)
            return false;
        try
        {
            using Process? process = Process.Start(new ProcessStartInfo(opener, [url]) { UseShellExecute = false });
            Log.Info("open url: " + url);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or IOException)
        {
            Log.Warning("the desktop's opener " + opener + " cannot be started: " + ex.Message);
            return false;
        }
    }

    private static string? Find()
    {
        string paths = s_SearchPath ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (string folder in paths.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, OPENER);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

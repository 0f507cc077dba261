namespace Brambleway.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened at all. The native window layer ends the process when it finds
/// no display, so the host asks first and explains instead.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "no display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Run with --headless to play without a window.";

    /// <summary>Null when a window can be opened here, otherwise the reason.</summary>
    public static string? FindProblem() =>
        FindProblem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <param name="environment">reads an environment variable</param>
    /// <param name="usesDisplayServer">whether windows need an X11 or Wayland server (Linux and the BSDs)</param>
    public static string? FindProblem(Func<string, string?> environment, bool usesDisplayServer)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!usesDisplayServer)
            return null;
        bool hasDisplay = !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
        return hasDisplay ? null : NoDisplayMessage;
    }
}

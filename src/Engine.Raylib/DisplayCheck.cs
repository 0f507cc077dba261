namespace Brambleway.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened at all. The native window layer ends the process when it finds
/// no display, so the host asks first and explains instead.
/// </summary>
internal static class DisplayCheck
{
    public const string HeadlessHint = "To play, run where a display is available; --headless runs without a window, for tests and scripts only.";

    public const string NoDisplayMessage = "no display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set. " + HeadlessHint;

    /// <summary>Null when a window can be opened here, otherwise the reason (naming --headless).</summary>
    public static string? FindProblem()
    {
        bool usesDisplayServer = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        if (FindProblem(Environment.GetEnvironmentVariable, usesDisplayServer) is { } problem)
            return problem;
        if (usesDisplayServer && X11Probe.FindProblem(Environment.GetEnvironmentVariable("DISPLAY")) is { } x11Problem)
            return $"{x11Problem}. {HeadlessHint}";
        return null;
    }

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

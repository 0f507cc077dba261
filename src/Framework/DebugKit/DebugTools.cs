using EngineLog = Brambleway.Engine.Logging.Log;

namespace Olvane;

/// <summary>
/// The framework's switchable log gate. All three levels write from the start; after
/// <see cref="SetDebugState"/> info and warning follow the GM state, while errors always go through.
/// Main thread only.
/// </summary>
public static class DebugTools
{
    private static bool s_ErrorEnabled = true;
    private static bool s_WarningEnabled = true;
    private static bool s_LogEnabled = true;

    public static void Log(object? msg)
    {
        if (s_LogEnabled)
            EngineLog.Info(msg);
    }

    public static void Warning(object? msg)
    {
        if (s_WarningEnabled)
            EngineLog.Warning(msg);
    }

    public static void Error(object? msg)
    {
        if (s_ErrorEnabled)
            EngineLog.Error(msg);
    }

    /// <summary>Info and warning follow <paramref name="show"/>; errors stay on, so they are always reported.</summary>
    public static void SetDebugState(bool show)
    {
        s_WarningEnabled = show;
        s_LogEnabled = show;
        s_ErrorEnabled = true;
    }

    internal static void ResetForTests()
    {
        s_ErrorEnabled = true;
        s_WarningEnabled = true;
        s_LogEnabled = true;
    }
}

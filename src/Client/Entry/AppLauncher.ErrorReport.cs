using Brambleway.Engine.Logging;

public sealed partial class AppLauncher
{
    public const string ERROR_EVENT = "error_catch";
    public const int ERROR_MESSAGE_MAX_LENGTH = 1500;

    /// <summary>
    /// The engine-log hook: each distinct error, assert or exception text of the run is sent once as the
    /// analytics event "error_catch". A text counts as reported before it is sent, so a failed send is not
    /// tried again (and the host logs that failure without handing it back to this hook).
    /// </summary>
    private void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Assert or LogType.Exception))
            return;
        if (!m_ErrorCount.TryAdd(logString, 1))
            return;
        string msg = Cut(string.Format("{0}|{1}:{2}", type, logString, stackTrace), ERROR_MESSAGE_MAX_LENGTH);
        OlvaneAnalyticsKit.Instance.TrackEvent(ERROR_EVENT, new Dictionary<string, object?> { ["msg"] = msg });
    }

    /// <summary>The first <paramref name="length"/> UTF-16 units, one fewer when the cut would split a surrogate pair.</summary>
    internal static string Cut(string text, int length)
    {
        if (text.Length <= length)
            return text;
        return char.IsHighSurrogate(text[length - 1]) ? text[..(length - 1)] : text[..length];
    }
}

using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;
using OlvaneSDK;

/// <summary>
/// The launcher's analytics sends. A send that the platform SDK refuses (class or method missing, a Java
/// exception) is logged and the start-up goes on: analytics must never keep the game from starting.
/// </summary>
internal static class LauncherAnalytics
{
    public const string INIT_EVENT = "init";
    public const string INIT_DESC_KEY = "init_desc";

    /// <summary>Through the analytics kit, which also writes its info line.</summary>
    public static void InitEvent(string desc) => Guard(() => OlvaneAnalyticsKit.Instance.InitEvent(desc));

    /// <summary>Straight through the bridge, without the kit and without a line.</summary>
    public static void TrackInit(string desc) =>
        Guard(() => OlvaneAnalyticsBridge.Instance.TrackCustomEvent(INIT_EVENT, new Dictionary<string, object?> { [INIT_DESC_KEY] = desc }));

    private static void Guard(Action send)
    {
        try
        {
            send();
        }
        catch (JavaInteropException ex)
        {
            Log.Exception(ex);
        }
    }
}

using Brambleway.Engine.Animation;
using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;
using Olvane;

/// <summary>
/// Asks the SDK once, at start, whether the app runs in GM state (the developer and tester mode) and
/// switches the developer aids by it: the info and warning lines of <see cref="DebugTools"/>, the
/// in-game log console (the child named "DebugConsole") and the window's frame rate. Also carries
/// tuning values that the scene sets and the game code reads.
/// </summary>
public sealed class GameValue : Behaviour
{
    private const string COMMON_BRIDGE_CLASS = "com.sdk.common.OlvaneSDKCommonBridge";
    private const string GM_STATE_METHOD = "getGameGMState";
    private const string CONSOLE_OBJECT_NAME = "DebugConsole";

    /// <summary>The GM state as the SDK reported it at start; false until then.</summary>
    public bool GMState;

    public AnimationCurve flyIcomCurve = new();
    public float ScaleSize;
    public float ItemEndSize;
    public float flyTime_Min;
    public float flyTime_Max;
    public float scaleTimeValue;
    public float pointLengthValue;
    public float LengthValue;
    public float baseLength;
    public float baseTime;
    public float changeLength;
    public float changeTime;
    public float pigBankGoldShowTime;
    public float pigBankScale_Start;
    public float pigBankScale;
    public float pigBankScaleTime;
    public float startFlyInterTime;

    /// <summary>
    /// Asks the SDK through a class handle of its own, released after the call. A call that fails
    /// (no such class or method, an exception on the SDK side) counts as GM state off, with an error line.
    /// </summary>
    public bool GetGMState_Android()
    {
        try
        {
            using var bridge = new JavaClass(COMMON_BRIDGE_CLASS);
            return bridge.CallStatic<bool>(GM_STATE_METHOD);
        }
        catch (Exception ex) when (ex is JavaInteropException or InvalidOperationException)
        {
            Log.Error($"GameValue Error : {GM_STATE_METHOD} failed, GM state stays off -> {ex.Message}");
            return false;
        }
    }

    protected override void Start()
    {
        GMState = GetGMState_Android();
        DebugTools.SetDebugState(GMState);
        SceneObject.FindChild(CONSOLE_OBJECT_NAME)?.SetActive(GMState);
        World.Rendering.ShowFrameRate = GMState;
    }
}

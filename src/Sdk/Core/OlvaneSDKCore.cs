using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>The persistent root object "OlvaneSDKCore"; every bridge object lives under it.</summary>
public sealed class OlvaneSDKCore : Component
{
    private static OlvaneSDKCore? s_Instance;

    /// <summary>The root component; made, with its persistent object, when none is held or the held one was destroyed.</summary>
    public static OlvaneSDKCore Instance
    {
        get
        {
            if (IsMissing(s_Instance))
            {
                var root = new SceneObject(nameof(OlvaneSDKCore));
                s_Instance = root.AddComponent<OlvaneSDKCore>();
                root.MarkPersistent();
            }
            return s_Instance!;
        }
    }

    /// <summary>Makes sure the call bridge exists; the SDK start-up calls it first.</summary>
    public void Init() => _ = JavaNativeCallBridge.Instance;

    internal static void ResetForTests() => s_Instance = null;
}

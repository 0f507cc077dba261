using Brambleway.Engine.Scene;

namespace OlvaneSDK;

/// <summary>
/// The one rule every bridge's <c>Instance</c> follows: when none is held or the held one was destroyed,
/// make an object named as the bridge under the SDK root, keep it across scene loads and hold the new
/// component. The object's name is where the SDK addresses its answers.
/// </summary>
internal static class BridgeObject
{
    public static T Get<T>(ref T? held)
        where T : Component, new()
    {
        if (Component.IsMissing(held))
        {
            var owner = new SceneObject(typeof(T).Name);
            owner.SetParent(OlvaneSDKCore.Instance.SceneObject);
            owner.MarkPersistent();
            held = owner.AddComponent<T>();
        }
        return held!;
    }
}

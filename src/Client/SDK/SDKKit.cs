using OlvaneSDK;

/// <summary>
/// The game's one entry to start the SDK side: the SDK root, then the kits that wait for answers. It
/// keeps no flag: a second <see cref="Init"/> rebinds the same handlers and empties the product details.
/// </summary>
public sealed class SDKKit
{
    private static SDKKit? m_Instance;

    public static SDKKit Instance => m_Instance ??= new SDKKit();

    /// <summary>Brings up the SDK root and binds the account, rewarded-ad, interstitial-ad and purchase kits, in that order. Sends no request.</summary>
    public void Init()
    {
        OlvaneSDKCore.Instance.Init();
        OlvaneAccountKit.Instance.Init();
        OlvaneRewardAdKit.Instance.Init();
        OlvaneInterstitialAdKit.Instance.Init();
        OlvanePurchaseKit.Instance.Init();
    }

    public void SetCreateRoleTimeStamp(long time) => OlvaneSDKCommonBridge.Instance.SetCreateRoleTimeStamp(time);

    internal static void ResetForTests() => m_Instance = null;
}

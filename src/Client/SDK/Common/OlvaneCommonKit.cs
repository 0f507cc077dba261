using OlvaneSDK;

/// <summary>
/// The game's entry to the device and service functions of the common bridge. It adds the player's
/// user id (read from the account kit at the moment of the call), the store review's fixed mode and
/// its own vibration times.
/// </summary>
public sealed class OlvaneCommonKit
{
    public static void SendFeedbackMail() => OlvaneSDKCommonBridge.Instance.SendFeedbackMail(OlvaneAccountKit.Instance.GetUserId());

    public static void ShowStoreReview() => OlvaneSDKCommonBridge.Instance.ShowStoreReviewWindow(false);

    public static void CopyText(string text) => OlvaneSDKCommonBridge.Instance.CopyText(text);

    public static float GetNotchHeight() => OlvaneSDKCommonBridge.Instance.GetPhoneNotchScreenHeight();

    public static void ShortVibrate(int VibrateTime = 40) => OlvaneSDKCommonBridge.Instance.ShortVibrate(VibrateTime);

    public static void LongVibrate(int VibrateTime = 120) => OlvaneSDKCommonBridge.Instance.LongVibrate(VibrateTime);

    public static bool GetFirebaseABTestTagIsReady() => OlvaneSDKCommonBridge.Instance.GetFirebaseABTestTagIsReady();

    public static string? GetFirebaseABTestTag(string localTag, string localVersion) =>
        OlvaneSDKCommonBridge.Instance.GetFirebaseABTestTag(localTag, localVersion);

    /// <summary>Asks for the player's A/B group; the callback receives the text of the answer.</summary>
    public static void GetAbTestInfo_Olvane(string localGroup, string localExperiment, int status, string type, string firstVersion, Action<string>? callback) =>
        OlvaneSDKCommonBridge.Instance.GetAbTestInfo_Olvane(OlvaneAccountKit.Instance.GetUserId(), localGroup, localExperiment, status, type, firstVersion, callback);

    /// <summary>Asks for the PRI label; the callback receives it, or the empty text when the SDK could not get it.</summary>
    public static void GetPRITagInfo(Action<string>? callback) => OlvaneSDKCommonBridge.Instance.GetPRILabel(callback);
}

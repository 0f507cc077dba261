using System.Text.Json.Nodes;
using Brambleway.Engine.Interop;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>
/// Device functions on the desktop: no notch, a ready A/B tag that is the local one, the local A/B
/// group as the maker's A/B information, an empty PRI label, and the GM state from the settings.
/// </summary>
internal sealed class CommonClass : SdkClass
{
    public const string ClassName = "com.sdk.common.OlvaneSDKCommonBridge";

    private const int GetPRITagSuccess = 102;
    private const int GetPRITagFailed = 103;
    private const int GetOlvaneAbTestInfoSuccess = 104;

    public CommonClass(SdkHost host)
        : base(host, ClassName, "OlvaneSDKCommonBridge")
    {
        Action("setCreateRoleTimeStamp", [JavaType.Long], _ => { });
        Action("showStoreReviewWindow", [JavaType.Boolean], _ => { });
        Action("sendFeedbackMail", Kinds.Text, _ => { });
        Action("vibrate", Kinds.Text, _ => { });
        Action("copyText", Kinds.Text, _ => { });
        Function("getNotchHeight", JavaType.Float, Kinds.None, _ => 0f);
        Function("getFirebaseABTestTagIsReady", JavaType.Boolean, Kinds.None, _ => true);
        Function("getFirebaseABTestTag", JavaType.String, Kinds.TwoTexts, args => args[0]);
        Function("getGameGMState", JavaType.Boolean, Kinds.None, _ => host.Options.GmState);
        Action(
            "GetAbTestInfo_Olvane",
            [JavaType.String, JavaType.String, JavaType.String, JavaType.Int, JavaType.String, JavaType.String],
            request => request.Answer(
                succeeds: true,
                () => new JsonObject { ["msgType"] = GetOlvaneAbTestInfoSuccess, ["abTestInfo"] = request.Text(1) ?? string.Empty },
                failure: null));
        Action("getPRILabelInfo", Kinds.None, request => request.Answer(
            succeeds: true,
            () => new JsonObject { ["msgType"] = GetPRITagSuccess, ["PRIlabelInfo"] = string.Empty },
            () => new JsonObject { ["msgType"] = GetPRITagFailed, ["PRIlabelInfo"] = "desktop: no label" }));
    }
}

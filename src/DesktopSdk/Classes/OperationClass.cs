using System.Text.Json.Nodes;
using Brambleway.DesktopSdk.Storage;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>Live operations on the desktop: campaign activities and gift packs from sample files.</summary>
internal sealed class OperationClass : SdkClass
{
    public const string ActivitiesFile = "activities.json";
    public const string GiftPacksFile = "gift_packs.json";

    public OperationClass(SdkHost host)
        : base(host, "com.sdk.game.OperationFunctionBridge", "OlvaneOperationFunctionBridge")
    {
        Action("requestActivitysDataList", Kinds.Text, request => request.Answer(
            succeeds: true,
            () => new JsonObject { ["msgType"] = 25, ["data"] = SampleData.Load(Host.Files, ActivitiesFile) },
            () => new JsonObject { ["msgType"] = 26, ["code"] = -1 }));
        Action("getCampaignGiftPackList", Kinds.Text, request => request.Answer(
            succeeds: true,
            () => new JsonObject { ["msgType"] = 29, ["data"] = SampleData.Load(Host.Files, GiftPacksFile) },
            () => new JsonObject { ["msgType"] = 30, ["code"] = -1, ["errorMsg"] = "desktop_failure" }));
    }
}

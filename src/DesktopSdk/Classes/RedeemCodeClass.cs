using System.Text.Json.Nodes;
using Brambleway.DesktopSdk.Storage;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>
/// Redeem codes on the desktop: the sample file maps each code (any letter case) to its rewards; a code
/// is good once per player, as "redeemed.json" remembers.
/// </summary>
internal sealed class RedeemCodeClass : SdkClass
{
    public const string CodesFile = "redeem_codes.json";
    public const string RedeemedFile = "redeemed.json";

    public RedeemCodeClass(SdkHost host)
        : base(host, "com.sdk.game.RedeemCodeBridge", "OlvaneRedeemCodeBridge")
    {
        Action("requestRedeemCodeReward", Kinds.Text, request =>
        {
            string code = (request.Text(0) ?? string.Empty).Trim().ToUpperInvariant();
            JsonNode? rewards = Rewards(code);
            JsonArray redeemed = Redeemed();
            bool used = redeemed.Any(n => n is JsonValue v && v.TryGetValue(out string? c) && c == code);
            request.Answer(
                succeeds: rewards is not null && !used,
                () =>
                {
                    redeemed.Add(code);
                    Host.Files.WriteJson(RedeemedFile, redeemed);
                    return new JsonObject { ["msgType"] = 27, ["data"] = (rewards ?? new JsonArray()).ToJsonString() };
                },
                () => new JsonObject { ["msgType"] = 28, ["code"] = rewards is null ? "invalid_code" : used ? "already_redeemed" : "desktop_failure" });
        });
    }

    private JsonNode? Rewards(string code) =>
        SampleData.Load(Host.Files, CodesFile) is JsonObject codes
            ? codes.FirstOrDefault(pair => pair.Key.ToUpperInvariant() == code).Value
            : null;

    private JsonArray Redeemed() => Host.Files.ReadJson(RedeemedFile) as JsonArray ?? new JsonArray();
}

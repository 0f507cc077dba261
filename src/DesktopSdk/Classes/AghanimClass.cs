/*
 * Answers the shop's calls from sample files and remembers which items were used up. The link
 * between the calls is the consumed file: costItems appends an id to it, and the next getItemList
 * leaves out entries with that id. The item sample itself is not rewritten here, so clearing the
 * consumed file brings the items back.
 */
using System.Text.Json.Nodes;
using Brambleway.DesktopSdk.Storage;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>
/// The web shop on the desktop: dynamic parameters and items come from sample files; a consumed item
/// is noted in "aghanim_consumed.json" and no longer listed.
/// </summary>
internal sealed class AghanimClass : SdkClass
{
    public const string ParametersFile = "aghanim_parameters.json";
    public const string ItemsFile = "aghanim_items.json";
    public const string ConsumedFile = "aghanim_consumed.json";

    public AghanimClass(SdkHost host)
        : base(host, "com.sdk.game.AghanimBridge", "AghanimRechargeBridge")
    {
        Action("getDynamicParameter", Kinds.None, request => request.Answer(
            succeeds: true,
            () => new JsonObject { ["msgType"] = 36, ["data"] = SampleData.Load(Host.Files, ParametersFile) },
            () => new JsonObject { ["msgType"] = 37, ["errorCode"] = "desktop_failure" }));
        // Both outcomes carry msgType 31, so a receiver must read isPullData to tell them apart.
        Action("openStore", Kinds.Text, request => request.Answer(
            succeeds: true,
            () => new JsonObject { ["msgType"] = 31, ["isPullData"] = true },
            () => new JsonObject { ["msgType"] = 31, ["isPullData"] = false }));
        Action("getItemList", Kinds.None, request => request.Answer(
            succeeds: true,
            () => new JsonObject { ["msgType"] = 32, ["data"] = Items() },
            () => new JsonObject { ["msgType"] = 33, ["errorMsg"] = "desktop_failure" }));
        // Takes six texts but uses only the first, which must be the entry's instanceId for the
        // filter in Items() to match it.
        Action("costItems", [.. Kinds.ThreeTexts, .. Kinds.ThreeTexts], request => request.Answer(
            succeeds: true,
            () =>
            {
                JsonArray consumed = Consumed();
                consumed.Add(request.Text(0));
                Host.Files.WriteJson(ConsumedFile, consumed);
                return SdkRequest.Message(34);
            },
            () => new JsonObject { ["msgType"] = 35, ["errorMsg"] = "desktop_failure" }));
    }

    /// <summary>
    /// Content that is not a JSON array counts as nothing consumed, and the next costItems then
    /// writes a fresh array over it.
    /// </summary>
    private JsonArray Consumed() => Host.Files.ReadJson(ConsumedFile) as JsonArray ?? new JsonArray();

    /// <summary>The sample items without those consumed already.</summary>
    private JsonNode Items()
    {
        JsonNode items = SampleData.Load(Host.Files, ItemsFile);
        // As a set, an id consumed twice counts once.
        var consumed = Consumed().Select(n => n is JsonValue v && v.TryGetValue(out string? id) ? id : null).ToHashSet();
        foreach (string list in new[] { "orderData", "freeList" })
        {
            // A list that is absent or not an array is left as it is, so a sample may hold just
            // one of the two.
            if (items[list] is not JsonArray entries)
                continue;
            // The matches are copied to an array first, because removing from entries while
            // enumerating it would throw. With ids a, b, c and b consumed, a and c remain in their
            // order.
            foreach (JsonObject entry in entries.OfType<JsonObject>().Where(e => consumed.Contains(TextOf(e, "instanceId"))).ToArray())
                entries.Remove(entry);
        }
        return items;
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brambleway.DesktopSdk.Storage;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>
/// Store purchases on the desktop: products come from the sample catalogue, a payment for a listed
/// product succeeds and leaves an unconsumed order in "orders.json" until it is consumed.
/// </summary>
internal sealed class PurchaseClass : SdkClass
{
    public const string OrdersFile = "orders.json";
    public const string CatalogueFile = "catalogue.json";

    public PurchaseClass(SdkHost host)
        : base(host, "com.sdk.purchase.PurchaseBridge", "OlvanePurchaseBridge")
    {
        Action("getSkuDetails", Kinds.Text, request =>
        {
            JsonArray? ids = Parse(request.Text(0)) as JsonArray;
            request.Answer(
                succeeds: ids is not null,
                () => new JsonObject { ["msgType"] = 11, ["skuDetails"] = Details(ids) },
                () => new JsonObject { ["msgType"] = 12, ["code"] = "desktop_failure" });
        });
        Action("pay", Kinds.Text, request => Pay(request));
        Action("glimmerPay", Kinds.Text, request => Pay(request));
        Action("getUnconsumeOrderList", Kinds.None, request => request.Answer(
            succeeds: true,
            () => new JsonObject { ["msgType"] = 17, ["orderList"] = OrderList() },
            () => new JsonObject { ["msgType"] = 18, ["errorCode"] = "desktop_failure" }));
        Action("consumeOrder", Kinds.ThreeTexts, request =>
        {
            JsonArray orders = Orders();
            JsonObject? order = orders.OfType<JsonObject>().FirstOrDefault(o =>
                TextOf(o, "productId") == request.Text(0) && TextOf(o, "serialId") == request.Text(1) && TextOf(o, "channelId") == request.Text(2));
            request.Answer(
                succeeds: order is not null,
                () =>
                {
                    if (order is not null)
                    {
                        orders.Remove(order);
                        Host.Files.WriteJson(OrdersFile, orders);
                    }
                    return new JsonObject { ["msgType"] = 19, ["productId"] = request.Text(0), ["extra"] = TextOf(order, "extra") ?? string.Empty };
                },
                () => new JsonObject { ["msgType"] = 20, ["error"] = order is null ? "order not found" : "desktop_failure" });
        });
    }

    private void Pay(SdkRequest request)
    {
        JsonNode? info = Parse(request.Text(0));
        string? productId = TextOf(info, "productId");
        JsonObject? product = productId is null ? null : Product(productId);
        request.Answer(
            succeeds: product is not null,
            () =>
            {
                JsonArray orders = Orders();
                orders.Add(new JsonObject
                {
                    ["productId"] = productId,
                    ["serialId"] = "desktop-" + Guid.NewGuid().ToString("N"),
                    ["channelId"] = "desktop",
                    ["extra"] = TextOf(info, "extraInfo") ?? string.Empty,
                });
                Host.Files.WriteJson(OrdersFile, orders);
                return new JsonObject { ["msgType"] = 13, ["productId"] = productId, ["payTotal"] = TextOf(product, "price") ?? PriceOf(info) };
            },
            () => new JsonObject
            {
                ["msgType"] = 14,
                ["code"] = product is null ? 1 : 2,
                ["reason"] = product is null ? "product not in the desktop catalogue" : "desktop_failure",
            });
    }

    private static JsonNode? Parse(string? json)
    {
        try
        {
            return json is null ? null : JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string PriceOf(JsonNode? info) =>
        info is JsonObject obj && obj["amount"] is JsonValue amount && amount.TryGetValue(out double value)
            ? value.ToString(CultureInfo.InvariantCulture)
            : "0";

    private JsonArray Catalogue() => SampleData.Load(Host.Files, CatalogueFile) as JsonArray ?? new JsonArray();

    private JsonObject? Product(string productId) =>
        Catalogue().OfType<JsonObject>().FirstOrDefault(p => TextOf(p, "productId") == productId);

    private JsonArray Details(JsonArray? ids)
    {
        var details = new JsonArray();
        if (ids is null)
            return details;
        foreach (JsonNode? id in ids)
        {
            if (id is JsonValue value && value.TryGetValue(out string? productId) && Product(productId) is { } product)
                details.Add(product.DeepClone());
        }
        return details;
    }

    private JsonArray Orders() => Host.Files.ReadJson(OrdersFile) as JsonArray ?? new JsonArray();

    private JsonArray OrderList()
    {
        var list = new JsonArray();
        foreach (JsonObject order in Orders().OfType<JsonObject>())
            list.Add(new JsonObject { ["productId"] = TextOf(order, "productId"), ["serialId"] = TextOf(order, "serialId"), ["channelId"] = TextOf(order, "channelId") });
        return list;
    }
}

namespace OlvaneSDK;

public sealed partial class OlvanePurchaseBridge
{
    /// <summary>The store's details of one product (answer 11).</summary>
    public sealed class SkuDetails
    {
        public string? productId;
        public string? priceWithCurrency;
        public string? price;
    }

    /// <summary>One paid order not yet consumed (answer 17).</summary>
    public sealed class OrderInfo
    {
        public string? productId;
        public string? serialId;
        public string? channelId;
    }

    /// <summary>One store purchase request, sent with "pay".</summary>
    public sealed class ProductInfo
    {
        public string? productId;
        public double amount;
        public string? currency;
        public string? pos;
        public string? extraInfo;
    }

    /// <summary>One request of the alternative payment entry, sent with "glimmerPay".</summary>
    public sealed class GlimmerPayParams
    {
        public string? productName;
        public string? productId;
        public string? productDesc;
        public double amount;
        public double dollar;
        public string? country;
        public string? currency;
        public string? pos;
        public string? extraInfo;
        public string? commonAttr;
    }
}

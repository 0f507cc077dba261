/*
 * Data shapes that AghanimRechargeBridge fills from the "data" key of answers 32 and 36 through
 * ReadRecord and hands to its callbacks. The mapping goes by public field, so field names are part
 * of the answer format and renaming one breaks its link to the JSON key.
 */
namespace OlvaneSDK;

public sealed partial class AghanimRechargeBridge
{
    /// <summary>The web shop's dynamic payment parameters (answer 36).</summary>
    public sealed class AghanimParamData
    {
        public int conditionTies;
        public List<AghanimParamCondition>? conditionList;
        public int openState;
    }

    public sealed class AghanimParamCondition
    {
        public int type;
        public string? value;
        public int compareType;
    }

    /// <summary>The items waiting in the web shop (answer 32).</summary>
    public sealed class AghanimOrderDataResult
    {
        public string? payTotal;
        public List<AghanimOrderData>? orderData;
        public List<AghanimOrderData>? freeList;
    }

    /// <summary>One bought or free item.</summary>
    public sealed class AghanimOrderData
    {
        public string? instanceId;
        public string? orderId;
        public string? sku;
        public string? type;
        /// <summary>
        /// A number here, although CostItems takes its quantity as text, so a caller passing it on
        /// must convert it.
        /// </summary>
        public int quantity;
        public string? price;
        public string? currency;
        public string? source;
        public List<AghanimRewardData>? rewards;
    }

    public sealed class AghanimRewardData
    {
        public string? sku;
        public int quantity;
    }
}

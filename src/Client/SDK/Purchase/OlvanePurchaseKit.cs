using System.Globalization;
using Olvane;
using OlvaneSDK;
using static OlvaneSDK.OlvanePurchaseBridge;

/// <summary>
/// The game's purchase service: keeps the store's product details for price texts, starts purchases
/// (store payment or the alternative entry) and reports each outcome once, and recovers paid orders
/// that were never consumed, one at a time. At most one callback of each kind waits at a time; a new
/// request replaces the waiting one without calling it.
/// </summary>
public sealed class OlvanePurchaseKit
{
    private const string LOG_TAG = "[OlvaneSDK]";

    // Prices are the store's texts in the US number format, whatever culture the process runs in.
    private static readonly CultureInfo s_PriceCulture = CultureInfo.GetCultureInfo("en-US");

    private static OlvanePurchaseKit? m_Instance;

    private Dictionary<string, SkuDetails> m_skuDetailsList = new(StringComparer.Ordinal);
    private Action<EPayStateCode>? m_payCallback;
    private List<OrderInfo>? m_orderInfos;
    private Action<bool>? m_getUnconsumeOrderCallback;
    private Action<bool, string, string>? m_consumeOrderCallback;

    public static OlvanePurchaseKit Instance => m_Instance ??= new OlvanePurchaseKit();

    /// <summary>Orders of the last successful fetch not yet taken by <see cref="ConsumeOrder"/>.</summary>
    public int UnconsumeOrderCount => m_orderInfos?.Count ?? 0;

    /// <summary>Starts with no product details and binds the kit's handlers to the purchase answers.</summary>
    public void Init()
    {
        m_skuDetailsList = new Dictionary<string, SkuDetails>(StringComparer.Ordinal);
        OlvanePurchaseBridge bridge = OlvanePurchaseBridge.Instance;
        bridge.OnGetSkuDetailsSuccess = GetSkuDetailsSuccess;
        bridge.OnGetSkuDetailsFailed = GetSkuDetailsFailed;
        bridge.OnPaySuccess = PaySuccess;
        bridge.OnPayFailed = PayFailed;
        bridge.OnPayOnQueryOrder = PayOnQueryOrder;
        bridge.OnPayCancel = PayOnCancel;
        bridge.OnGetUnconsumeOrderSuccess = GetUnconsumeOrderSuccess;
        bridge.OnGetUnconsumeOrderFailed = GetUnconsumeOrderFailed;
        bridge.OnConsumeOrderSuccess = ConsumeOrderSuccess;
        bridge.OnConsumeOrderFailed = ConsumeOrderFailed;
    }

    /// <summary>Asks for the products' details; the answer fills the details behind <see cref="GetPriceStr"/>.</summary>
    public void GetSkuDetails(IReadOnlyList<string?>? productIds) => OlvanePurchaseBridge.Instance.GetSkuDetails(productIds);

    /// <summary>The store's price text of the product, or "$" and the given price while the store has given none.</summary>
    public string? GetPriceStr(string? productId, string price) =>
        productId is not null && m_skuDetailsList.TryGetValue(productId, out SkuDetails? details) ? details.priceWithCurrency : "$" + price;

    /// <summary>
    /// Buys the product with the store's payment. A price that is not a decimal number throws
    /// <see cref="FormatException"/> before anything is kept or sent.
    /// </summary>
    public void Pay(string productId, string price, string pos, string extraInfo, Action<EPayStateCode>? callback)
    {
        var info = new ProductInfo
        {
            productId = productId,
            amount = ParsePrice(price, nameof(price)),
            currency = "USD",
            pos = pos,
            extraInfo = extraInfo,
        };
        m_payCallback = callback;
        OlvanePurchaseBridge.Instance.Pay(info);
    }

    /// <summary>
    /// Buys the product through the alternative payment entry (in roubles). A price or dollar text that
    /// is not a decimal number throws <see cref="FormatException"/> before anything is kept or sent.
    /// </summary>
    public void Glimmerpay(string productName, string productId, string productDesc, string price, string dollar, string pos, string extraInfo,
        string commonAttr, Action<EPayStateCode>? callback)
    {
        var info = new GlimmerPayParams
        {
            productName = productName,
            productId = productId,
            productDesc = productDesc,
            amount = ParsePrice(price, nameof(price)),
            dollar = ParsePrice(dollar, nameof(dollar)),
            country = "RU",
            currency = "RUB",
            pos = pos,
            extraInfo = extraInfo,
            commonAttr = commonAttr,
        };
        m_payCallback = callback;
        OlvanePurchaseBridge.Instance.Glimmerpay(info);
    }

    /// <summary>Fetches the paid orders not yet consumed; the callback learns whether the fetch succeeded.</summary>
    public void GetUnconsumeOrder(Action<bool>? callback)
    {
        m_getUnconsumeOrderCallback = callback;
        OlvanePurchaseBridge.Instance.GetUnconsumeOrderList();
    }

    /// <summary>
    /// Consumes the first fetched order; the callback gets (ok, productId, extraInfo). The order leaves
    /// the list before it is sent, whatever the answer. With no order left it reports (false, "", "") at once.
    /// </summary>
    public void ConsumeOrder(Action<bool, string, string>? callback)
    {
        m_consumeOrderCallback = callback;
        if (m_orderInfos is not { Count: > 0 } orders)
        {
            CallConsumeOrderCallback(false, string.Empty, string.Empty);
            return;
        }
        OrderInfo order = orders[0];
        orders.RemoveAt(0);
        OlvanePurchaseBridge.Instance.ConsumeOrder(order.productId!, order.serialId!, order.channelId!);
    }

    internal static void ResetForTests() => m_Instance = null;

    private static double ParsePrice(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text, name);
        double value = double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, s_PriceCulture);
        return double.IsFinite(value) ? value : throw new FormatException($"the {name} \"{text}\" is not a decimal number");
    }

    private static void Log(string text) => DebugTools.Log(LOG_TAG + " " + text);

    private void GetSkuDetailsSuccess(List<SkuDetails> list)
    {
        foreach (SkuDetails details in list)
        {
            if (details.productId is null)
            {
                DebugTools.Warning(LOG_TAG + " 拉取商品列表 skipped a record without productId");
                continue;
            }
            m_skuDetailsList[details.productId] = details;
        }
        Log("拉取商品列表 success");
    }

    private void GetSkuDetailsFailed(string code) => Log("拉取商品列表 failed " + code);

    private void PaySuccess(string productId, string payTotal) => CallPayCallback(EPayStateCode.Success);

    private void PayFailed(int code, string reason) => CallPayCallback(EPayStateCode.Failed);

    private void PayOnQueryOrder() => CallPayCallback(EPayStateCode.QueryOrder);

    private void PayOnCancel() => CallPayCallback(EPayStateCode.Cancel);

    private void GetUnconsumeOrderSuccess(List<OrderInfo> list)
    {
        Log("获取掉单信息 success");
        m_orderInfos = list;
        CallUnconsumeOrderCallback(true);
    }

    private void GetUnconsumeOrderFailed(string code)
    {
        Log("获取掉单信息 failed  " + code);
        CallUnconsumeOrderCallback(false);
    }

    private void ConsumeOrderSuccess(string productId, string extraInfo) => CallConsumeOrderCallback(true, productId, extraInfo);

    private void ConsumeOrderFailed(string code) => CallConsumeOrderCallback(false, string.Empty, string.Empty);

    // Each report forgets its callback before calling it, so a request made inside it keeps its own.
    private void CallPayCallback(EPayStateCode state)
    {
        Action<EPayStateCode>? callback = m_payCallback;
        m_payCallback = null;
        callback?.Invoke(state);
    }

    private void CallUnconsumeOrderCallback(bool state)
    {
        Action<bool>? callback = m_getUnconsumeOrderCallback;
        m_getUnconsumeOrderCallback = null;
        callback?.Invoke(state);
    }

    private void CallConsumeOrderCallback(bool state, string productId, string extraInfo)
    {
        Action<bool, string, string>? callback = m_consumeOrderCallback;
        m_consumeOrderCallback = null;
        callback?.Invoke(state, productId, extraInfo);
    }
}

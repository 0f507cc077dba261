using Olvane;

/// <summary>
/// The shop: products with the store's price texts, buying, and the recovery of paid orders never
/// delivered. A purchase is delivered by consuming its order, so a payment cut short is delivered by
/// the next recovery and never twice.
/// </summary>
public sealed class ShopPanel : DialogPanel
{
    public const string UI_NAME = "ShopPanel";

    private static readonly (string ProductId, string Price, int Gems, string Name)[] s_Products =
    [
        ("brambleway.gems.small", "0.99", 100, "100 gems"),
        ("brambleway.gems.medium", "4.99", 600, "600 gems"),
        ("brambleway.gems.large", "19.99", 2500, "2500 gems"),
    ];

    private Node<Action<float>>? m_PriceRefresh;

    public ShopPanel()
        : base(UI_NAME)
    {
    }

    protected override string Title => "Shop";

    protected override void OnDialogOpened()
    {
        SetBody("Gems for the journey.");
        OlvanePurchaseKit.Instance.GetSkuDetails(s_Products.Select(static p => (string?)p.ProductId).ToArray());
        for (int i = 0; i < s_Products.Length; i++)
        {
            int index = i;
            AddAction(i + 1, string.Empty, () => Buy(s_Products[index]));
        }
        AddAction(4, "Recover purchases", Deliver);
        ShowPrices(0f);
        // The store's price texts arrive a few frames later; keep the labels up to date while open.
        m_PriceRefresh = LooperManager.Instance.AddUpdate(ShowPrices);
    }

    protected override void OnClosed() => LooperManager.Instance.RemoveUpdate(m_PriceRefresh);

    private void ShowPrices(float deltaTime)
    {
        for (int i = 0; i < s_Products.Length; i++)
            SetLabel(i + 1, $"{s_Products[i].Name}  {OlvanePurchaseKit.Instance.GetPriceStr(s_Products[i].ProductId, s_Products[i].Price)}");
    }

    private void Buy((string ProductId, string Price, int Gems, string Name) product)
    {
        SetBody($"Buying {product.Name}…");
        OlvanePurchaseKit.Instance.Pay(product.ProductId, product.Price, "shop", product.ProductId, state =>
        {
            if (state == EPayStateCode.Success)
                Deliver();
            else
                SetBody($"The purchase ended: {state}");
        });
    }

    /// <summary>Fetches the orders not yet delivered and consumes them one by one, granting each.</summary>
    private void Deliver() => OlvanePurchaseKit.Instance.GetUnconsumeOrder(ok =>
    {
        if (!ok)
            SetBody("The store could not be reached; try again later.");
        else if (OlvanePurchaseKit.Instance.UnconsumeOrderCount == 0)
            SetBody("Nothing left to deliver.");
        else
            ConsumeNext();
    });

    private void ConsumeNext() => OlvanePurchaseKit.Instance.ConsumeOrder((ok, productId, _) =>
    {
        int gems = s_Products.FirstOrDefault(p => p.ProductId == productId).Gems;
        if (ok)
            GameState.AddGems(gems);
        SetBody(ok ? $"Delivered: {gems} gems" : "An order could not be delivered; it stays for the next recovery.");
        if (ok && OlvanePurchaseKit.Instance.UnconsumeOrderCount > 0)
            ConsumeNext();
    });
}

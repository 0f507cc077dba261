using Olvane;
using OlvaneSDK.Game;

/// <summary>Redeem codes: the sample code "WELCOME" gives gems once per player.</summary>
public sealed class RedeemPanel : DialogPanel
{
    public const string UI_NAME = "RedeemPanel";
    public const string SampleCode = "WELCOME";

    private const int GemsPerReward = 10;

    public RedeemPanel()
        : base(UI_NAME)
    {
    }

    protected override string Title => "Redeem code";

    protected override void OnDialogOpened()
    {
        SetBody($"Try the sample code {SampleCode}.");
        OlvaneRedeemCodeBridge.Instance.InitSDK(OnRedeemed, code => SetBody($"The code was refused: {code}"));
        AddAction(1, $"Redeem {SampleCode}", () =>
        {
            SetBody("Checking the code…");
            OlvaneRedeemCodeBridge.Instance.RequestRedeemCodeReward(SampleCode);
        });
    }

    /// <summary>Each reward is (item id, count); this sample turns every item into gems.</summary>
    private void OnRedeemed(List<List<int>> rewards)
    {
        int gems = rewards.Where(static r => r.Count == 2).Sum(static r => r[1] * GemsPerReward);
        GameState.AddGems(gems);
        SetBody($"Redeemed: {gems} gems");
    }
}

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
        OlvaneRedeemCodeBridge.Instance.InitSDK(OnRedeemed, code => SetBody(RefusalText(code)));
        AddAction(1, $"Redeem {SampleCode}", () =>
        {
            SetBody("Checking the code…");
            OlvaneRedeemCodeBridge.Instance.RequestRedeemCodeReward(SampleCode);
        });
    }

    /// <summary>What the player reads for the service's refusal code; a code the game does not know is shown as it came.</summary>
    private static string RefusalText(string code) => code switch
    {
        "already_redeemed" => "You have already redeemed this code.",
        "invalid_code" => "This code does not exist.",
        "desktop_failure" => "The code could not be checked; try again later.",
        _ => $"The code was refused: {code}",
    };

    /// <summary>Each reward is (item id, count); this sample turns every item into gems.</summary>
    private void OnRedeemed(List<List<int>> rewards)
    {
        int gems = rewards.Where(static r => r.Count == 2).Sum(static r => r[1] * GemsPerReward);
        GameState.AddGems(gems);
        SetBody($"Redeemed: {gems} gems");
    }
}

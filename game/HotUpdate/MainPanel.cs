/*
 * Binds the menu's buttons to the play scene, the dialogs and a rewarded ad. The gem text is
 * filled once on opening and then follows GemsChanged, so code that changes the balance need not
 * know this panel.
 */
using Brambleway.Engine.Platform;
using Olvane;

/// <summary>The main menu: the gem balance, and the way to every service of the game.</summary>
public sealed class MainPanel : GamePanel
{
    public const string UI_NAME = "MainPanel";

    private const int AdReward = 50;

    public MainPanel()
        : base(UI_NAME, UI_NAME, EUILayer.Normal)
    {
    }

    protected override void OnOpened()
    {
        SetText("TxtWelcome", $"Welcome to Brambleway · version {Device.Info.AppVersion}");
        ShowGems(GameState.Gems);
        // The cast needs a boxed int as first parameter, which is what GameState.AddGems
        // broadcasts.
        Listen(GameEvents.GemsChanged, args => ShowGems((int)args![0]!));
        Bind("BtnPlay", () => SceneManager.Instance.ChangeScene(PlayScene.NAME));
        Bind("BtnAd", WatchAd);
        Bind("BtnShop", () => Open(new ShopPanel()));
        Bind("BtnAccount", () => Open(new AccountPanel()));
        Bind("BtnRedeem", () => Open(new RedeemPanel()));
        Bind("BtnSettings", () => Open(new SettingsPanel()));
    }

    private static void Open(GamePanel panel)
    {
        // Looked up by UI name, so a dialog that is already registered is not opened twice; the
        // new panel object is simply dropped.
        if (UIManager.Instance.GetUI(panel.Info.uiName) is null)
            UIManager.Instance.OpenUI(panel.Info, isAsync: true);
    }

    private void ShowGems(int gems) => SetText("TxtGems", $"Gems: {gems}");

    private void WatchAd()
    {
        SetText("TxtStatus", "The ad is playing…");
        OlvaneRewardAdKit.Instance.ShowAd("menu_gems", watched =>
        {
            // The balance text is not set here: AddGems broadcasts, and the listener redraws it,
            // 30 gems becoming 80. If the menu has closed meanwhile, the gems still count and only
            // the texts are skipped.
            if (watched)
                GameState.AddGems(AdReward);
            SetText("TxtStatus", watched ? $"Reward: +{AdReward} gems" : "No reward: the ad was not watched to the end");
        });
    }
}

using System.Numerics;
using Brambleway.Engine.Input;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Storage;
using Brambleway.Engine.UI;
using Olvane;
using Olvane.RVO;

namespace Brambleway.EndToEnd.Game;

/// <summary>
/// The sample game played through its UI with a scripted mouse, as a player would: the launcher starts
/// it, the menu opens, every service answers, and the crowd walks to a clicked cell. Positions are the
/// layout's reference pixels at the default 540×960 screen (half the 1080×1920 reference).
/// </summary>
public sealed class GameRunTests : AppRun
{
    private readonly ManualInputSource m_Mouse = new();

    // Main menu buttons, from the top: Play, Watch ad, Shop, Account, Redeem code, Settings.
    private static Vector2 MenuButton(int index) => new(270f, 410f + 75f * index);

    // Dialog action buttons 1 to 4, then Close.
    private static Vector2 DialogButton(int index) => new(270f, 460f + 67.5f * (index - 1));

    private static readonly Vector2 s_DialogClose = new(270f, 750f);

    private void StartGame()
    {
        Start();
        Mouse.Source = m_Mouse;
        StepUntil(() => IsShown(FirstPanel.UI_NAME), "the main menu");
        Step(20);
    }

    private void Click(Vector2 at)
    {
        m_Mouse.Position = at;
        Step();
        m_Mouse.Buttons = MouseButtons.Left;
        Step();
        m_Mouse.Buttons = MouseButtons.None;
        Step();
    }

    private static bool IsShown(string uiName) =>
        UIManager.Instance.GetUI(uiName) is { uiState: EUIState.Open, uiObject: { ActiveInHierarchy: true } };

    private static string TextOf(string uiName, string path) =>
        UIManager.Instance.GetUI(uiName)?.uiObject?.FindChild(path)?.GetComponent<Text>()?.Value ?? "<none>";

    private string Gems => TextOf(FirstPanel.UI_NAME, "TxtGems");

    /// <summary>Warnings and errors, but for the one the install's fixture list causes on purpose.</summary>
    private IReadOnlyList<string> Problems => Captured.Entries
        .Where(static e => e.Type != LogType.Log && !e.Message.Contains(TraversalEntry.Split('|')[0], StringComparison.Ordinal))
        .Select(static e => e.Type + " " + e.Message).ToArray();

    /// <summary>Opens a dialog from the menu, runs its checks, closes it, and waits until it is gone.</summary>
    private void WithDialog(int menuButton, string uiName, Action checks)
    {
        Click(MenuButton(menuButton));
        StepUntil(() => IsShown(uiName), uiName);
        Step(15);
        checks();
        Click(s_DialogClose);
        Assert.Null(UIManager.Instance.GetUI(uiName));
    }

    /// <summary>The agents the play scene placed in its starting formation (the game's types are loaded at run time).</summary>
    private int PlacedAgents()
    {
        Component game = Launcher.SceneObject.Components.Single(static c => c.GetType().Name == "AppMain");
        object play = game.GetType().GetProperty("Play")!.GetValue(game)!;
        return ((IReadOnlyList<int>)play.GetType().GetProperty("AgentIds")!.GetValue(play)!).Count;
    }

    private void ClickUntil(Vector2 at, Func<bool> done, string what)
    {
        Click(at);
        StepUntil(done, what);
    }

    [Fact]
    public void The_menu_reaches_every_service_and_each_dialog_opens_and_closes_without_a_problem()
    {
        StartGame();
        Assert.Equal("Gems: 0", Gems);
        Assert.Equal("bgm_main", AudioManager.Instance.musicPlayer?.Clip?.Name);

        ClickUntil(MenuButton(1), () => Gems == "Gems: 50", "the ad reward");
        Assert.Equal("Reward: +50 gems", TextOf(FirstPanel.UI_NAME, "TxtStatus"));

        WithDialog(2, "ShopPanel", () =>
        {
            Assert.Equal("100 gems  $0.99", TextOf("ShopPanel", "Btn1/Label"));
            ClickUntil(DialogButton(1), () => Gems == "Gems: 150", "the purchase");
            Assert.Equal("Delivered: 100 gems", TextOf("ShopPanel", "TxtBody"));
            ClickUntil(DialogButton(4), () => TextOf("ShopPanel", "TxtBody") == "Nothing left to deliver.", "the recovery");
        });

        WithDialog(3, "AccountPanel", () =>
        {
            ClickUntil(DialogButton(1), () => TextOf("AccountPanel", "TxtBody").StartsWith("Logged in as ", StringComparison.Ordinal), "the login");
            Click(DialogButton(2));
            Assert.Equal("Uploaded: 150 gems, score 0", TextOf("AccountPanel", "TxtBody"));
            ClickUntil(DialogButton(3), () => TextOf("AccountPanel", "TxtBody").StartsWith("Fetched", StringComparison.Ordinal), "the game data");
            Assert.Equal("Fetched: 150 gems, score 0", TextOf("AccountPanel", "TxtBody"));
        });

        WithDialog(4, "RedeemPanel", () =>
        {
            ClickUntil(DialogButton(1), () => TextOf("RedeemPanel", "TxtBody").StartsWith("Redeemed", StringComparison.Ordinal), "the code");
            Assert.Equal("Gems: 210", Gems);
            ClickUntil(DialogButton(1), () => TextOf("RedeemPanel", "TxtBody") == "You have already redeemed this code.", "the second try");
        });

        WithDialog(5, "SettingsPanel", () =>
        {
            Click(DialogButton(1));
            Click(DialogButton(2));
            Click(DialogButton(3));
            Assert.Equal((false, false), (AudioManager.Instance.musicSwitch, AudioManager.Instance.soundSwitch));
            Assert.Equal(("Music: off", "Sound: off", "Language: 中文"),
                (TextOf("SettingsPanel", "Btn1/Label"), TextOf("SettingsPanel", "Btn2/Label"), TextOf("SettingsPanel", "Btn3/Label")));
        });
        Assert.Equal("zh", Preferences.GetString(AppConst.APP_LANGUAGE_KEY, ""));
        Step(10);
        Assert.Equal([], Problems);
    }

    [Fact]
    public void The_play_scene_sends_the_crowd_to_the_clicked_cell_and_goes_back_to_the_menu()
    {
        StartGame();

        Click(MenuButton(0));
        StepUntil(() => IsShown("PlayHud"), "the play HUD");
        Assert.Null(UIManager.Instance.GetUI(FirstPanel.UI_NAME));
        Assert.Equal((500, 500), (RVOSystem.Instance.agents.Length, PlacedAgents()));
        Vector2 before = RVOSystem.Instance.GetAgentPosition(0);

        // The middle of the screen is the middle of the map, which is kept free of walls.
        Click(new Vector2(270f, 480f));
        StepUntil(() => TextOf("PlayHud", "TxtScore") != "Arrived: 0", "an agent to arrive");
        Step(60);

        Assert.NotEqual(before, RVOSystem.Instance.GetAgentPosition(0));
        Click(new Vector2(95f, 905f));
        StepUntil(() => IsShown(FirstPanel.UI_NAME), "the menu again");
        Assert.Null(UIManager.Instance.GetUI("PlayHud"));
        Assert.Equal([], Problems);
    }
}

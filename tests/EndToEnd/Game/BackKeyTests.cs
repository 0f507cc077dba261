using System.Numerics;
using Brambleway.Engine.Input;
using Brambleway.Engine.Platform;
using Olvane;

namespace Brambleway.EndToEnd.Game;

/// <summary>Esc in the sample game, as the phone's back button: the top dialog closes first, and only then does the game quit.</summary>
public sealed class BackKeyTests : AppRun
{
    private readonly ManualInputSource m_Input = new();
    private int m_Quits;

    private void StartGame()
    {
        Start();
        Mouse.Source = m_Input;
        Device.QuitAction = () => m_Quits++;
        StepUntil(FirstPanel.IsShown, "the main menu");
        Step(20);
    }

    private void Click(Vector2 at)
    {
        m_Input.Position = at;
        Step();
        m_Input.Press(0);
        Step();
        m_Input.Release(0);
        Step();
    }

    private void PressEscape()
    {
        m_Input.PressKey(Key.Escape);
        m_Input.HeldKeys.Remove(Key.Escape);
        Step();
    }

    private static bool IsOpen(string uiName) => UIManager.Instance.GetUI(uiName) is { uiState: EUIState.Open };

    [Theory]
    [InlineData(2, "ShopPanel")]
    [InlineData(4, "RedeemPanel")]
    public void Esc_closes_an_open_dialog_and_quits_only_once_none_is_left(int menuButton, string dialog)
    {
        StartGame();
        // Main menu buttons, from the top: Play, Watch ad, Shop, Account, Redeem code, Settings.
        Click(new Vector2(270f, 410f + 75f * menuButton));
        StepUntil(() => IsOpen(dialog), dialog);

        PressEscape();

        Assert.Null(UIManager.Instance.GetUI(dialog));
        Assert.True(FirstPanel.IsShown());
        Assert.Equal(0, m_Quits);

        PressEscape();

        Assert.Equal(1, m_Quits);
        Assert.True(FirstPanel.IsShown());
    }

    [Fact]
    public void Esc_in_the_play_scene_quits()
    {
        StartGame();
        Click(new Vector2(270f, 410f));
        StepUntil(() => IsOpen("PlayHud"), "the play HUD");

        PressEscape();

        Assert.Equal(1, m_Quits);
    }
}

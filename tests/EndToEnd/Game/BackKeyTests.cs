using Brambleway.Engine.Input;
using Olvane;

namespace Brambleway.EndToEnd.Game;

/// <summary>Esc in the sample game, as the phone's back button: the top dialog closes first, and only then does the game quit.</summary>
public sealed class BackKeyTests : GamePlay
{
    [Theory]
    [InlineData(2, "ShopPanel")]
    [InlineData(4, "RedeemPanel")]
    public void Esc_closes_an_open_dialog_and_quits_only_once_none_is_left(int menuButton, string dialog)
    {
        StartGame();
        Open(MenuButton(menuButton), dialog);

        Tap(Key.Escape);

        Assert.Null(UIManager.Instance.GetUI(dialog));
        Assert.True(FirstPanel.IsShown());
        Assert.Equal(0, Quits);

        Tap(Key.Escape);

        Assert.Equal(1, Quits);
        Assert.True(FirstPanel.IsShown());
    }

    [Fact]
    public void Esc_in_the_play_scene_quits()
    {
        StartGame();
        Open(MenuButton(0), "PlayHud");

        Tap(Key.Escape);

        Assert.Equal(1, Quits);
    }
}

using System.Numerics;
using Olvane;

/// <summary>The play scene's HUD: the score, the way back to the menu, and the map under it taking the clicks.</summary>
public sealed class PlayHud : GamePanel
{
    public const string UI_NAME = "PlayHud";

    private readonly Action<Vector2> m_MapClicked;

    public PlayHud(Action<Vector2> mapClicked)
        : base(UI_NAME, UI_NAME, EUILayer.BackGroud) => m_MapClicked = mapClicked;

    protected override void OnOpened()
    {
        ShowScore(GameState.Score);
        Listen(GameEvents.ScoreChanged, args => ShowScore((int)args![0]!));
        Bind("BtnBack", () => SceneManager.Instance.ChangeScene(MenuScene.NAME));
        if (uiObject?.FindChild("TouchArea") is { } area)
            area.AddComponent<MapTouch>().Clicked += m_MapClicked;
    }

    private void ShowScore(int score) => SetText("TxtScore", $"Arrived: {score}");
}

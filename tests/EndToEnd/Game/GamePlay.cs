using System.Numerics;
using Brambleway.Engine.Input;
using Brambleway.Engine.Platform;
using Brambleway.Engine.UI;
using Olvane;

namespace Brambleway.EndToEnd.Game;

/// <summary>
/// The sample game started and driven by a scripted mouse and keyboard, with quitting counted instead of
/// done. Positions are the layout's reference pixels at the default 540×960 screen.
/// </summary>
public abstract class GamePlay : AppRun
{
    protected GamePlay()
    {
        Input = new ManualInputSource();
    }

    protected ManualInputSource Input { get; }

    /// <summary>How often the game asked to quit.</summary>
    protected int Quits { get; private set; }

    /// <summary>Main menu buttons, from the top: 0 Play, 1 Watch ad, 2 Shop, 3 Account, 4 Redeem code, 5 Settings.</summary>
    protected static Vector2 MenuButton(int index) => new(270f, 410f + 75f * index);

    /// <summary>Dialog action buttons 1 to 4.</summary>
    protected static Vector2 DialogButton(int index) => new(270f, 460f + 67.5f * (index - 1));

    protected void StartGame()
    {
        Start();
        Mouse.Source = Input;
        Device.QuitAction = () => Quits++;
        StepUntil(FirstPanel.IsShown, "the main menu");
        Step(20);
    }

    protected void Click(Vector2 at)
    {
        Input.Position = at;
        Step();
        Input.Press(0);
        Step();
        Input.Release(0);
        Step();
    }

    protected void Tap(Key key)
    {
        Input.PressKey(key);
        Input.HeldKeys.Remove(key);
        Step();
    }

    /// <summary>Opens a panel with a click and waits until it is open.</summary>
    protected void Open(Vector2 button, string uiName)
    {
        Click(button);
        StepUntil(() => IsOpen(uiName), uiName);
    }

    protected static bool IsOpen(string uiName) => UIManager.Instance.GetUI(uiName) is { uiState: EUIState.Open };

    protected static string TextOf(string uiName, string path) =>
        UIManager.Instance.GetUI(uiName)?.uiObject?.FindChild(path)?.GetComponent<Text>()?.Value ?? "<none>";
}

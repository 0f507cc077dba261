using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;
using Olvane;

/// <summary>The sample game's first panel: a welcome text with the version, and a button that closes it.</summary>
public sealed class MainPanel : IUIPanel
{
    public const string UI_NAME = "MainPanel";

    public MainPanel() => Info = new UIInfo(UI_NAME, this, UI_NAME, EUILayer.Normal);

    /// <summary>What the panel is opened with.</summary>
    public UIInfo Info { get; }

    public SceneObject? uiObject { get; set; }

    public EUIState uiState { get; set; }

    public string? uiName { get; set; }

    public void OnStart(Dictionary<string, object>? args)
    {
        if (uiObject?.FindChild("TxtWelcome")?.GetComponent<Text>() is { } welcome)
            welcome.Value = $"Welcome to Brambleway\nversion {Device.Info.AppVersion}";
        uiObject?.FindChild("BtnClose")?.GetComponent<Button>()?.OnClick.AddListener(() => UIManager.Instance.CloseUI(UI_NAME));
    }

    public void Close()
    {
        if (!SceneObject.IsMissing(uiObject))
            uiObject!.Destroy();
        uiState = EUIState.Close;
    }

    public UIInfo? GetUIInfo() => Info;

    public int GetCanvasSortingOrder() => uiObject?.GetComponent<Canvas>()?.SortingOrder ?? 0;
}

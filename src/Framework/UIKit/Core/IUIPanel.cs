using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>A panel's script, implemented by the game code and driven by <see cref="UIManager"/>.</summary>
public interface IUIPanel
{
    /// <summary>Called once the panel is placed and marked open, with the data given to <see cref="UIManager.OpenUI"/>.</summary>
    void OnStart(Dictionary<string, object>? args);

    /// <summary>Called by <see cref="UIManager.CloseUI"/>; what becomes of the panel's object is the panel's business.</summary>
    void Close();

    SceneObject? uiObject { get; set; }

    EUIState uiState { get; set; }

    string? uiName { get; set; }

    /// <summary>Must return the <see cref="UIInfo"/> the panel was opened with.</summary>
    UIInfo? GetUIInfo();

    int GetCanvasSortingOrder();
}

using Olvane;

namespace Brambleway.EndToEnd;

/// <summary>The sample game's first panel, seen through the UI manager (the game's types are loaded at run time).</summary>
internal static class FirstPanel
{
    public const string UI_NAME = "MainPanel";

    public static bool IsShown() =>
        UIManager.Instance.GetUI(UI_NAME) is { uiState: EUIState.Open, uiObject: { ActiveInHierarchy: true } };
}

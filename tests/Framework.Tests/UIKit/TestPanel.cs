/*
 * Stands in for a real panel: OnStart and Close write into a journal shared with the test, so the
 * order of the manager's calls can be compared.
 */
using Brambleway.Engine.Scene;

namespace Olvane.Tests.UIKit;

/// <summary>A panel script that writes what the manager does to it into a journal.</summary>
internal sealed class TestPanel(List<string> journal) : IUIPanel
{
    public UIInfo? Info { get; set; }

    public Dictionary<string, object>? StartArgs { get; private set; }

    public SceneObject? uiObject { get; set; }

    public EUIState uiState { get; set; }

    public string? uiName { get; set; }

    public void OnStart(Dictionary<string, object>? args)
    {
        StartArgs = args;
        // Records name, state and object as they are at the call, so the entry shows what was
        // assigned before OnStart.
        journal.Add($"start {uiName} ({uiState}, object {uiObject?.Name})");
    }

    public void Close() => journal.Add($"close {Info?.uiName}");

    public UIInfo? GetUIInfo() => Info;

    /// <summary>
    /// Gives -1 when there is no object or it has no canvas.
    /// </summary>
    public int GetCanvasSortingOrder() => uiObject?.GetComponent<Brambleway.Engine.UI.Canvas>()?.SortingOrder ?? -1;
}

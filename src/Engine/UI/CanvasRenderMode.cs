namespace Brambleway.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, after every camera.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn by the canvas's camera, when that camera draws the canvas's layer; as an overlay while it has none.</summary>
    ScreenSpaceCamera,
}

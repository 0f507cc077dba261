namespace Brambleway.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel.</summary>
    ConstantPixelSize,
    /// <summary>The reference layout is scaled to the screen (<see cref="CanvasScaler.ScreenMatchMode"/>).</summary>
    ScaleWithScreenSize,
}

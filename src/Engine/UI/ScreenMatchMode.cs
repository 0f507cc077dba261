namespace Brambleway.Engine.UI;

/// <summary>How a scaler fits its reference layout to a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Follow the width, the height or a blend of the two (<see cref="CanvasScaler.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference layout fits on the screen.</summary>
    Expand,
    /// <summary>The reference layout fills the screen, cut at two edges.</summary>
    Shrink,
}

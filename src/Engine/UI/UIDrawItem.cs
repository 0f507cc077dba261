using Brambleway.Engine.Assets;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.Engine.UI;

/// <summary>One graphic as a frame draws it.</summary>
/// <param name="Rect">where, in screen pixels from the top-left corner</param>
/// <param name="Color">the graphic's colour with its state tint</param>
/// <param name="Scale">screen pixels per canvas unit at the graphic (a text's size is in canvas units)</param>
/// <param name="Canvas">the canvas whose sorting order the graphic is drawn at</param>
/// <param name="CatchesPointer">whether the graphic's canvas has a raycaster, so a raycast target here catches the pointer</param>
public readonly record struct UIDrawItem(Graphic Graphic, RectangleF Rect, Color Color, float Scale, Canvas Canvas, bool CatchesPointer)
{
    public int SortingOrder => Canvas.SortingOrder;
}

using Brambleway.Engine.Input;
using Brambleway.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// The window's side of a frame's input: the mouse, and the window's size as the screen size. raylib
/// gathers the window's events when a frame is shown; the world reads them here at the start of the next.
/// </summary>
internal sealed class RaylibWindowInput : IInputSource
{
    public PointerState Poll()
    {
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        // A minimised window reports no size; the layout keeps the last one.
        if (width > 0 && height > 0)
            Screen.SetSize(width, height);
        MouseButtons buttons = MouseButtons.None;
        if (IsMouseButtonDown(MouseButton.Left))
            buttons |= MouseButtons.Left;
        if (IsMouseButtonDown(MouseButton.Right))
            buttons |= MouseButtons.Right;
        if (IsMouseButtonDown(MouseButton.Middle))
            buttons |= MouseButtons.Middle;
        return new PointerState(GetMousePosition(), buttons);
    }

    public bool IsKeyHeld(Key key) => IsKeyDown(WindowKeys.ToRaylib(key));
}

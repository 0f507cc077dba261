using System.Numerics;
using Brambleway.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// The window's side of a frame's input: the mouse and keyboard, and the window's game area as the
/// screen. raylib gathers the window's events when a frame is shown; the world reads them here at the
/// start of the next: the held state, the keys raylib queued as pressed since then (a tap shorter than a
/// frame included) and the clicks played through <see cref="AutomationInput"/>. Positions count from the
/// game area's top-left corner.
/// </summary>
internal sealed class RaylibWindowInput : IInputSource
{
    public PointerState Poll()
    {
        WindowArea.Update();
        MouseButtons buttons = MouseButtons.None;
        if (IsMouseButtonDown(MouseButton.Left))
            buttons |= MouseButtons.Left;
        if (IsMouseButtonDown(MouseButton.Right))
            buttons |= MouseButtons.Right;
        if (IsMouseButtonDown(MouseButton.Middle))
            buttons |= MouseButtons.Middle;
        Vector2 origin = new(WindowArea.Current.X, WindowArea.Current.Y);
        return new PointerState(GetMousePosition() - origin, buttons);
    }

    public void TakeButtonEvents(List<ButtonEvent> events) => AutomationInput.TakeRecorded(events);

    public bool IsKeyHeld(Key key) => IsKeyDown(WindowKeys.ToRaylib(key));

    public void TakeKeyPresses(List<Key> keys)
    {
        // raylib queues the keys pressed during its last poll of the window's events, a bounded few.
        for (KeyboardKey pressed = (KeyboardKey)GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)GetKeyPressed())
        {
            if (WindowKeys.FromRaylib(pressed) is { } key)
                keys.Add(key);
        }
    }
}

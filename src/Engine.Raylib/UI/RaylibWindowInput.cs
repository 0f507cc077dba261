using System.Numerics;
using Brambleway.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// The window's side of a frame's input: the mouse and keyboard, and the window's game area as the
/// screen. raylib gathers the window's events when a frame is shown; the world reads them here at the
/// start of the next: the held state, the keys raylib queued as pressed since then (a tap shorter than a
/// frame included), the clicks played through <see cref="AutomationInput"/>, and, where the X server
/// reports them (<see cref="X11RawButtons"/>), clicks that came and went between two frames while the
/// window had the pointer. Positions count from the game area's top-left corner.
/// </summary>
internal sealed class RaylibWindowInput : IInputSource, IDisposable
{
    private static readonly MouseButton[] s_Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly X11RawButtons? m_Raw = X11RawButtons.TryOpen();
    private readonly List<(int Button, bool IsDown)> m_RawChanges = new();
    private MouseButtons m_HeldBefore;
    private PointerState m_Now;

    public PointerState Poll()
    {
        WindowArea.Update();
        MouseButtons buttons = MouseButtons.None;
        for (int i = 0; i < s_Buttons.Length; i++)
        {
            if (IsMouseButtonDown(s_Buttons[i]))
                buttons |= (MouseButtons)(1 << i);
        }
        Vector2 origin = new(WindowArea.Current.X, WindowArea.Current.Y);
        m_HeldBefore = m_Now.Buttons;
        m_Now = new PointerState(GetMousePosition() - origin, buttons);
        return m_Now;
    }

    public void TakeButtonEvents(List<ButtonEvent> events)
    {
        AutomationInput.TakeRecorded(events);
        if (m_Raw is null)
            return;
        m_RawChanges.Clear();
        m_Raw.Drain((button, isDown) => m_RawChanges.Add((button, isDown)));
        if (m_RawChanges.Count == 0 || !IsWindowFocused() || !IsCursorOnScreen())
            return;
        // Only clicks raylib did not see: a press and its release on a button it showed up before and
        // now. Every other change reaches raylib's held state too and is read from there.
        for (int button = 0; button < s_Buttons.Length; button++)
        {
            var flag = (MouseButtons)(1 << button);
            if (((m_HeldBefore | m_Now.Buttons) & flag) != 0)
                continue;
            bool pressed = false;
            foreach ((int changed, bool isDown) in m_RawChanges)
            {
                if (changed != button)
                    continue;
                if (isDown)
                {
                    pressed = true;
                }
                else if (pressed)
                {
                    events.Add(new ButtonEvent(button, true, m_Now.Position));
                    events.Add(new ButtonEvent(button, false, m_Now.Position));
                    pressed = false;
                }
            }
        }
    }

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

    public void Dispose() => m_Raw?.Dispose();
}

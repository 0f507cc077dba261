namespace Brambleway.Engine.Input;

/// <summary>
/// Where input comes from: the window's devices, or a script in tests. Asked once per frame, on the
/// main thread: <see cref="Poll"/> first, then the changes recorded since the previous poll, so a press
/// and release that both fall between two frames are still seen.
/// </summary>
public interface IInputSource
{
    /// <summary>The pointer now: its position and the buttons held.</summary>
    PointerState Poll();

    /// <summary>
    /// Appends the button presses and releases since the previous poll, oldest first. Changes of the held
    /// buttons that no event reports are read from <see cref="Poll"/>, so a source may report none.
    /// </summary>
    void TakeButtonEvents(List<ButtonEvent> events)
    {
    }

    /// <summary>Whether <paramref name="key"/> is held now; asked right after <see cref="Poll"/>. Sources without a keyboard hold none.</summary>
    bool IsKeyHeld(Key key) => false;

    /// <summary>Appends the keys that went down since the previous poll, those let go again before it included.</summary>
    void TakeKeyPresses(List<Key> keys)
    {
    }
}

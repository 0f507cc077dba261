using Brambleway.Engine.Input;
using Raylib_cs;

namespace Brambleway.Engine.Raylib;

/// <summary>The window layer's code of each host key, and back.</summary>
internal static class WindowKeys
{
    private static readonly Dictionary<KeyboardKey, Key> s_FromRaylib = Enum.GetValues<Key>().ToDictionary(ToRaylib);

    /// <summary>The host key of a window layer code; null for keys the host does not name.</summary>
    public static Key? FromRaylib(KeyboardKey code) => s_FromRaylib.TryGetValue(code, out Key key) ? key : null;

    /// <summary>
    /// Letters and digits map by offset, so both enums must keep each run contiguous and in order:
    /// Key.C is 2 past Key.A and gives KeyboardKey.A + 2. A key without an arm throws.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "not a key of the keyboard"),
    };
}

namespace Brambleway.Engine.Input;

/// <summary>
/// The keyboard as the current frame sees it, read at the start of every frame from the same input
/// source as the mouse (<see cref="Mouse.Source"/>), so every callback of one frame sees the same keys.
/// A press is reported on exactly one frame, the first after it happened, even a tap that went down and
/// came up between two frames. Main thread only.
/// </summary>
public static class Keyboard
{
    private static readonly int s_KeyCount = Enum.GetValues<Key>().Length;
    private static readonly List<Key> s_Pressed = new();

    private static bool[] s_Held = new bool[s_KeyCount];
    private static bool[] s_HeldBefore = new bool[s_KeyCount];
    private static readonly bool[] s_WentDown = new bool[s_KeyCount];
    private static readonly bool[] s_CameUp = new bool[s_KeyCount];

    /// <summary>Whether the key is held this frame.</summary>
    public static bool GetKey(Key key) => s_Held[Index(key)];

    /// <summary>Whether the key went down this frame (it may have come up again already).</summary>
    public static bool GetKeyDown(Key key) => s_WentDown[Index(key)];

    /// <summary>Whether the key came up this frame.</summary>
    public static bool GetKeyUp(Key key) => s_CameUp[Index(key)];

    internal static void Poll()
    {
        (s_HeldBefore, s_Held) = (s_Held, s_HeldBefore);
        IInputSource source = Mouse.Source;
        for (int i = 0; i < s_Held.Length; i++)
            s_Held[i] = source.IsKeyHeld((Key)i);
        s_Pressed.Clear();
        source.TakeKeyPresses(s_Pressed);
        Array.Clear(s_WentDown);
        foreach (Key key in s_Pressed)
        {
            if ((uint)key < (uint)s_KeyCount)
                s_WentDown[(int)key] = true;
        }
        for (int i = 0; i < s_Held.Length; i++)
        {
            bool pressed = s_WentDown[i];
            // A press not held any more came up again before this frame; one held before went up first.
            s_CameUp[i] = s_HeldBefore[i] ? !s_Held[i] || pressed : pressed && !s_Held[i];
            s_WentDown[i] = pressed || (s_Held[i] && !s_HeldBefore[i]);
        }
    }

    internal static void ResetForTests()
    {
        Array.Clear(s_Held);
        Array.Clear(s_HeldBefore);
        Array.Clear(s_WentDown);
        Array.Clear(s_CameUp);
        s_Pressed.Clear();
    }

    private static int Index(Key key) =>
        (uint)key < (uint)s_KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key of the keyboard");
}

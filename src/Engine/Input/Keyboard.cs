namespace Brambleway.Engine.Input;

/// <summary>
/// The keyboard as the current frame sees it, read at the start of every frame from the same input
/// source as the mouse (<see cref="Mouse.Source"/>), so every callback of one frame sees the same keys
/// and a press is reported on exactly one frame: the first whose poll shows the key held. Main thread only.
/// </summary>
public static class Keyboard
{
    private static readonly int s_KeyCount = Enum.GetValues<Key>().Length;

    private static bool[] s_Held = new bool[s_KeyCount];
    private static bool[] s_HeldBefore = new bool[s_KeyCount];

    /// <summary>Whether the key is held this frame.</summary>
    public static bool GetKey(Key key) => s_Held[Index(key)];

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key)
    {
        int index = Index(key);
        return s_Held[index] && !s_HeldBefore[index];
    }

    /// <summary>Whether the key came up this frame.</summary>
    public static bool GetKeyUp(Key key)
    {
        int index = Index(key);
        return !s_Held[index] && s_HeldBefore[index];
    }

    internal static void Poll()
    {
        (s_HeldBefore, s_Held) = (s_Held, s_HeldBefore);
        IInputSource source = Mouse.Source;
        for (int i = 0; i < s_Held.Length; i++)
            s_Held[i] = source.IsKeyHeld((Key)i);
    }

    internal static void ResetForTests()
    {
        Array.Clear(s_Held);
        Array.Clear(s_HeldBefore);
    }

    private static int Index(Key key) =>
        (uint)key < (uint)s_KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key of the keyboard");
}

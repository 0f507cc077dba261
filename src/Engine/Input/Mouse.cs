using System.Numerics;

namespace Brambleway.Engine.Input;

/// <summary>
/// The mouse (or the one pointer) as the current frame sees it. The world polls <see cref="Source"/> at
/// the start of every frame, so every callback of one frame sees the same state, and a press or release
/// is reported on exactly one frame: the first whose poll shows it. Main thread only.
/// </summary>
public static class Mouse
{
    private static readonly ManualInputSource s_NoInput = new();

    private static IInputSource s_Source = s_NoInput;
    private static PointerState s_Current;
    private static MouseButtons s_Previous;

    /// <summary>The window back end installs its devices here; without one nothing is ever pressed.</summary>
    public static IInputSource Source
    {
        get => s_Source;
        set => s_Source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The pointer's position in screen pixels, from the top-left corner.</summary>
    public static Vector2 Position => s_Current.Position;

    /// <summary>Whether the button is held (0 left, 1 right, 2 middle).</summary>
    public static bool GetButton(int button) => (s_Current.Buttons & Flag(button)) != 0;

    /// <summary>Whether the button went down this frame.</summary>
    public static bool GetButtonDown(int button) => (s_Current.Buttons & ~s_Previous & Flag(button)) != 0;

    /// <summary>Whether the button came up this frame.</summary>
    public static bool GetButtonUp(int button) => (~s_Current.Buttons & s_Previous & Flag(button)) != 0;

    internal static void Poll()
    {
        s_Previous = s_Current.Buttons;
        s_Current = s_Source.Poll();
    }

    internal static void ResetForTests()
    {
        s_Source = s_NoInput;
        s_Current = default;
        s_Previous = MouseButtons.None;
    }

    private static MouseButtons Flag(int button) => button switch
    {
        0 => MouseButtons.Left,
        1 => MouseButtons.Right,
        2 => MouseButtons.Middle,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0 (left), 1 (right) and 2 (middle)"),
    };
}

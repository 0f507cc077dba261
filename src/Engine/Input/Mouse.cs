using System.Numerics;

namespace Brambleway.Engine.Input;

/// <summary>
/// The mouse (or the one pointer) as the current frame sees it. The world polls <see cref="Source"/> at
/// the start of every frame, so every callback of one frame sees the same state. A press or release is
/// reported on exactly one frame, the first after it happened, even when both fall between two frames:
/// such a click goes down and comes up in the same frame. Main thread only.
/// </summary>
public static class Mouse
{
    private static readonly ManualInputSource s_NoInput = new();
    private static readonly List<ButtonEvent> s_Recorded = new();
    private static readonly List<ButtonEvent> s_Events = new();

    private static IInputSource s_Source = s_NoInput;
    private static PointerState s_Current;
    private static MouseButtons s_WentDown;
    private static MouseButtons s_CameUp;

    /// <summary>The window back end installs its devices here; without one nothing is ever pressed.</summary>
    public static IInputSource Source
    {
        get => s_Source;
        set => s_Source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The pointer's position in screen pixels, from the top-left corner of the game area.</summary>
    public static Vector2 Position => s_Current.Position;

    /// <summary>The presses and releases of this frame, in the order they happened.</summary>
    public static IReadOnlyList<ButtonEvent> ButtonEvents => s_Events;

    /// <summary>Whether the button is held (0 left, 1 right, 2 middle).</summary>
    public static bool GetButton(int button) => (s_Current.Buttons & Flag(button)) != 0;

    /// <summary>Whether the button went down this frame (it may have come up again already).</summary>
    public static bool GetButtonDown(int button) => (s_WentDown & Flag(button)) != 0;

    /// <summary>Whether the button came up this frame.</summary>
    public static bool GetButtonUp(int button) => (s_CameUp & Flag(button)) != 0;

    internal static void Poll()
    {
        MouseButtons before = s_Current.Buttons;
        s_Current = s_Source.Poll();
        s_Recorded.Clear();
        s_Source.TakeButtonEvents(s_Recorded);
        s_Events.Clear();
        // The recorded changes, without those that change nothing, then whatever change of the held
        // buttons they do not explain (a source that records none is read from its held buttons alone).
        MouseButtons state = before;
        foreach (ButtonEvent recorded in s_Recorded)
        {
            if ((uint)recorded.Button > 2)
                continue;
            MouseButtons flag = Flag(recorded.Button);
            if (recorded.IsDown == ((state & flag) != 0))
                continue;
            state ^= flag;
            s_Events.Add(recorded);
        }
        for (int button = 0; button <= 2; button++)
        {
            MouseButtons flag = Flag(button);
            if ((state & flag) != (s_Current.Buttons & flag))
                s_Events.Add(new ButtonEvent(button, (s_Current.Buttons & flag) != 0, s_Current.Position));
        }
        s_WentDown = MouseButtons.None;
        s_CameUp = MouseButtons.None;
        foreach (ButtonEvent change in s_Events)
        {
            if (change.IsDown)
                s_WentDown |= Flag(change.Button);
            else
                s_CameUp |= Flag(change.Button);
        }
    }

    internal static void ResetForTests()
    {
        s_Source = s_NoInput;
        s_Current = default;
        s_WentDown = MouseButtons.None;
        s_CameUp = MouseButtons.None;
        s_Recorded.Clear();
        s_Events.Clear();
    }

    internal static MouseButtons Flag(int button) => button switch
    {
        0 => MouseButtons.Left,
        1 => MouseButtons.Right,
        2 => MouseButtons.Middle,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0 (left), 1 (right) and 2 (middle)"),
    };
}

using System.Numerics;

namespace Brambleway.Engine.Input;

/// <summary>
/// An input source that reports what it is told; tests and headless runs use it. Setting
/// <see cref="Buttons"/> or <see cref="HeldKeys"/> changes the held state only; <see cref="Press"/>,
/// <see cref="Release"/> and <see cref="PressKey"/> also record the change, so a press and release
/// between two polls are both seen.
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly List<ButtonEvent> m_ButtonEvents = new();
    private readonly List<Key> m_KeyPresses = new();

    public Vector2 Position { get; set; }

    public MouseButtons Buttons { get; set; }

    /// <summary>The keys reported as held.</summary>
    public HashSet<Key> HeldKeys { get; } = new();

    /// <summary>Holds <paramref name="button"/> (0 left, 1 right, 2 middle) from now, at the current position.</summary>
    public void Press(int button)
    {
        Buttons |= Mouse.Flag(button);
        m_ButtonEvents.Add(new ButtonEvent(button, true, Position));
    }

    /// <summary>Lets <paramref name="button"/> go, at the current position.</summary>
    public void Release(int button)
    {
        Buttons &= ~Mouse.Flag(button);
        m_ButtonEvents.Add(new ButtonEvent(button, false, Position));
    }

    /// <summary>Holds <paramref name="key"/> from now; removing it from <see cref="HeldKeys"/> before the next poll makes a tap.</summary>
    public void PressKey(Key key)
    {
        HeldKeys.Add(key);
        m_KeyPresses.Add(key);
    }

    public PointerState Poll() => new(Position, Buttons);

    public void TakeButtonEvents(List<ButtonEvent> events)
    {
        events.AddRange(m_ButtonEvents);
        m_ButtonEvents.Clear();
    }

    public bool IsKeyHeld(Key key) => HeldKeys.Contains(key);

    public void TakeKeyPresses(List<Key> keys)
    {
        keys.AddRange(m_KeyPresses);
        m_KeyPresses.Clear();
    }
}

using System.Numerics;
using Brambleway.Engine.Input;
using Raylib_cs;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Plays input into the open window as raylib's automation events, so scripted runs go through the same
/// input path as a player's mouse. Positions are game-area pixels, as <see cref="Mouse.Position"/> gives
/// them. raylib keeps only the held state, so a press and release played in one frame would leave no
/// trace there; each change is also recorded for the window's input, whose next poll sees every one.
/// Main thread only, while the window is open.
/// </summary>
public static class AutomationInput
{
    // raylib's AutomationEventType values.
    private const uint MouseButtonUp = 5;
    private const uint MouseButtonDown = 6;
    private const uint MousePosition = 7;

    private static readonly List<ButtonEvent> s_Recorded = new();
    private static Vector2 s_Position;

    /// <summary>Moves the pointer to <paramref name="position"/> (game-area pixels from its top left) and holds the left button.</summary>
    public static void Press(Vector2 position)
    {
        MoveTo(position);
        Play(MouseButtonDown, (int)MouseButton.Left, 0);
        s_Recorded.Add(new ButtonEvent(0, true, position));
    }

    /// <summary>Lets the left button go where the pointer is.</summary>
    public static void Release()
    {
        Play(MouseButtonUp, (int)MouseButton.Left, 0);
        s_Recorded.Add(new ButtonEvent(0, false, s_Position));
    }

    /// <summary>A press and release at <paramref name="position"/> at once, as a touchpad tap sends them.</summary>
    public static void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>Moves the pointer to <paramref name="position"/> (game-area pixels from its top left).</summary>
    public static void MoveTo(Vector2 position)
    {
        s_Position = position;
        Play(MousePosition, (int)MathF.Round(position.X) + WindowArea.Current.X, (int)MathF.Round(position.Y) + WindowArea.Current.Y);
    }

    /// <summary>Hands the changes played since the last call to the window's input.</summary>
    internal static void TakeRecorded(List<ButtonEvent> events)
    {
        events.AddRange(s_Recorded);
        s_Recorded.Clear();
    }

    /// <summary>Forgets what was played for an earlier window run.</summary>
    internal static void Clear() => s_Recorded.Clear();

    private static unsafe void Play(uint type, int first, int second)
    {
        var automationEvent = new AutomationEvent { Type = type };
        automationEvent.Params[0] = first;
        automationEvent.Params[1] = second;
        Raylib_cs.Raylib.PlayAutomationEvent(automationEvent);
    }
}

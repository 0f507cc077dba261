using System.Numerics;
using Raylib_cs;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Plays input into the open window as raylib's automation events, so scripted runs go through the same
/// input path as a player's mouse. The next frame's poll sees what was played. Main thread only, while
/// the window is open.
/// </summary>
public static class AutomationInput
{
    // raylib's AutomationEventType values.
    private const uint MouseButtonUp = 5;
    private const uint MouseButtonDown = 6;
    private const uint MousePosition = 7;

    /// <summary>Moves the pointer to <paramref name="position"/> (window pixels from the top left) and holds the left button.</summary>
    public static void Press(Vector2 position)
    {
        Play(MousePosition, (int)position.X, (int)position.Y);
        Play(MouseButtonDown, 0, 0);
    }

    /// <summary>Lets the left button go.</summary>
    public static void Release() => Play(MouseButtonUp, 0, 0);

    private static unsafe void Play(uint type, int first, int second)
    {
        var automationEvent = new AutomationEvent { Type = type };
        automationEvent.Params[0] = first;
        automationEvent.Params[1] = second;
        Raylib_cs.Raylib.PlayAutomationEvent(automationEvent);
    }
}

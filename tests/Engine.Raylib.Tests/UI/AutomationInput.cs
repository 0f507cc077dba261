using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib.Tests.UI;

/// <summary>Feeds the window's input through raylib's automation events, as a recorded session would.</summary>
internal static class AutomationInput
{
    // raylib's automation event types.
    private const uint MouseButtonUp = 5;
    private const uint MouseButtonDown = 6;
    private const uint MousePosition = 7;

    public static void MoveTo(int x, int y) => Play(MousePosition, x, y);

    public static void Press() => Play(MouseButtonDown, (int)MouseButton.Left, 0);

    public static void Release() => Play(MouseButtonUp, (int)MouseButton.Left, 0);

    private static void Play(uint type, int first, int second)
    {
        var automation = new AutomationEvent { Type = type };
        // Frame, type, then four parameters, all 32-bit.
        Span<int> fields = MemoryMarshal.Cast<AutomationEvent, int>(MemoryMarshal.CreateSpan(ref automation, 1));
        fields[2] = first;
        fields[3] = second;
        PlayAutomationEvent(automation);
    }
}

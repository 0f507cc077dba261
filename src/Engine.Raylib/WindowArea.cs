using System.Drawing;
using Brambleway.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Where the game area (<see cref="GameArea"/>) lies in the open window, read from the window's size at
/// the start of every frame. Main thread only, while the window is open.
/// </summary>
internal static class WindowArea
{
    /// <summary>The game area in window pixels from the window's top-left corner.</summary>
    public static Rectangle Current { get; private set; } = new(0, 0, Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>Fits the game area to the window's size now and gives <see cref="Screen"/> its size.</summary>
    public static void Update()
    {
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        // A minimised window reports no size; the layout keeps the last one.
        if (width <= 0 || height <= 0)
            return;
        Current = GameArea.Fit(width, height);
        Screen.SetSize(Current.Width, Current.Height);
    }
}

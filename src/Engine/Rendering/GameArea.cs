using System.Drawing;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// The part of a window the game draws in: the largest rectangle of the portrait reference's shape,
/// 9:16, centred in the window. The window back end fills the rest with its clear colour and makes
/// <see cref="Screen"/>, the pointer and captures count from the area's corner.
/// </summary>
public static class GameArea
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The share of its monitor's height a default window may take.</summary>
    public const float MaxMonitorShare = 0.9f;

    /// <summary>The game area of a window of this size, in window pixels from its top-left corner.</summary>
    public static Rectangle Fit(int windowWidth, int windowHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowHeight);
        // Compared as whole numbers, so an exact 9:16 window is covered to its last pixel.
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            int width = Math.Max(1, (int)Math.Round((double)windowHeight * AspectWidth / AspectHeight));
            return new Rectangle((windowWidth - width) / 2, 0, width, windowHeight);
        }
        int height = Math.Max(1, (int)Math.Round((double)windowWidth * AspectHeight / AspectWidth));
        return new Rectangle(0, (windowHeight - height) / 2, windowWidth, height);
    }

    /// <summary>
    /// The size of a window opened without one given: <see cref="Screen.DefaultWidth"/> by
    /// <see cref="Screen.DefaultHeight"/>, or where that is taller than <see cref="MaxMonitorShare"/> of the
    /// monitor's height (0 when it is not known), the largest exact 9:16 size below that share.
    /// </summary>
    public static Size DefaultWindowSize(int monitorHeight)
    {
        if (monitorHeight <= 0 || Screen.DefaultHeight <= monitorHeight * MaxMonitorShare)
            return new Size(Screen.DefaultWidth, Screen.DefaultHeight);
        int steps = Math.Max(1, (int)(monitorHeight * MaxMonitorShare) / AspectHeight);
        return new Size(steps * AspectWidth, steps * AspectHeight);
    }
}

namespace Brambleway.Engine.Rendering;

/// <summary>
/// The size of the screen the game draws on, in pixels: the window's game area (<see cref="GameArea"/>),
/// not the whole window. The window back end sets it every frame before the game's callbacks run;
/// without a window it keeps the desktop window's default portrait size.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    internal static void ResetForTests() => SetSize(DefaultWidth, DefaultHeight);
}
